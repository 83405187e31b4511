using System.Globalization;
using System.Reflection;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Automation;

/// <summary>What drives frames for a script: the headless host, or the window.</summary>
public interface IFrameDriver
{
    /// <summary>The world the frames run.</summary>
    GameWorld World { get; }
    /// <summary>Seconds of game time one <see cref="Step"/> advances.</summary>
    float FrameTime { get; }
    /// <summary>Runs one frame.</summary>
    void Step();
}

/// <summary>A frame driver that brings steps of its own to the scripts it runs (a window adds "screenshot").</summary>
public interface IScriptStepSource
{
    /// <summary>Adds this driver's steps to a runner that is about to run a script on it.</summary>
    void AddStepsTo(ScriptRunner runner);
}

/// <summary>A script line that cannot run, or a step that cannot do what it says; its message is the reason.</summary>
public sealed class ScriptError(string message) : Exception(message);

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

    /// <summary>A runner on <paramref name="driver"/>, printing to <paramref name="output"/> (standard output by default).</summary>
    public ScriptRunner(IFrameDriver driver, TextWriter? output = null)
    {
        _driver = driver;
        _out = output ?? Console.Out;
        if (driver is IScriptStepSource source) source.AddStepsTo(this);
    }

    /// <summary>What runs the frames.</summary>
    public IFrameDriver Driver => _driver;
    /// <summary>The world the script addresses.</summary>
    public GameWorld World => _driver.World;

    /// <summary>
    /// Adds a step that the engine does not know itself (the game's runner set-up adds "drive", a
    /// window adds "screenshot"). The handler returns null on success or the reason it failed.
    /// Steps belong to this runner, so runners on different worlds never see each other's.
    /// </summary>
    public void AddStep(string verb, Func<ScriptRunner, string[], string?> handler) => _customSteps[verb] = handler;

    /// <summary>Whether this runner knows the step <paramref name="verb"/> beyond the built-in ones.</summary>
    public bool HasStep(string verb) => _customSteps.ContainsKey(verb);

    /// <summary>Runs the scenario in the file at <paramref name="path"/>; a file that cannot be read fails with its reason.</summary>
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

    /// <summary>Longest stretch one step may advance: a day of game time.</summary>
    public const float MaxStepSeconds = 86_400f;

    /// <summary>Most frames one step may run: a day at 60 frames a second.</summary>
    public const int MaxStepFrames = 5_184_000;

    /// <summary>
    /// Runs the scenario. Every line is checked before the first one runs, so a line that could never
    /// run (an unknown step or operator, a number that is not finite or out of bounds) stops the script
    /// at once; while running, anything a step throws is that step's failure.
    /// </summary>
    public ScriptResult Run(IReadOnlyList<string> lines)
    {
        var steps = new List<(int Number, string Line, string[] Tokens)>();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? refusal;
            string[] tokens = [];
            try
            {
                tokens = Tokenize(line);
                refusal = tokens.Length == 0 ? null : Check(tokens);
            }
            catch (Exception e)
            {
                refusal = Explain(e);
            }
            if (refusal is not null) return new ScriptResult(false, "script refused at line " + (i + 1) + " `" + line + "`: " + OneLine(refusal));
            if (tokens.Length > 0) steps.Add((i + 1, line, tokens));
        }
        foreach (var (number, line, tokens) in steps)
        {
            string? error;
            try
            {
                error = RunStep(tokens);
            }
            catch (Exception e)
            {
                error = Explain(e);
            }
            if (error is not null) return new ScriptResult(false, "step failed at line " + number + " `" + line + "`: " + OneLine(error));
            if (World.QuitRequested) break;
        }
        return new ScriptResult(true, "ok");
    }

    /// <summary>The runner's own refusals as they are, anything else with its type.</summary>
    private static string Explain(Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        return e is ScriptError ? e.Message : e.GetType().Name + ": " + e.Message;
    }

    /// <summary>A reason fit for the one result line: line breaks (a log, a long text) shown as " | ", and not too long.</summary>
    private static string OneLine(string reason)
    {
        const int Longest = 400;
        reason = reason.ReplaceLineEndings(" | ");
        return reason.Length <= Longest ? reason : reason[..Longest] + "…";
    }

    /// <summary>Advances frames until <paramref name="seconds"/> of unscaled time have passed (at most <see cref="MaxStepSeconds"/>).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        int frames = FramesFor(Math.Min(seconds, MaxStepSeconds));
        for (int f = 0; f < frames && !World.QuitRequested; f++) _driver.Step();
    }

    private int FramesFor(float seconds)
    {
        double frameTime = Math.Max(_driver.FrameTime, 1e-4f);
        return (int)Math.Min(Math.Ceiling(seconds / frameTime - 1e-4), MaxStepFrames);
    }

    /// <summary>Null when the line can run, else why it cannot; the step itself does not run.</summary>
    private string? Check(string[] t)
    {
        switch (t[0])
        {
            case "wait": Arguments(t, 1, 1); Seconds(t[1]); return null;
            case "frames": Arguments(t, 1, 1); FrameCount(t[1]); return null;
            case "press": Arguments(t, 1, 2); return null;
            case "call":
                Arguments(t, 1, 2);
                Reference(t[1]);
                if (t.Length > 2) ScriptValue.Parse(t[2]);
                return null;
            case "send":
                Arguments(t, 2, 3);
                if (t.Length > 3) ScriptValue.Parse(t[3]);
                return null;
            case "expect": ParseExpectation(t, 1, false); return null;
            case "until": ParseExpectation(t, 1, true); return null;
            case "print":
                Arguments(t, 1, 2);
                if (t[1] is "pref" or "text" or "count" or "min" or "max") Arguments(t, 2, 2);
                else if (t.Length > 2) { Reference(t[1]); ScriptValue.Parse(t[2]); }
                return null;
            case "key":
                Arguments(t, 2, 2);
                if (!InputState.TryParseKey(t[1], out _)) return "unknown key " + t[1];
                Seconds(t[2]);
                return null;
            case "drag":
                Arguments(t, 3, 3);
                Fraction(t[2]); Fraction(t[3]);
                return null;
            case "focus":
                Arguments(t, 1, 1);
                if (t[1] is not ("lost" or "gained")) return "only `focus lost` and `focus gained` are known";
                return null;
            case "set":
                Arguments(t, 3, 3);
                if (t[1] != "pref") return "only `set pref KEY VALUE` is known";
                ScriptValue.Parse(t[3]);
                return null;
            default:
                if (_customSteps.ContainsKey(t[0]) || t[0] == "screenshot") return null;
                return "unknown step '" + t[0] + "'";
        }
    }

    private string? RunStep(string[] t)
    {
        switch (t[0])
        {
            case "wait":
                Advance(Seconds(t[1]));
                return null;
            case "frames":
                int n = FrameCount(t[1]);
                for (int f = 0; f < n && !World.QuitRequested; f++) _driver.Step();
                return null;
            case "press":
                return Press(t[1], t.Length > 2 ? Unquote(t[2]) : null);
            case "call":
                return Call(t[1], t.Length > 2 ? ScriptValue.Parse(t[2]).Value : null, out _);
            case "send":
            {
                var go = World.FindWithTag(t[1]);
                if (go is null) return "no active object tagged \"" + t[1] + "\"";
                go.SendMessage(t[2], t.Length > 3 ? ScriptValue.Parse(t[3]).Value : null, true);
                return null;
            }
            case "expect":
            {
                var (subject, op, value, _) = ParseExpectation(t, 1, false);
                var actual = Read(subject, value);
                if (Incomparable(subject, actual, op, value) is { } why) return why;
                return value.Matches(actual, op) ? null : Describe(subject) + " is " + ScriptValue.Format(actual) + ", expected " + op + " " + value;
            }
            case "until":
            {
                var (subject, op, value, seconds) = ParseExpectation(t, 1, true);
                int limit = FramesFor(seconds);
                for (int f = 0; f <= limit; f++)
                {
                    var actual = Read(subject, value);
                    if (Incomparable(subject, actual, op, value) is { } why) return why;
                    if (value.Matches(actual, op)) return null;
                    if (World.QuitRequested) break;
                    _driver.Step();
                }
                return Describe(subject) + " is " + ScriptValue.Format(Read(subject, value)) + " after " + ScriptValue.Format(seconds) + " s, expected " + op + " " + value;
            }
            case "print":
            {
                if (IsOperationReference(t[1]))
                {
                    var err = Call(t[1], t.Length > 2 ? ScriptValue.Parse(t[2]).Value : null, out var returned);
                    if (err is not null) return err;
                    _out.WriteLine(ScriptValue.Format(returned));
                    return null;
                }
                var (subject, _) = ParseSubject(t, 1);
                _out.WriteLine(ScriptValue.Format(Read(subject, null)));
                return null;
            }
            case "key":
            {
                if (!InputState.TryParseKey(t[1], out var key)) return "unknown key " + t[1];
                World.Input.HoldKey(key, true);
                try { Advance(Seconds(t[2])); }
                finally { World.Input.HoldKey(key, false); } // a failing frame must not leave the key held
                return null;
            }
            case "drag":
                return Drag(t[1], Fraction(t[2]), Fraction(t[3]));
            case "focus":
                World.SetFocus(t[1] == "gained");
                return null;
            case "set":
            {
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

    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>TYPE.NAME where the type has an operation of that name and no field or property of it.</summary>
    private static bool IsOperationReference(string token)
    {
        int dot = token.LastIndexOf('.');
        if (dot <= 0) return false;
        var type = ResolveType(token[..dot]);
        if (type is null) return false;
        var member = token[(dot + 1)..];
        bool operation = false;
        foreach (var m in type.GetMethods(AnyMember)) if (m.Name == member) { operation = true; break; }
        return operation && FindField(type, member) is null && FindProperty(type, member, out _) is null;
    }

    // ------------------------------------------------------------------ steps

    private static float Fraction(string token)
    {
        var v = ScriptValue.Parse(token).Value;
        float f = v switch { int i => i, float x => x, _ => float.NaN };
        if (!(f >= 0f && f <= 1f)) throw new ScriptError("a drag goes from and to a fraction 0 to 1 of the slider, not " + token);
        return f;
    }

    /// <summary>
    /// Drags the slider of the first live component of type <paramref name="typeName"/> (on its object
    /// or below it) with the pointer, as a player would: press at <paramref name="from"/> of its width,
    /// move to <paramref name="to"/> over a few frames, let go. The press goes through the interface's
    /// hit test, so a slider hidden behind something, or not catching the pointer, does not move.
    /// </summary>
    private string? Drag(string typeName, float from, float to)
    {
        var type = ResolveType(typeName);
        if (type is null) return "no type named " + typeName;
        if (World.FindObjectOfType(type) is not { } owner) return "no live " + type.Name;
        var slider = owner.GetComponent<Slider>() ?? owner.GetComponentInChildren<Slider>();
        if (slider?.gameObject.GetComponent<RectTransform>() is not { } rt) return type.Name + " has no slider";
        var input = World.Input;
        const int Steps = 6;
        try
        {
            for (int i = 0; i <= Steps + 1; i++)
            {
                var r = rt.canvasRect; // read each frame: the panel may still be sliding in
                float f = from + (to - from) * Math.Min(i, Steps) / Steps;
                input.pointerPosition = new System.Numerics.Vector2(r.x + r.width * f, r.y + r.height * 0.5f);
                input.SetMouseButton(0, i <= Steps);
                _driver.Step();
            }
        }
        finally { input.SetMouseButton(0, false); }
        return null;
    }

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
        var method = ChooseOverload(type, member, arg, out var converted, out var refusal);
        if (method is null) return refusal;
        object? target = null;
        if (!method.IsStatic)
        {
            target = World.FindObjectOfType(type);
            if (target is null) return "no live " + type.Name;
        }
        object?[] args = method.GetParameters().Length == 0 ? [] : [converted];
        try { returned = method.Invoke(target, args); }
        catch (TargetInvocationException e) { return type.Name + "." + member + " threw " + e.InnerException?.GetType().Name + ": " + e.InnerException?.Message; }
        return null;
    }

    /// <summary>
    /// The one operation <paramref name="member"/> that a script can call with <paramref name="arg"/>
    /// (none or one value): without a value the parameterless one, else the one whose parameter takes
    /// the value, an exact type beating a conversion. Anything else is refused with the reason.
    /// </summary>
    private static MethodInfo? ChooseOverload(Type type, string member, object? arg, out object? converted, out string refusal)
    {
        converted = null;
        refusal = "";
        var named = new List<MethodInfo>();
        foreach (var m in type.GetMethods(AnyMember))
            if (m.Name == member && !m.ContainsGenericParameters) named.Add(m);
        string name = type.Name + "." + member;
        if (named.Count == 0) { refusal = type.Name + " has no operation " + member; return null; }

        if (arg is null)
        {
            foreach (var m in named) if (m.GetParameters().Length == 0) return m;
            // An operation with a single one-value form, called without a value, gets the parameter's
            // default; with several forms a missing value says nothing about which one was meant.
            var only = named.Count == 1 && named[0].GetParameters().Length == 1 ? named[0] : null;
            if (only is not null && TryConvert(null, only.GetParameters()[0].ParameterType, out converted)) return only;
            refusal = named.Count > 1
                ? name + " has several forms and none without a value (" + Signatures(named) + "); give a value to pick one"
                : name + " needs more than one value (" + Signatures(named) + "); scripts pass at most one";
            return null;
        }

        MethodInfo? exact = null, convertible = null;
        object? exactValue = null, convertedValue = null;
        int convertibleCount = 0;
        foreach (var m in named)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (pt == arg.GetType()) { exact = m; exactValue = arg; }
            else if (TryConvert(arg, pt, out var v)) { convertible = m; convertedValue = v; convertibleCount++; }
        }
        if (exact is not null) { converted = exactValue; return exact; }
        if (convertibleCount == 1) { converted = convertedValue; return convertible; }
        refusal = convertibleCount > 1
            ? name + " has several forms that could take " + ScriptValue.Format(arg) + " (" + Signatures(named) + ")"
            : "cannot pass " + ScriptValue.Format(arg) + " to " + name + " (" + Signatures(named) + ")";
        return null;
    }

    private static string Signatures(List<MethodInfo> methods)
    {
        var parts = new List<string>();
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            var names = new string[ps.Length];
            for (int i = 0; i < ps.Length; i++) names[i] = ps[i].ParameterType.Name;
            parts.Add(m.Name + "(" + string.Join(", ", names) + ")");
        }
        return string.Join("; ", parts);
    }

    // ------------------------------------------------------------------ subjects

    private abstract record Subject;
    private sealed record PrefSubject(string Key) : Subject;
    private sealed record SceneSubject : Subject;
    private sealed record LogSubject : Subject;
    private sealed record MemberSubject(string Reference, bool TextOf) : Subject;
    private sealed record CountSubject(string Tag) : Subject;
    private sealed record ExtremeSubject(string Reference, bool Highest) : Subject;

    [ProcessWide] private static readonly HashSet<string> Operators = new() { "=", "==", "!=", "<", "<=", ">", ">=", "contains" };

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

    /// <summary>SUBJECT [OP] VALUE, and SECONDS for `until`: an operator only where one belongs, and nothing after.</summary>
    private (Subject subject, string op, ScriptValue value, float seconds) ParseExpectation(string[] t, int at, bool withSeconds)
    {
        var (subject, i) = ParseSubject(t, at);
        int rest = t.Length - i, least = withSeconds ? 2 : 1;
        if (rest < least || (withSeconds && rest == least && Operators.Contains(t[i])))
            throw new ScriptError(rest == 0 || !withSeconds ? "a value to compare with is missing" : "`until` needs a value and a time limit in seconds");
        if (rest > least + 1) throw new ScriptError("too many words after the subject (" + Describe(subject) + " [OP] VALUE" + (withSeconds ? " SECONDS" : "") + ")");
        string op = "=";
        if (rest == least + 1)
        {
            op = t[i++];
            if (!Operators.Contains(op)) throw new ScriptError("unknown operator '" + op + "' (known: = == != < <= > >= contains)");
        }
        var value = ScriptValue.Parse(t[i++]);
        float seconds = withSeconds ? Seconds(t[i]) : 0;
        return (subject, op, value, seconds);
    }

    /// <summary>
    /// Why an actual value cannot be compared the way the script asks (a list or an object against a
    /// number or true/false), or null when it can.
    /// </summary>
    private static string? Incomparable(Subject subject, object? actual, string op, ScriptValue expected)
    {
        if (op == "contains" || expected.Value is string || ScriptValue.IsScalar(actual)) return null;
        return Describe(subject) + " is a " + actual!.GetType().Name + ", which cannot be compared with " + expected
               + " (compare numbers, true/false or text)";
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
        var field = FindField(type, member);
        bool indexer = false;
        var prop = field is null ? FindProperty(type, member, out indexer) : null;
        if (field is null && prop is null)
        {
            if (indexer) throw new ScriptError(type.Name + "." + member + " is an indexer; scripts read fields and plain properties only");
            bool operation = false;
            foreach (var m in type.GetMethods(AnyMember)) if (m.Name == member) { operation = true; break; }
            throw new ScriptError(type.Name + (operation ? "." + member + " is an operation, not a value" : " has no member " + member));
        }
        if (prop is not null && prop.GetMethod is null) throw new ScriptError(type.Name + "." + member + " can be set but not read");
        bool isStatic = field?.IsStatic ?? prop!.GetMethod!.IsStatic;
        object? target = null;
        if (!isStatic)
        {
            target = World.FindObjectOfType(type);
            if (target is null) throw new ScriptError("no live " + type.Name);
        }
        return field is not null ? field.GetValue(target) : prop!.GetValue(target);
    }

    /// <summary>The lowest or highest value of a number member over every live component of the type.</summary>
    private object ReadExtreme(string reference, bool highest)
    {
        var (type, member) = SplitReference(reference);
        var field = FindField(type, member);
        var prop = field is null ? FindProperty(type, member, out _) : null;
        if ((field is null || field.IsStatic) && (prop?.GetMethod is null || prop.GetMethod.IsStatic))
            throw new ScriptError(type.Name + " has no instance member " + member);
        var components = new List<Component>();
        World.FindObjectsOfType(type, components, includeInactive: true);
        double best = 0;
        object? bestValue = null;
        foreach (var c in components)
        {
            var v = field is not null ? field.GetValue(c) : prop!.GetValue(c);
            if (v is not (int or float or double or long or short or byte))
                throw new ScriptError(type.Name + "." + member + " is not a number");
            double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
            if (bestValue is null || (highest ? d > best : d < best)) { best = d; bestValue = v; }
        }
        return bestValue ?? throw new ScriptError("no live " + type.Name);
    }

    private const BindingFlags AnyValue = AnyMember | BindingFlags.FlattenHierarchy;

    /// <summary>The field of that name; where a derived type hides a base one, the derived one.</summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        FieldInfo? found = null;
        foreach (var f in type.GetFields(AnyValue))
            if (f.Name == name && (found is null || f.DeclaringType!.IsSubclassOf(found.DeclaringType!))) found = f;
        return found;
    }

    /// <summary>The plain (not indexed) property of that name; <paramref name="indexer"/> tells whether only an indexer has it.</summary>
    private static PropertyInfo? FindProperty(Type type, string name, out bool indexer)
    {
        PropertyInfo? found = null;
        indexer = false;
        foreach (var p in type.GetProperties(AnyValue))
        {
            if (p.Name != name) continue;
            if (p.GetIndexParameters().Length > 0) { indexer = true; continue; }
            if (found is null || p.DeclaringType!.IsSubclassOf(found.DeclaringType!)) found = p;
        }
        if (found is not null) indexer = false;
        return found;
    }

    private (Type type, string member) SplitReference(string reference)
    {
        Reference(reference);
        int dot = reference.LastIndexOf('.');
        var typeName = reference[..dot];
        var type = ResolveType(typeName) ?? throw new ScriptError("no type named " + typeName);
        return (type, reference[(dot + 1)..]);
    }

    /// <summary>Checks the form TYPE.MEMBER.</summary>
    private static void Reference(string reference)
    {
        int dot = reference.LastIndexOf('.');
        if (dot <= 0 || dot == reference.Length - 1) throw new ScriptError("'" + reference + "' is not TYPE.MEMBER");
    }

    [ProcessWide] private static readonly Dictionary<string, Type?> TypeCache = new(StringComparer.Ordinal); // filled under its lock

    /// <summary>The game or engine type called <paramref name="name"/> (simple name), or null.</summary>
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

    /// <summary>The script value as the parameter type wants it; false when it cannot be one.</summary>
    private static bool TryConvert(object? v, Type t, out object? result)
    {
        result = null;
        if (t.IsByRef || t.IsPointer) return false;
        var target = Nullable.GetUnderlyingType(t) ?? t;
        if (v is null)
        {
            result = t.IsValueType && Nullable.GetUnderlyingType(t) is null ? Activator.CreateInstance(t) : null;
            return true;
        }
        if (t.IsInstanceOfType(v)) { result = v; return true; }
        try
        {
            if (target.IsEnum)
            {
                if (v is string name) return Enum.TryParse(target, name, true, out result);
                if (v is int i) { result = Enum.ToObject(target, i); return true; }
                return false;
            }
            if (v is IConvertible && typeof(IConvertible).IsAssignableFrom(target) && target != typeof(DateTime))
            {
                result = Convert.ChangeType(v, target, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException) { }
        result = null;
        return false;
    }

    /// <summary>Between <paramref name="least"/> and <paramref name="most"/> words after the step's name.</summary>
    private static void Arguments(string[] t, int least, int most)
    {
        int n = t.Length - 1;
        if (n < least) throw new ScriptError("`" + t[0] + "` needs " + (least == most ? least.ToString(CultureInfo.InvariantCulture) : "at least " + least) + " argument(s)");
        if (n > most) throw new ScriptError("`" + t[0] + "` takes at most " + most + " argument(s), not " + n);
    }

    private static void Need(string[] t, int n)
    {
        if (t.Length < n) throw new ScriptError("`" + t[0] + "` needs " + (n - 1) + " argument(s)");
    }

    /// <summary>A finite number of seconds from 0 to <see cref="MaxStepSeconds"/>.</summary>
    private static float Seconds(string s)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0 && v <= MaxStepSeconds) return v;
        throw new ScriptError("'" + s + "' is not a number of seconds from 0 to " + MaxStepSeconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A whole number of frames from 0 to <see cref="MaxStepFrames"/>.</summary>
    private static int FrameCount(string s)
    {
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v >= 0 && v <= MaxStepFrames) return (int)v;
        throw new ScriptError("'" + s + "' is not a whole number of frames from 0 to " + MaxStepFrames.ToString(CultureInfo.InvariantCulture));
    }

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
