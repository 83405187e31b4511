/*
 * Turns the text of a JSON file into checked values for the code that builds panels, styles and
 * templates. Root comes first: it yields an object tree whose keys are already known to be unique,
 * and the typed readers then take single nodes from that tree. The readers keep no state. They
 * return a value or throw PanelFileException, so a caller passes along the file, node path and
 * field used in the message. Look and Templates are built on the smaller readers, and PanelLibrary
 * calls both after Root.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>A template: a node with "{name}" placeholders and the parameters that fill them (null: required).</summary>
public sealed record PanelTemplate(string Name, IReadOnlyDictionary<string, JsonNode?> Parameters, JsonObject Node);

/// <summary>Reading the JSON of the panel, style and template files; every fault names file, node and field.</summary>
internal static partial class PanelJson
{
    /// <summary>Files larger than this are refused before they are parsed.</summary>
    public const int MaxFileChars = 256 * 1024;

    /// <summary>
    /// Comments and trailing commas are accepted, so hand-edited files may hold both. The depth
    /// limit also bounds the recursion in CheckKeys and CheckPlaceholders.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// PanelLibrary.ParseStyles refuses a style field that is missing from this list, while Look
    /// skips a key its switch does not know. Keep the two in step: a name added only here would be
    /// accepted and then have no effect.
    /// </summary>
    public static readonly string[] LookFields =
        ["color", "text_color", "font_size", "max_font_size", "bold", "outline", "wrap", "best_fit", "raycast", "align", "radius"];

    [ProcessWide] private static readonly Dictionary<string, TextAnchor> Alignments = new(StringComparer.Ordinal)
    {
        ["top_left"] = TextAnchor.UpperLeft, ["top"] = TextAnchor.UpperCenter, ["top_right"] = TextAnchor.UpperRight,
        ["left"] = TextAnchor.MiddleLeft, ["center"] = TextAnchor.MiddleCenter, ["right"] = TextAnchor.MiddleRight,
        ["bottom_left"] = TextAnchor.LowerLeft, ["bottom"] = TextAnchor.LowerCenter, ["bottom_right"] = TextAnchor.LowerRight,
    };

    /// <summary>
    /// Not anchored, so one text can hold several placeholders. Braces round anything else, such as
    /// "{Name}" with a capital, do not match and stay plain text.
    /// </summary>
    [GeneratedRegex(@"\{([a-z_][a-z0-9_]*)\}")]
    public static partial Regex Placeholder();

    /// <summary>
    /// Uses the same name pattern as Placeholder. If the two drifted apart, a template could
    /// declare a parameter that no placeholder can refer to.
    /// </summary>
    [GeneratedRegex(@"^[a-z_][a-z0-9_]*$")]
    private static partial Regex ParameterName();

    /// <summary>Parses a whole file text to an object; size, syntax and root faults name "(file)".</summary>
    public static JsonObject Root(string text, string file)
    {
        if (text.Length > MaxFileChars)
            throw new PanelFileException(file, "(file)", "is " + text.Length + " characters; the limit is " + MaxFileChars);
        JsonNode? root;
        try { root = JsonNode.Parse(text, null, Options); }
        catch (JsonException e) { throw new PanelFileException(file, "(file)", "is not valid JSON: " + e.Message); }
        // A file holding just null parses to a null node, so it is refused here along with lists
        // and bare values.
        if (root is not JsonObject obj) throw new PanelFileException(file, "(file)", "must be a JSON object");
        // Walking the tree now turns a repeated key into a PanelFileException. Left until later,
        // it would surface as an ArgumentException, which PanelLibrary.Shipped does not catch.
        try
        {
            // A repeated property is only found when the object is first walked.
            CheckKeys(obj);
        }
        catch (ArgumentException e) { throw new PanelFileException(file, "(file)", "is not valid JSON: " + e.Message); }
        return obj;
    }

    /// <summary>
    /// The enumeration itself does the check, since it throws ArgumentException on a repeated key;
    /// the recursion only makes sure nested objects are enumerated too.
    /// </summary>
    private static void CheckKeys(JsonNode? node)
    {
        if (node is JsonObject o) foreach (var (_, v) in o) CheckKeys(v);
        else if (node is JsonArray a) foreach (var v in a) CheckKeys(v);
    }

    public static string Describe(JsonNode? n) => n is null ? "null" : n.ToJsonString();

    /// <summary>
    /// A missing property and an explicit null both arrive as a null reference, so both count as
    /// Null and fail the typed readers.
    /// </summary>
    public static JsonValueKind Kind(JsonNode? n) => n is null ? JsonValueKind.Null : n.GetValueKind();

    public static string String(JsonNode? n, string file, string node, string field)
    {
        if (Kind(n) != JsonValueKind.String) throw new PanelFileException(file, node, field + ": must be text, not " + Describe(n));
        return n!.GetValue<string>();
    }

    public static bool Bool(JsonNode? n, string file, string node, string field)
    {
        var k = Kind(n);
        if (k != JsonValueKind.True && k != JsonValueKind.False) throw new PanelFileException(file, node, field + ": must be true or false, not " + Describe(n));
        return k == JsonValueKind.True;
    }

    public static float Float(JsonNode? n, string file, string node, string field, float min, float max)
    {
        // The kind is tested first, so the later tests never see a null node. The finite test
        // stops a number too large for a double, such as 1e999.
        if (Kind(n) != JsonValueKind.Number || !n!.AsValue().TryGetValue<double>(out var d) || !double.IsFinite(d))
            throw new PanelFileException(file, node, field + ": must be a number, not " + Describe(n));
        // Both ends are allowed. The message uses the invariant culture so that decimals look the
        // same on every machine.
        if (d < min || d > max)
            throw new PanelFileException(file, node, field + ": " + d.ToString(CultureInfo.InvariantCulture) + " is outside " +
                                                   min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture));
        return (float)d;
    }

    public static Vector2 Pair(JsonNode? n, string file, string node, string field, float min, float max)
    {
        if (n is not JsonArray a || a.Count != 2) throw new PanelFileException(file, node, field + ": must be [x, y], not " + Describe(n));
        // Both parts share one range, and the index goes into the field name, so a bad second
        // value of "size" is reported as "size[1]".
        return new Vector2(Float(a[0], file, node, field + "[0]", min, max), Float(a[1], file, node, field + "[1]", min, max));
    }

    public static JsonObject Object(JsonNode? n, string file, string node, string field)
        => n as JsonObject ?? throw new PanelFileException(file, node, field + ": must be an object, not " + Describe(n));

    public static JsonArray Array(JsonNode? n, string file, string node, string field)
        => n as JsonArray ?? throw new PanelFileException(file, node, field + ": must be a list, not " + Describe(n));

    public static Color Color(JsonNode? n, string file, string node, string field)
    {
        string name = String(n, file, node, field);
        if (UiStyle.Palette.TryGetValue(name, out var c)) return c;
        throw new PanelFileException(file, node, field + ": \"" + name + "\" is not a palette colour (" + string.Join(", ", UiStyle.Palette.Keys) + ")");
    }

    /// <summary>
    /// Takes a name from the type scale or a whole number from 6 to 400. Thus 24 and 24.0 both give
    /// 24, 12.5 fails the whole-number test, and 5 is already refused by Float.
    /// </summary>
    public static int FontSize(JsonNode? n, string file, string node, string field)
    {
        if (Kind(n) == JsonValueKind.String)
        {
            string name = n!.GetValue<string>();
            if (UiStyle.TypeScale.TryGetValue(name, out var size)) return size;
            throw new PanelFileException(file, node, field + ": \"" + name + "\" is not a type size (" + string.Join(", ", UiStyle.TypeScale.Keys) + ") or a number");
        }
        float f = Float(n, file, node, field, 6, 400);
        if (f != MathF.Floor(f)) throw new PanelFileException(file, node, field + ": must be a whole number of pixels");
        return (int)f;
    }

    /// <summary>The look fields of a style or a node (the others are left to the caller).</summary>
    public static PanelLook Look(JsonObject o, string file, string node, PanelLook start)
    {
        // Fields absent from the object keep their value from start: with a start of bold and size
        // 20, a lone "font_size": 24 gives bold at 24. The with expressions copy, so a shared
        // start such as PanelLook.None is not altered. A null value throws, so it cannot clear an
        // inherited field.
        var look = start;
        foreach (var (key, v) in o)
        {
            look = key switch
            {
                "color" => look with { Color = Color(v, file, node, key) },
                "text_color" => look with { TextColor = Color(v, file, node, key) },
                "font_size" => look with { FontSize = FontSize(v, file, node, key) },
                "max_font_size" => look with { MaxFontSize = FontSize(v, file, node, key) },
                "bold" => look with { Bold = Bool(v, file, node, key) },
                "outline" => look with { Outline = Bool(v, file, node, key) },
                "wrap" => look with { Wrap = Bool(v, file, node, key) },
                "best_fit" => look with { BestFit = Bool(v, file, node, key) },
                "raycast" => look with { Raycast = Bool(v, file, node, key) },
                "radius" => look with { Radius = Float(v, file, node, key, 0, 1000) },
                "align" => look with { Align = OneOf(v, file, node, key, Alignments) },
                _ => look,
            };
        }
        return look;
    }

    public static T OneOf<T>(JsonNode? n, string file, string node, string field, IReadOnlyDictionary<string, T> choices)
    {
        string s = String(n, file, node, field);
        if (choices.TryGetValue(s, out var v)) return v;
        throw new PanelFileException(file, node, field + ": unknown " + field + " \"" + s + "\" (" + string.Join(", ", choices.Keys) + ")");
    }

    /// <summary>The templates of a "templates" object: each a node with its parameters, placeholders checked.</summary>
    public static Dictionary<string, PanelTemplate> Templates(JsonNode? n, string file)
    {
        var result = new Dictionary<string, PanelTemplate>(StringComparer.Ordinal);
        foreach (var (name, def) in Object(n, file, "(file)", "templates"))
        {
            string where = "templates." + name;
            var d = Object(def, file, where, "template");
            foreach (var (k, _) in d)
                if (k != "params" && k != "node") throw new PanelFileException(file, where, "unknown field \"" + k + "\" (params, node)");
            var ps = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            // Params may be left out or null; the template then has no parameters, and any
            // placeholder in its node is a fault.
            if (d["params"] is { } pn)
                foreach (var (p, dv) in Object(pn, file, where, "params"))
                {
                    if (!ParameterName().IsMatch(p))
                        throw new PanelFileException(file, where, "params." + p + ": a parameter name is lower case letters, digits and _");
                    // The clone has no parent, so the default can be held apart from the file's
                    // tree. A null default stays null, which marks the parameter as required.
                    ps[p] = dv?.DeepClone();
                }
            // Node is required. Without it, a template "row" in templates.json gives
            // "templates.json: templates.row: node: must be an object, not null". The body is not
            // cloned and still belongs to its parent, so clone it before adding it to another
            // tree.
            var body = Object(d["node"], file, where, "node");
            // Runs after the params loop because it needs the full set of names.
            CheckPlaceholders(body, ps, file, where);
            result[name] = new PanelTemplate(name, ps, body);
        }
        return result;
    }

    private static void CheckPlaceholders(JsonNode? n, IReadOnlyDictionary<string, JsonNode?> ps, string file, string where)
    {
        switch (n)
        {
            case JsonObject o:
                foreach (var (_, v) in o) CheckPlaceholders(v, ps, file, where);
                break;
            case JsonArray a:
                foreach (var v in a) CheckPlaceholders(v, ps, file, where);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                // Checks string values only, not property names. With "who" as the sole parameter,
                // "{who}: {sum}" passes the first match and throws on {sum}.
                foreach (Match m in Placeholder().Matches(v.GetValue<string>()))
                    if (!ps.ContainsKey(m.Groups[1].Value))
                        throw new PanelFileException(file, where, "uses {" + m.Groups[1].Value + "}, which is not one of its params");
                break;
        }
    }
}
