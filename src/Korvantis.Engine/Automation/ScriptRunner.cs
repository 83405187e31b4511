using System.Globalization;
using System.Reflection;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Automation;

/// <summary>What drives frames for a script: the headless host, or the window.</summary>
public interface IFrameDriver
{
    GameWorld World { get; }
    float FrameTime { get; }
    void Step();
}

/// <summary>A frame driver that brings steps of its own to the scripts it runs (a window adds "screenshot").</summary>
public interface IScriptStepSource
{
    /// <summary>Adds this driver's steps to a runner that is about to run a script on it.</summary>
    void AddStepsTo(ScriptRunner runner);
}

/// <summary>The outcome of a script: success, or the one line that says which step failed.</summary>
public readonly record struct ScriptResult(bool Success, string Message);

/// <summary>
/// Runs an automation scenario line by line against a running game, addressing it by the names the
/// game already has (operations, tags, component types, saved keys).
/// </summary>
public sealed class ScriptRunner
{
    private readonly IFrameDriver _driver;
    private readonly TextWriter _out;
    private readonly Dictionary<string, Func<ScriptRunner, string[], string?>> _customSteps = new(StringComparer.Ordinal);

    public ScriptRunner(IFrameDriver driver, TextWriter? output = null)
    {
        _driver = driver;
        _out = output ?? Console.Out;
        if (driver is IScriptStepSource source) source.AddStepsTo(this);
    }

    public IFrameDriver Driver => _driver;
    public GameWorld World => _driver.World;

    /// <summary>
    /// Adds a step that the engine does not know itself (the game's runner set-up adds "drive", a
    /// window adds "screenshot"). The handler returns null on success or the reason it failed.
    /// Steps belong to this runner, so runners on different worlds never see each other's.
    /// </summary>
    public void AddStep(string verb, Func<ScriptRunner, string[], string?> handler) => _customSteps[verb] = handler;

    /// <summary>Whether this runner knows the step <paramref name="verb"/> beyond the built-in ones.</summary>
    public bool HasStep(string verb) => _customSteps.ContainsKey(verb);

    public ScriptResult RunFile(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ScriptResult(false, "script " + path + " cannot be read: " + e.Message);
        }
        return Run(lines);
    }

    public ScriptResult Run(IReadOnlyList<string> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? error;
            try
            {
                error = RunStep(Tokenize(line));
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
            {
                error = e.Message;
            }
            if (error is not null) return new ScriptResult(false, "step failed at line " + (i + 1) + " `" + line + "`: " + error);
            if (World.QuitRequested) break;
        }
        return new ScriptResult(true, "ok");
    }

    /// <summary>Advances frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / _driver.FrameTime - 1e-4f);
        for (int f = 0; f < frames && !World.QuitRequested; f++) _driver.Step();
    }

    private string? RunStep(string[] t)
    {
        switch (t[0])
        {
            case "wait":
                Need(t, 2);
                Advance(ParseFloat(t[1]));
                return null;
            case "frames":
                Need(t, 2);
                int n = int.Parse(t[1], CultureInfo.InvariantCulture);
                for (int f = 0; f < n && !World.QuitRequested; f++) _driver.Step();
                return null;
            case "press":
                Need(t, 2);
                return Press(t[1], t.Length > 2 ? Unquote(t[2]) : null);
            case "call":
                Need(t, 2);
                return Call(t[1], t.Length > 2 ? ScriptValue.Parse(t[2]).Value : null, out _);
            case "send":
            {
                Need(t, 3);
                var go = World.FindWithTag(t[1]);
                if (go is null) return "no active object tagged \"" + t[1] + "\"";
                go.SendMessage(t[2], t.Length > 3 ? ScriptValue.Parse(t[3]).Value : null, true);
                return null;
            }
            case "expect":
            {
                var (subject, op, value, _) = ParseExpectation(t, 1, false);
                var actual = Read(subject, value);
                return value.Matches(actual, op) ? null : Describe(subject) + " is " + ScriptValue.Format(actual) + ", expected " + op + " " + value;
            }
            case "until":
            {
                var (subject, op, value, seconds) = ParseExpectation(t, 1, true);
                int limit = (int)MathF.Ceiling(seconds / _driver.FrameTime);
                for (int f = 0; f <= limit; f++)
                {
                    if (value.Matches(Read(subject, value), op)) return null;
                    if (World.QuitRequested) break;
                    _driver.Step();
                }
                return Describe(subject) + " is " + ScriptValue.Format(Read(subject, value)) + " after " + ScriptValue.Format(seconds) + " s, expected " + op + " " + value;
            }
            case "print":
            {
                Need(t, 2);
                if (t.Length >= 2 && IsOperationReference(t[1]) && t[1] != "pref" && t[1] != "text")
                {
                    var err = Call(t[1], t.Length > 2 ? ScriptValue.Parse(t[2]).Value : null, out var returned);
                    if (err is null) { _out.WriteLine(ScriptValue.Format(returned)); return null; }
                }
                var (subject, _) = ParseSubject(t, 1);
                _out.WriteLine(ScriptValue.Format(Read(subject, null)));
                return null;
            }
            case "key":
            {
                Need(t, 3);
                if (!InputState.TryParseKey(t[1], out var key)) return "unknown key " + t[1];
                World.Input.HoldKey(key, true);
                Advance(ParseFloat(t[2]));
                World.Input.HoldKey(key, false);
                return null;
            }
            case "set":
            {
                Need(t, 4);
                if (t[1] != "pref") return "only `set pref KEY VALUE` is known";
                var v = ScriptValue.Parse(t[3]).Value;
                switch (v)
                {
                    case int i: World.Store.SetInt(t[2], i); break;
                    case float f: World.Store.SetFloat(t[2], f); break;
                    case bool b: World.Store.SetInt(t[2], b ? 1 : 0); break;
                    default: World.Store.SetString(t[2], (string)v); break;
                }
                return null;
            }
            default:
                if (_customSteps.TryGetValue(t[0], out var handler)) return handler(this, t);
                if (t[0] == "screenshot") { Log.Warning("screenshot " + (t.Length > 1 ? t[1] : "") + " skipped: screenshots need a windowed run"); return null; }
                return "unknown step '" + t[0] + "'";
        }
    }

    private static bool IsOperationReference(string token)
    {
        int dot = token.IndexOf('.');
        if (dot <= 0) return false;
        var type = ResolveType(token[..dot]);
        if (type is null) return false;
        var member = token[(dot + 1)..];
        return type.GetMethod(member, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is not null
               && type.GetProperty(member, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic) is null;
    }

    // ------------------------------------------------------------------ steps

    private string? Press(string operation, string? arg)
    {
        foreach (var b in UiTree.ActiveButtons(World))
        {
            if (!b.onClick.Calls(operation, arg)) continue;
            b.Click();
            return null;
        }
        return "no active, interactable button bound to " + operation + (arg is null ? "" : " " + arg);
    }

    private string? Call(string reference, object? arg, out object? returned)
    {
        returned = null;
        var (type, member) = SplitReference(reference);
        var flags = BindingFlags.Public | BindingFlags.NonPublic;
        var methods = type.GetMethods(flags | BindingFlags.Instance | BindingFlags.Static);
        MethodInfo? method = null;
        foreach (var m in methods)
        {
            if (m.Name != member || m.GetParameters().Length > 1) continue;
            if (method is null || (arg is not null && m.GetParameters().Length == 1)) method = m;
        }
        if (method is null) return type.Name + " has no operation " + member;
        object? target = null;
        if (!method.IsStatic)
        {
            target = World.FindObjectOfType(type);
            if (target is null) return "no live " + type.Name;
        }
        var ps = method.GetParameters();
        object?[] args = ps.Length == 0 ? Array.Empty<object?>() : new[] { ConvertTo(arg, ps[0].ParameterType) };
        try { returned = method.Invoke(target, args); }
        catch (TargetInvocationException e) { return type.Name + "." + member + " threw " + e.InnerException?.GetType().Name + ": " + e.InnerException?.Message; }
        return null;
    }

    // ------------------------------------------------------------------ subjects

    private abstract record Subject;
    private sealed record PrefSubject(string Key) : Subject;
    private sealed record SceneSubject : Subject;
    private sealed record LogSubject : Subject;
    private sealed record MemberSubject(string Reference, bool TextOf) : Subject;
    private sealed record CountSubject(string Tag) : Subject;
    private sealed record ExtremeSubject(string Reference, bool Highest) : Subject;

    private static readonly HashSet<string> Operators = new() { "=", "==", "!=", "<", "<=", ">", ">=", "contains" };

    private (Subject, int next) ParseSubject(string[] t, int at)
    {
        Need(t, at + 1);
        switch (t[at])
        {
            case "pref": Need(t, at + 2); return (new PrefSubject(Unquote(t[at + 1])), at + 2);
            case "scene": return (new SceneSubject(), at + 1);
            case "log": return (new LogSubject(), at + 1);
            case "text": Need(t, at + 2); return (new MemberSubject(t[at + 1], true), at + 2);
            case "count": Need(t, at + 2); return (new CountSubject(Unquote(t[at + 1])), at + 2);
            case "min": Need(t, at + 2); return (new ExtremeSubject(t[at + 1], false), at + 2);
            case "max": Need(t, at + 2); return (new ExtremeSubject(t[at + 1], true), at + 2);
            default: return (new MemberSubject(t[at], false), at + 1);
        }
    }

    private (Subject subject, string op, ScriptValue value, float seconds) ParseExpectation(string[] t, int at, bool withSeconds)
    {
        var (subject, i) = ParseSubject(t, at);
        string op = "=";
        if (i < t.Length && Operators.Contains(t[i])) op = t[i++];
        if (i >= t.Length) throw new FormatException("a value to compare with is missing");
        var value = ScriptValue.Parse(t[i++]);
        float seconds = 0;
        if (withSeconds)
        {
            if (i >= t.Length) throw new FormatException("`until` needs a time limit in seconds");
            seconds = ParseFloat(t[i]);
        }
        return (subject, op, value, seconds);
    }

    private static string Describe(Subject s) => s switch
    {
        PrefSubject p => "pref " + p.Key,
        SceneSubject => "scene",
        LogSubject => "log",
        MemberSubject m => (m.TextOf ? "text " : "") + m.Reference,
        CountSubject c => "count " + c.Tag,
        ExtremeSubject x => (x.Highest ? "max " : "min ") + x.Reference,
        _ => "?",
    };

    private object? Read(Subject s, ScriptValue? expected)
    {
        switch (s)
        {
            case PrefSubject p:
            {
                var store = World.Store;
                switch (store.TypeOf(p.Key))
                {
                    case Store.SavedType.Int: return store.GetInt(p.Key);
                    case Store.SavedType.Float: return store.GetFloat(p.Key);
                    case Store.SavedType.String: return store.GetString(p.Key);
                }
                return expected?.Value switch { float => 0f, string => "", bool => false, _ => (object)0 };
            }
            case SceneSubject: return World.Scenes.ActiveSceneName;
            case LogSubject: return World.LogHistory.Text;
            case CountSubject c: return World.FindAllWithTag(c.Tag).Length;
            case ExtremeSubject x: return ReadExtreme(x.Reference, x.Highest);
            case MemberSubject m:
            {
                var value = ReadMember(m.Reference);
                if (m.TextOf)
                {
                    return value switch
                    {
                        Text txt => txt.text,
                        GameObject go => go.GetComponent<Text>()?.text,
                        Component c => c.gameObject.GetComponent<Text>()?.text,
                        _ => value,
                    };
                }
                return value switch
                {
                    GameObject go => EngineObject.IsAlive(go) && go.activeInHierarchy,
                    Component c => EngineObject.IsAlive(c) && c.gameObject.activeInHierarchy,
                    _ => value,
                };
            }
        }
        return null;
    }

    private object? ReadMember(string reference)
    {
        var (type, member) = SplitReference(reference);
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var field = type.GetField(member, flags);
        var prop = field is null ? type.GetProperty(member, flags) : null;
        if (field is null && prop is null) throw new ArgumentException(type.Name + " has no member " + member);
        bool isStatic = field?.IsStatic ?? prop!.GetMethod!.IsStatic;
        object? target = null;
        if (!isStatic)
        {
            target = World.FindObjectOfType(type);
            if (target is null) throw new InvalidOperationException("no live " + type.Name);
        }
        return field is not null ? field.GetValue(target) : prop!.GetValue(target);
    }

    /// <summary>The lowest or highest value of a number member over every live component of the type.</summary>
    private object ReadExtreme(string reference, bool highest)
    {
        var (type, member) = SplitReference(reference);
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
        var field = type.GetField(member, flags);
        var prop = field is null ? type.GetProperty(member, flags) : null;
        if (field is null && prop is null) throw new ArgumentException(type.Name + " has no instance member " + member);
        var components = new List<Component>();
        World.FindObjectsOfType(type, components, includeInactive: true);
        double best = 0;
        object? bestValue = null;
        foreach (var c in components)
        {
            var v = field is not null ? field.GetValue(c) : prop!.GetValue(c);
            if (v is not (int or float or double or long or short or byte))
                throw new ArgumentException(type.Name + "." + member + " is not a number");
            double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
            if (bestValue is null || (highest ? d > best : d < best)) { best = d; bestValue = v; }
        }
        return bestValue ?? throw new InvalidOperationException("no live " + type.Name);
    }

    private (Type type, string member) SplitReference(string reference)
    {
        int dot = reference.LastIndexOf('.');
        if (dot <= 0) throw new FormatException("'" + reference + "' is not TYPE.MEMBER");
        var typeName = reference[..dot];
        var type = ResolveType(typeName) ?? throw new ArgumentException("no type named " + typeName);
        return (type, reference[(dot + 1)..]);
    }

    private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal);

    public static Type? ResolveType(string name)
    {
        lock (TypeCache)
        {
            if (TypeCache.TryGetValue(name, out var cached)) return cached;
            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var asmName = asm.GetName().Name ?? "";
                if (!asmName.StartsWith("Korvantis", StringComparison.Ordinal)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
                foreach (var ty in types)
                {
                    if (ty.Name != name && ty.FullName != name) continue;
                    // game components win over engine types of the same name
                    if (found is null || typeof(Component).IsAssignableFrom(ty)) found = ty;
                }
            }
            if (found is not null) TypeCache[name] = found;
            return found;
        }
    }

    // ------------------------------------------------------------------ helpers

    private static object? ConvertTo(object? v, Type t)
    {
        if (v is null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(v)) return v;
        if (t.IsEnum) return Enum.ToObject(t, Convert.ToInt32(v, CultureInfo.InvariantCulture));
        return Convert.ChangeType(v, t, CultureInfo.InvariantCulture);
    }

    private static void Need(string[] t, int n)
    {
        if (t.Length < n) throw new FormatException("`" + t[0] + "` needs " + (n - 1) + " argument(s)");
    }

    private static float ParseFloat(string s)
        => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>Splits on whitespace, keeping "quoted strings" (with their quotes) as one token.</summary>
    public static string[] Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') break;
            int start = i;
            if (line[i] == '"')
            {
                i++;
                while (i < line.Length && line[i] != '"') i++;
                i = Math.Min(i + 1, line.Length);
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            }
            tokens.Add(line[start..i]);
        }
        return tokens.ToArray();
    }
}
