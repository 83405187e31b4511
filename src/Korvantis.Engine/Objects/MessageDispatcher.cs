using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvantis.Engine;

/// <summary>
/// Messages by name: an operation name resolved once per component type to a compiled call that takes
/// the optional argument. Operations have no parameter or one; an argument of another numeric type is
/// converted (an int reaches a float parameter), a missing one passes the parameter's default.
/// </summary>
public sealed class MessageDispatcher
{
    [ProcessWide] private static readonly Dictionary<(Type, string), Action<Component, object?>?> Resolved = new(); // filled under its lock
    // a component type's operations by name, read from reflection once, when the first component of
    // the type is made (a level's load), not at each name's first message in the middle of a race
    [ProcessWide] private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> Operations = new(); // under Resolved's lock
    private readonly GameWorld _world;
    private readonly List<Component> _scratch = new();

    internal MessageDispatcher(GameWorld world) => _world = world;

    /// <summary>Sends to every component of an active object; returns how many received it.</summary>
    internal int Send(GameObject target, string method, object? arg, bool requireReceiver)
    {
        int received = 0;
        if (!target.destroyed && target.activeInHierarchy)
        {
            // Receivers may add or remove components: walk a snapshot.
            int start = _scratch.Count;
            // by index: a foreach over the read-only list would box an enumerator per message
            var comps = target.components;
            for (int i = 0; i < comps.Count; i++) _scratch.Add(comps[i]);
            int end = _scratch.Count;
            for (int i = start; i < end; i++)
            {
                var c = _scratch[i];
                if (c.destroyed) continue;
                var call = Resolve(c.GetType(), method);
                if (call is null) continue;
                received++;
                Call(c, call, arg);
            }
            _scratch.RemoveRange(start, end - start);
        }
        if (received == 0 && requireReceiver)
            Log.Error("SendMessage " + method + " has no receiver! (object '" + target.name + "')");
        return received;
    }

    internal void Broadcast(GameObject target, string method, object? arg, bool requireReceiver)
    {
        int n = BroadcastInner(target, method, arg);
        if (n == 0 && requireReceiver)
            Log.Error("BroadcastMessage " + method + " has no receiver! (object '" + target.name + "')");
    }

    private int BroadcastInner(GameObject go, string method, object? arg)
    {
        if (!go.activeInHierarchy) return 0;
        int n = Send(go, method, arg, false);
        var children = go.transform.children.ToArray();
        foreach (var child in children) n += BroadcastInner(child.gameObject, method, arg);
        return n;
    }

    /// <summary>Calls the operation on one component (scheduled calls and bindings); false when it has none.</summary>
    public bool InvokeOn(Component c, string method, object? arg)
    {
        var call = Resolve(c.GetType(), method);
        if (call is null)
        {
            Log.Error("Trying to Invoke method: " + c.GetType().Name + "." + method + " couldn't be called.");
            return false;
        }
        Call(c, call, arg);
        return true;
    }

    /// <summary>Whether components of this type have an operation of that name.</summary>
    public static bool HasOperation(Type type, string method) => Resolve(type, method) is not null;

    private void Call(Component c, Action<Component, object?> call, object? arg)
    {
        try { call(c, arg); }
        catch (Exception e) { _world.ReportException(c, e); }
    }

    internal static Action<Component, object?>? Resolve(Type type, string method)
    {
        lock (Resolved)
        {
            if (Resolved.TryGetValue((type, method), out var call)) return call;
            call = Build(type, method);
            Resolved[(type, method)] = call;
            return call;
        }
    }

    /// <summary>
    /// Whether components of this type have the operation, and the type of the one parameter it takes
    /// (null for an operation without one): the overload a message would call.
    /// </summary>
    public static bool TryGetOperation(Type type, string method, out Type? parameter)
    {
        var m = Choose(type, method);
        parameter = m is null ? null : m.GetParameters() is { Length: 1 } ps ? ps[0].ParameterType : null;
        return m is not null;
    }

    private static MethodInfo? Choose(Type type, string method)
    {
        lock (Resolved) return OperationsOf(type).GetValueOrDefault(method);
    }

    /// <summary>Reads the operations of a component type ahead of its first message (called as its components are made).</summary>
    internal static void Learn(Type type)
    {
        lock (Resolved) OperationsOf(type);
    }

    // The nearest class that declares a name with no or one parameter has it; of its overloads the
    // one-parameter one, since it can take the argument.
    private static Dictionary<string, MethodInfo> OperationsOf(Type type)
    {
        if (Operations.TryGetValue(type, out var ops)) return ops;
        ops = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n > 1) continue;
                if (!ops.TryGetValue(m.Name, out var held)) ops[m.Name] = m;
                else if (held.DeclaringType == t && n == 1 && held.GetParameters().Length == 0) ops[m.Name] = m;
            }
        }
        Operations[type] = ops;
        return ops;
    }

    private static Action<Component, object?>? Build(Type type, string method)
    {
        var best = Choose(type, method);
        if (best is null) return null;

        var target = Expression.Parameter(typeof(Component), "c");
        var arg = Expression.Parameter(typeof(object), "arg");
        var instance = Expression.Convert(target, best.DeclaringType!);
        var ps = best.GetParameters();
        Expression body;
        if (ps.Length == 0)
            body = Expression.Call(instance, best);
        else
        {
            var conv = typeof(MessageDispatcher).GetMethod(nameof(ConvertArg), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(ps[0].ParameterType);
            body = Expression.Call(instance, best, Expression.Call(conv, arg));
        }
        return Expression.Lambda<Action<Component, object?>>(body, target, arg).Compile();
    }

    internal static T ConvertArg<T>(object? arg)
    {
        if (arg is null) return default!;
        if (arg is T t) return t;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (target.IsEnum) return (T)Enum.ToObject(target, Convert.ToInt32(arg, CultureInfo.InvariantCulture));
            return (T)Convert.ChangeType(arg, target, CultureInfo.InvariantCulture);
        }
        catch (Exception)
        {
            Log.Error("message argument " + arg + " cannot be passed as " + typeof(T).Name);
            return default!;
        }
    }
}
