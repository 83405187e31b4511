/*
 * Turns the JSON text of a panel file into a checked PanelTree without building a game object.
 * Parse reads the top level and hands the node list to a Reader, which walks it depth first: each
 * node's template is expanded before its fields are read, and its children are read before
 * whatever refers to them by name. Bindings are only recorded during that walk. CheckBindings
 * matches them to their receivers once the whole tree exists, since a binding may name a node that
 * comes later. A Reader holds one file's name, templates and node count, and the first
 * PanelFileException ends the work.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Reads and checks panel files (assets/ui/*.json, format in assets/ui/FORMAT.md). A file is accepted
/// whole or not at all: templates are expanded, every node and field is checked and every binding is
/// matched against what its target receives before anything is built; the first fault is reported by
/// file, node path and reason.
/// </summary>
public static class PanelFile
{
    /// <summary>Nesting of nodes below the file's top level.</summary>
    public const int MaxDepth = 12;
    /// <summary>Nodes in one file once its templates are expanded.</summary>
    public const int MaxNodes = 2000;
    /// <summary>Templates used inside templates.</summary>
    public const int MaxTemplateNesting = 8;

    /// <summary>
    /// The names are matched with case. KindName also searches this table backwards to word its
    /// faults, so a new kind needs one entry here, and an entry in Events too if it can be bound.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, PanelKind> Kinds = new Dictionary<string, PanelKind>(StringComparer.Ordinal)
    {
        ["panel"] = PanelKind.Panel, ["screen"] = PanelKind.Screen, ["card"] = PanelKind.Card, ["plate"] = PanelKind.Plate,
        ["label"] = PanelKind.Label, ["button"] = PanelKind.Button, ["image"] = PanelKind.Image, ["raw_image"] = PanelKind.RawImage,
        ["bar"] = PanelKind.Bar, ["ring"] = PanelKind.Ring, ["slider"] = PanelKind.Slider, ["toggle"] = PanelKind.Toggle,
        ["scroll"] = PanelKind.Scroll,
    };

    /// <summary>Anchors by name; "fill" (not listed) stretches the node over its parent.</summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Anchors = new Dictionary<string, Vector2>(StringComparer.Ordinal)
    {
        ["top_left"] = Ui.TopLeft, ["top"] = Ui.Top, ["top_right"] = Ui.TopRight,
        ["left"] = Ui.Left, ["center"] = Ui.Center, ["right"] = Ui.Right,
        ["bottom_left"] = Ui.BottomLeft, ["bottom"] = Ui.Bottom, ["bottom_right"] = Ui.BottomRight,
    };

    /// <summary>
    /// Marks a binding's target or text argument as the path of a node in the same file, written
    /// from the top level: "node:Popup/close" means the node at "Popup/close". Node refuses names
    /// that start with it.
    /// </summary>
    public const string NodeTargetPrefix = "node:";
    /// <summary>
    /// As a binding's argument, this exact text is recorded as PassSelf, and Misfit then checks it
    /// as a GameObject rather than as a string.
    /// </summary>
    public const string SelfArgument = "$self";

    /// <summary>
    /// Node refuses a field found neither here nor in PanelJson.LookFields. A new field therefore
    /// has to be listed here before reading it has an effect, and needs an Only call as well if
    /// just some kinds may carry it.
    /// </summary>
    private static readonly string[] NodeFields =
    [
        "name", "kind", "anchor", "position", "size", "inset", "active", "style", "text", "key", "sprite", "texture",
        "cancel", "interactable", "min", "max", "value", "on", "horizontal", "vertical", "content", "components",
        "bindings", "children", "template", "params", "clips",
    ];

    private static readonly string[] BindingFields = ["event", "target", "operation", "argument"];

    /// <summary>Reads and checks one panel file text.</summary>
    public static PanelTree Parse(string json, string file, PanelTargets targets, PanelLibrary library)
    {
        // The steps depend on each other: the file's own templates must be known before its nodes
        // are read, and the nodes must all be read before their bindings can be checked.
        var root = PanelJson.Root(json, file);
        foreach (var (k, _) in root)
            if (k != "nodes" && k != "templates" && k != "about")
                throw new PanelFileException(file, "(file)", "unknown field \"" + k + "\" (about, templates, nodes)");
        var local = root["templates"] is { } t ? PanelJson.Templates(t, file) : new Dictionary<string, PanelTemplate>();
        var reader = new Reader(file, library, local);
        // The empty parent path gives top-level nodes a path equal to their name, and their depth
        // counts as 0.
        var roots = reader.Nodes(PanelJson.Array(root["nodes"], file, "(file)", "nodes"), "", 0);
        if (roots.Count == 0) throw new PanelFileException(file, "(file)", "nodes: the file has no nodes");
        reader.CheckBindings(roots, targets);
        return new PanelTree(file, roots);
    }

    private sealed class Reader
    {
        /// <summary>
        /// The file name goes into each fault. The count runs over the whole file and is not reset,
        /// so a Reader serves a single Parse call.
        /// </summary>
        private readonly string _file;
        private readonly PanelLibrary _library;
        private readonly Dictionary<string, PanelTemplate> _local;
        private int _count;

        public Reader(string file, PanelLibrary library, Dictionary<string, PanelTemplate> local)
        {
            _file = file;
            _library = library;
            _local = local;
        }

        private PanelFileException Fail(string node, string reason) => new(_file, node, reason);

        /// <summary>
        /// Reads one list of siblings in file order, calling Node for each, which calls back here
        /// for the children. Depth is that of the nodes in this list.
        /// </summary>
        public List<PanelNode> Nodes(JsonArray list, string parentPath, int depth)
        {
            var nodes = new List<PanelNode>(list.Count);
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < list.Count; i++)
            {
                var node = Node(list[i], parentPath, i, depth);
                // Compared after expansion, so a name that came from a template counts too. Unique
                // names among siblings, with no "/" inside a name, make each path unique in the
                // file; CheckBindings relies on that when it indexes nodes by path.
                if (!names.Add(node.Name)) throw Fail(node.Path, "name: another node beside it is also called \"" + node.Name + "\"");
                nodes.Add(node);
            }
            return nodes;
        }

        /// <summary>
        /// Join("", "Popup") gives "Popup" and Join("Popup", "close") gives "Popup/close", so a
        /// path has no leading slash.
        /// </summary>
        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

        private PanelNode Node(JsonNode? n, string parentPath, int index, int depth)
        {
            // Until the name has been checked, faults need something to point at: first the
            // position, such as "Popup/[2]", then the name if the node gives one as text.
            string label = Join(parentPath, "[" + index.ToString(CultureInfo.InvariantCulture) + "]");
            var o = PanelJson.Object(n, _file, label, "node");
            if (o["name"] is JsonValue nv && nv.GetValueKind() == JsonValueKind.String) label = Join(parentPath, nv.GetValue<string>());
            // A template's node may itself use a template, so expansion repeats until no
            // "template" field is left. Eight rounds are allowed and a ninth fails, which also
            // stops a template that leads back to itself. Templates used by children are expanded
            // when those children are read, with a count of their own.
            for (int nesting = 0; o.ContainsKey("template"); nesting++)
            {
                if (nesting >= MaxTemplateNesting) throw Fail(label, "template: templates nest deeper than " + MaxTemplateNesting);
                o = Expand(o, label);
            }

            string name = PanelJson.String(o["name"], _file, label, "name");
            // A "/" would be taken for a step in a path, and the prefix marks node references in
            // bindings, so neither may appear in a name this way.
            if (name.Length == 0 || name.Contains('/') || name.StartsWith(NodeTargetPrefix, StringComparison.Ordinal))
                throw Fail(label, "name: must be non-empty and hold no \"/\"");
            string path = Join(parentPath, name);
            // Both limits are tested before the children are read, so a template that contains
            // itself as a child stops here instead of recursing without end. Node 2000 passes and
            // node 2001 fails; depth 12 passes and depth 13 fails.
            if (++_count > MaxNodes) throw Fail(path, "the file has more than " + MaxNodes + " nodes");
            if (depth > MaxDepth) throw Fail(path, "nodes nest deeper than " + MaxDepth);
            // Runs on the expanded node, so a misspelt field inside a template is reported at the
            // node that uses it.
            foreach (var (k, _) in o)
                if (System.Array.IndexOf(NodeFields, k) < 0 && System.Array.IndexOf(PanelJson.LookFields, k) < 0)
                    throw Fail(path, "unknown field \"" + k + "\"");

            var kind = PanelJson.OneOf(o["kind"], _file, path, "kind", Kinds);
            // Without an anchor, a screen fills its parent and other kinds sit at the center.
            string anchorName = o["anchor"] is { } an ? PanelJson.String(an, _file, path, "anchor") : kind == PanelKind.Screen ? "fill" : "center";
            bool fill = anchorName == "fill";
            Vector2 anchor = default, position = default, size = default;
            float inset = 0f;
            if (kind == PanelKind.Screen && !fill) throw Fail(path, "anchor: a screen always fills its parent");
            if (fill && kind is PanelKind.Button or PanelKind.Bar or PanelKind.Ring)
                throw Fail(path, "anchor: a " + KindName(kind) + " is drawn to its size, so it cannot fill its parent");
            if (fill)
            {
                // ContainsKey also sees a field written as null, while the "is { }" reads treat
                // null as missing. A filling node with "size": null is therefore refused.
                if (o.ContainsKey("position") || o.ContainsKey("size")) throw Fail(path, "anchor: a node that fills its parent has no position or size (use inset)");
                if (o["inset"] is { } ins) inset = PanelJson.Float(ins, _file, path, "inset", 0, 2000);
            }
            else
            {
                if (!Anchors.TryGetValue(anchorName, out anchor))
                    throw Fail(path, "anchor: unknown anchor \"" + anchorName + "\" (fill, " + string.Join(", ", Anchors.Keys) + ")");
                if (o.ContainsKey("inset")) throw Fail(path, "inset: only a node that fills its parent has an inset");
                position = o["position"] is { } pn ? PanelJson.Pair(pn, _file, path, "position", -10000, 10000) : Vector2.Zero;
                // An omitted position means zero, but there is no default size: a node that does
                // not fill its parent must state one, and 0 is accepted.
                if (o["size"] is not { } sn) throw Fail(path, "size: missing (every node that does not fill its parent has one)");
                size = PanelJson.Pair(sn, _file, path, "size", 0, 10000);
            }

            var look = PanelLook.None;
            if (o["style"] is { } st)
            {
                string style = PanelJson.String(st, _file, path, "style");
                if (!_library.Styles.TryGetValue(style, out look!))
                    throw Fail(path, "style: unknown style \"" + style + "\"");
            }
            // The named style, or PanelLook.None without one, is passed in as the starting look
            // along with the node's own fields.
            look = PanelJson.Look(o, _file, path, look);

            string? text = o["text"] is { } tx ? PanelJson.String(tx, _file, path, "text") : null;
            string? key = o["key"] is { } ky ? PanelJson.String(ky, _file, path, "key") : null;
            if (text is not null && key is not null) throw Fail(path, "key: a node has a text or a key, not both");
            // Covers text and key together, since at most one of them is set by now. An empty text
            // is allowed; an empty key is not.
            if ((text ?? key) is not null && kind is not (PanelKind.Label or PanelKind.Button))
                throw Fail(path, (key is null ? "text" : "key") + ": only labels and buttons carry text");
            if (key is { Length: 0 }) throw Fail(path, "key: must not be empty");

            // These calls must come before the values are read below, because the reads themselves
            // don't look at the kind.
            Only(o, path, "sprite", kind, PanelKind.Image, PanelKind.Screen, PanelKind.Card);
            Only(o, path, "texture", kind, PanelKind.RawImage);
            Only(o, path, "cancel", kind, PanelKind.Button);
            Only(o, path, "interactable", kind, PanelKind.Button, PanelKind.Slider, PanelKind.Toggle);
            Only(o, path, "min", kind, PanelKind.Slider);
            Only(o, path, "max", kind, PanelKind.Slider);
            Only(o, path, "value", kind, PanelKind.Slider);
            Only(o, path, "on", kind, PanelKind.Toggle);
            Only(o, path, "horizontal", kind, PanelKind.Scroll);
            Only(o, path, "vertical", kind, PanelKind.Scroll);
            Only(o, path, "content", kind, PanelKind.Scroll);

            // Runs for each kind, but only a slider can have set min or max, so the others keep 0
            // and 1. A slider with "min": 5 and no max fails, as the default max of 1 is not above
            // 5.
            float min = o["min"] is { } mn ? PanelJson.Float(mn, _file, path, "min", -1e6f, 1e6f) : 0f;
            float max = o["max"] is { } mx ? PanelJson.Float(mx, _file, path, "max", -1e6f, 1e6f) : 1f;
            if (max <= min) throw Fail(path, "max: must be above min");
            // A slider's value must lie within its own range and starts at min when omitted. A
            // toggle shares the field: "on": true gives 1, otherwise it gets min, which is 0 for a
            // toggle.
            float value = o["value"] is { } vl ? PanelJson.Float(vl, _file, path, "value", min, max)
                        : o["on"] is { } on && PanelJson.Bool(on, _file, path, "on") ? 1f : min;

            // Children come first because clip tracks and a scroll area's content are checked
            // against them by name.
            var children = o["children"] is { } ch ? Nodes(PanelJson.Array(ch, _file, path, "children"), path, depth + 1) : [];
            var components = o["components"] is { } cs ? Components(PanelJson.Array(cs, _file, path, "components"), path) : (Types: new List<Type>(), Fields: new List<IReadOnlyList<PanelField>>());
            var clips = o["clips"] is { } cl ? PanelClips.Read(PanelJson.Array(cl, _file, path, "clips"), children, _file, path) : null;
            string? content = o["content"] is { } cn ? PanelJson.String(cn, _file, path, "content") : null;
            // Only a direct child counts; a deeper node is not found, even by its path.
            if (content is not null && !children.Exists(c => c.Name == content))
                throw Fail(path, "content: \"" + content + "\" is not a child of this scroll area");

            // Omitted flags differ in their default: active, interactable and horizontal are true,
            // while cancel and vertical are false.
            return new PanelNode
            {
                Name = name,
                Path = path,
                Kind = kind,
                Fill = fill,
                Inset = inset,
                Anchor = anchor,
                Position = position,
                Size = size,
                Active = o["active"] is not { } ac || PanelJson.Bool(ac, _file, path, "active"),
                Text = text,
                Key = key,
                Look = look,
                Sprite = o["sprite"] is { } sp ? PanelJson.String(sp, _file, path, "sprite") : null,
                Texture = o["texture"] is { } te ? PanelJson.String(te, _file, path, "texture") : null,
                Cancel = o["cancel"] is { } ca && PanelJson.Bool(ca, _file, path, "cancel"),
                Interactable = o["interactable"] is not { } it || PanelJson.Bool(it, _file, path, "interactable"),
                Min = min,
                Max = max,
                Value = value,
                Horizontal = o["horizontal"] is not { } ho || PanelJson.Bool(ho, _file, path, "horizontal"),
                Vertical = o["vertical"] is { } ve && PanelJson.Bool(ve, _file, path, "vertical"),
                Content = content,
                Components = components.Types,
                ComponentFields = components.Fields,
                Clips = clips,
                Bindings = o["bindings"] is { } bs ? Bindings(PanelJson.Array(bs, _file, path, "bindings"), path, kind) : [],
                Children = children,
            };
        }

        /// <summary>
        /// Fails when the node has the field but its kind is not among those listed. It tests for
        /// presence, so a null value counts as having the field.
        /// </summary>
        private void Only(JsonObject o, string path, string field, PanelKind kind, params PanelKind[] kinds)
        {
            if (o.ContainsKey(field) && System.Array.IndexOf(kinds, kind) < 0)
                throw Fail(path, field + ": a " + KindName(kind) + " has no " + field);
        }

        /// <summary>
        /// Gives the kind as files spell it, falling back to the enum's own name for a kind missing
        /// from Kinds.
        /// </summary>
        private static string KindName(PanelKind kind)
        {
            foreach (var (name, k) in Kinds) if (k == kind) return name;
            return kind.ToString();
        }

        /// <summary>
        /// The two lists run in step: Fields[i] holds the settings for Types[i]. An entry given as
        /// a plain name still adds an empty list, otherwise later settings would land on the wrong
        /// component.
        /// </summary>
        private (List<Type> Types, List<IReadOnlyList<PanelField>> Fields) Components(JsonArray list, string path)
        {
            var types = new List<Type>(list.Count);
            var fields = new List<IReadOnlyList<PanelField>>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                string field = "components[" + i + "]";
                // a class name, or { "type": NAME, FIELD: VALUE, ... } setting the component's own fields
                var entry = list[i] as JsonObject;
                string name = PanelJson.String(entry is null ? list[i] : entry["type"], _file, path, entry is null ? field : field + ".type");
                var type = PanelComponents.Find(name) ?? throw Fail(path, field + ": \"" + name + "\" is not a component of the game");
                types.Add(type);
                var set = new List<PanelField>();
                if (entry is not null)
                    foreach (var (key, value) in entry)
                        if (key != "type") set.Add(PanelComponents.Setting(type, key, value, _file, path, field + "." + key));
                fields.Add(set);
            }
            return (types, fields);
        }

        /// <summary>
        /// Says which kinds can be bound and to what. The first event in each list is the default
        /// when a binding names none, so the order matters: a scroll area falls back to
        /// "begin_drag".
        /// </summary>
        [ProcessWide] private static readonly Dictionary<PanelKind, string[]> Events = new()
        {
            [PanelKind.Button] = ["click"],
            [PanelKind.Slider] = ["change"],
            [PanelKind.Toggle] = ["change"],
            [PanelKind.Scroll] = ["begin_drag", "end_drag"],
        };

        private List<PanelBinding> Bindings(JsonArray list, string path, PanelKind kind)
        {
            var result = new List<PanelBinding>(list.Count);
            // An empty list passes for any kind. With one or more entries, this test guarantees
            // that the Events[kind] lookup below finds something.
            if (list.Count > 0 && !Events.ContainsKey(kind)) throw Fail(path, "bindings: a " + KindName(kind) + " has no events to bind");
            for (int i = 0; i < list.Count; i++)
            {
                string field = "bindings[" + i + "]";
                var b = PanelJson.Object(list[i], _file, path, field);
                foreach (var (k, _) in b)
                    if (System.Array.IndexOf(BindingFields, k) < 0) throw Fail(path, field + ": unknown field \"" + k + "\" (" + string.Join(", ", BindingFields) + ")");
                var events = Events[kind];
                string ev = b["event"] is { } e ? PanelJson.String(e, _file, path, field + ".event") : events[0];
                if (System.Array.IndexOf(events, ev) < 0)
                    throw Fail(path, field + ".event: a " + KindName(kind) + " has no event \"" + ev + "\" (" + string.Join(", ", events) + ")");
                string target = PanelJson.String(b["target"], _file, path, field + ".target");
                string operation = PanelJson.String(b["operation"], _file, path, field + ".operation");
                if (operation.Length == 0) throw Fail(path, field + ".operation: must not be empty");
                object? argument = null;
                string? argumentNode = null;
                bool self = false, has = false;
                var a = b["argument"];
                // A missing argument and a null one both come out of the indexer as null, so they
                // are treated alike and leave HasArgument false.
                switch (PanelJson.Kind(a))
                {
                    case JsonValueKind.Null: break;
                    case JsonValueKind.True or JsonValueKind.False: argument = PanelJson.Bool(a, _file, path, field); has = true; break;
                    case JsonValueKind.Number:
                        float f = PanelJson.Float(a, _file, path, field + ".argument", -1e9f, 1e9f);
                        // Whole numbers become int so that they can reach int and enum parameters:
                        // 3 and 3.0 give int 3, while 2.5 stays a float. Without the cast to
                        // object, the conditional would turn the int back into a float before
                        // boxing it.
                        argument = f == MathF.Floor(f) && MathF.Abs(f) < 1e9f ? (object)(int)f : f;
                        has = true;
                        break;
                    case JsonValueKind.String:
                        string s = a!.GetValue<string>();
                        // "$self" sets a flag, "node:Popup/close" keeps the path "Popup/close" for
                        // CheckBindings to look up, and other text is passed as it stands.
                        if (s == SelfArgument) self = true;
                        else if (s.StartsWith(NodeTargetPrefix, StringComparison.Ordinal)) argumentNode = s[NodeTargetPrefix.Length..];
                        else argument = s;
                        has = true;
                        break;
                    default: throw Fail(path, field + ".argument: must be a number, true/false, text or \"" + SelfArgument + "\", not " + PanelJson.Describe(a));
                }
                result.Add(new PanelBinding(ev, target, operation, argument, self, has, argumentNode));
            }
            return result;
        }

        /// <summary>A node that uses a template: the template's node with the parameters filled in and the node's own fields on top.</summary>
        private JsonObject Expand(JsonObject use, string label)
        {
            // The file's own templates are searched before the library's, so a local one hides a
            // shared one of the same name.
            string name = PanelJson.String(use["template"], _file, label, "template");
            if (!_local.TryGetValue(name, out var template) && !_library.Templates.TryGetValue(name, out template))
                throw Fail(label, "template: no template named \"" + name + "\"");
            var given = use["params"] is { } p ? PanelJson.Object(p, _file, label, "params") : new JsonObject();
            foreach (var (k, _) in given)
                if (!template.Parameters.ContainsKey(k))
                    throw Fail(label, "params." + k + ": template \"" + name + "\" has no parameter \"" + k + "\" (" + string.Join(", ", template.Parameters.Keys) + ")");
            var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            foreach (var (k, fallback) in template.Parameters)
            {
                // A parameter whose fallback is null is required. One given as null does not fall
                // back to the default but fails like a missing one, so no entry in values is null.
                var v = given.ContainsKey(k) ? given[k] : fallback;
                if (v is null) throw Fail(label, "params: template \"" + name + "\" needs parameter \"" + k + "\"");
                values[k] = v;
            }
            // Substitute returns a fresh copy, so the changes below leave the stored template as
            // it was for its next use.
            var body = (JsonObject)Substitute(template.Node, values, label)!;
            foreach (var (k, v) in use)
            {
                // The use's own template and params are spent here and must not be copied. If the
                // body names a further template, those fields stay in it and drive the next round
                // in Node.
                if (k is "template" or "params") continue;
                // Children and bindings are added after the template's own; other fields replace
                // the template's value whole. Nodes are cloned because a JsonNode can have only
                // one parent, and adding one that already has a parent throws.
                if (k is "children" or "bindings" && body[k] is JsonArray mine && v is JsonArray extra)
                    foreach (var c in extra) mine.Add(c?.DeepClone());
                else body[k] = v?.DeepClone();
            }
            return body;
        }

        /// <summary>
        /// Copies a JSON tree and fills in placeholders in its text values; property names are
        /// copied unchanged. Params for an inner template are part of the tree, so outer values
        /// reach it this way. Each placeholder must name a key of values, which is read by indexer.
        /// </summary>
        private JsonNode? Substitute(JsonNode? n, Dictionary<string, JsonNode?> values, string label)
        {
            switch (n)
            {
                case JsonObject o:
                    var copy = new JsonObject();
                    foreach (var (k, v) in o) copy[k] = Substitute(v, values, label);
                    return copy;
                case JsonArray a:
                    var list = new JsonArray();
                    foreach (var v in a) list.Add(Substitute(v, values, label));
                    return list;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    string s = v.GetValue<string>();
                    var whole = PanelJson.Placeholder().Match(s);
                    // A text that is nothing but one placeholder takes the value with its JSON
                    // type, so a parameter of 3 arrives as a number and a list can be passed
                    // whole. Within longer text the value is written out: "Level " followed by the
                    // same placeholder becomes "Level 3".
                    if (whole.Success && whole.Length == s.Length) return values[whole.Groups[1].Value]?.DeepClone();
                    return JsonValue.Create(PanelJson.Placeholder().Replace(s, m =>
                    {
                        var value = values[m.Groups[1].Value];
                        return PanelJson.Kind(value) switch
                        {
                            JsonValueKind.String => value!.GetValue<string>(),
                            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value!.ToJsonString(),
                            _ => throw Fail(label, "params." + m.Groups[1].Value + ": a list or object cannot go inside a text"),
                        };
                    }));
                default:
                    return n?.DeepClone();
            }
        }

        /// <summary>Every binding's target must have a component that receives its operation with an argument that fits.</summary>
        public void CheckBindings(List<PanelNode> roots, PanelTargets targets)
        {
            // Holds each node of the file under its full path, so bindings can refer to nodes
            // anywhere in the tree, before or after their own.
            var byPath = new Dictionary<string, PanelNode>(StringComparer.Ordinal);
            Index(roots, byPath);
            foreach (var node in byPath.Values)
                for (int i = 0; i < node.Bindings.Count; i++)
                {
                    var b = node.Bindings[i];
                    string field = "bindings[" + i + "]";
                    var receivers = new List<Type>();
                    if (b.Target.StartsWith(NodeTargetPrefix, StringComparison.Ordinal))
                    {
                        string p = b.Target[NodeTargetPrefix.Length..];
                        if (!byPath.TryGetValue(p, out var tn)) throw Fail(node.Path, field + ".target: no node \"" + p + "\" in this file");
                        // Nodes are not built yet, so only component types listed in the file can
                        // receive here. A scene target already exists, and the components on its
                        // object are used instead.
                        receivers.AddRange(tn.Components);
                    }
                    else if (targets.TryGet(b.Target, out var go))
                        foreach (var c in go.components) receivers.Add(c.GetType());
                    else
                        throw Fail(node.Path, field + ".target: \"" + b.Target + "\" is not a target of this scene (" + string.Join(", ", targets.Names) + ", or node:PATH)");

                    if (b.ArgumentNode is { } an && !byPath.ContainsKey(an))
                        throw Fail(node.Path, field + ".argument: no node \"" + an + "\" in this file");
                    Type? parameter = null;
                    bool found = false;
                    // The first type that knows the operation decides the parameter the argument
                    // is checked against; types after it are not consulted.
                    foreach (var t in receivers)
                        if (MessageDispatcher.TryGetOperation(t, b.Operation, out parameter)) { found = true; break; }
                    if (!found) throw Fail(node.Path, field + ": nothing on \"" + b.Target + "\" receives \"" + b.Operation + "\"");
                    string? misfit = Misfit(b, node.Kind, parameter);
                    if (misfit is not null) throw Fail(node.Path, field + ".argument: " + misfit + " (operation \"" + b.Operation + "\")");
                }
        }

        private static void Index(IReadOnlyList<PanelNode> nodes, Dictionary<string, PanelNode> byPath)
        {
            foreach (var n in nodes)
            {
                byPath[n.Path] = n;
                Index(n.Children, byPath);
            }
        }

        /// <summary>Why the binding's argument cannot reach the parameter, or null when it fits.</summary>
        private static string? Misfit(PanelBinding b, PanelKind kind, Type? parameter)
        {
            if (b.ArgumentNode is not null)
            {
                if (parameter is null) return "the operation takes no argument";
                // A nullable parameter is judged by its underlying type, here and below. A node
                // reference fits a GameObject parameter or one of a component type.
                var np = Nullable.GetUnderlyingType(parameter) ?? parameter;
                return np == typeof(GameObject) || typeof(Component).IsAssignableFrom(np) ? null : "a node does not fit its " + parameter.Name + " parameter";
            }
            // With no argument written, a change event still supplies the control's value: bool
            // from a toggle, float from a slider. An operation without a parameter is therefore
            // refused for such a binding, while a click gives nothing and passes.
            Type? given = b.PassSelf ? typeof(GameObject) : b.HasArgument ? b.Argument?.GetType()
                        : b.Event == "change" ? (kind == PanelKind.Toggle ? typeof(bool) : typeof(float)) : null;
            if (parameter is null) return given is null ? null : "the operation takes no argument";
            if (given is null) return null; // the parameter's default
            var p = Nullable.GetUnderlyingType(parameter) ?? parameter;
            if (p.IsAssignableFrom(given)) return null;
            bool number = given == typeof(int) || given == typeof(float);
            // An int fits float, double, int and enum parameters, but a float fits only float and
            // double. So 3 can reach an int parameter and 2.5 cannot, nor can a slider's own
            // value, which counts as a float.
            if (number && (p == typeof(float) || p == typeof(double) || (p == typeof(int) && (given == typeof(int))) || (p.IsEnum && given == typeof(int))))
                return null;
            return "a " + given.Name + " does not fit its " + parameter.Name + " parameter";
        }
    }
}
