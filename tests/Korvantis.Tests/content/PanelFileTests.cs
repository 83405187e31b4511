/*
 * Checks how panel files in JSON become UI nodes, from the text through styles, templates,
 * components, clips and bindings to working buttons. Most tests start from one good file, change a
 * single thing with Edit, and load it through PanelBuilder against a scene object whose PanelProbe
 * records the calls it gets. A file with any fault must build nothing and log one error line
 * naming the file, the node and the reason. Two tests call PanelFile.Parse directly, where the
 * same kind of fault comes out as a PanelFileException. The last class loads the game's real
 * scenes with the same expectations.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CsCheck;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.Content;

/// <summary>A scene object a panel binds to; records what it received.</summary>
internal sealed class PanelProbe : Component
{
    /// <summary>
    /// One entry per call, in order of arrival, with the argument written out, so one list
    /// comparison checks which operations ran, their order and their values.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// A binding finds these methods by name, and the parameter type limits what it may pass. This
    /// int is why the broken cases for "pick" mention an Int32 parameter.
    /// </summary>
    public void pick(int choice) => Calls.Add("pick " + choice);
    public void sound(GameObject button) => Calls.Add("sound " + button.name);
    /// <summary>
    /// The invariant culture keeps 0.25 from being written as 0,25 on a machine with other regional
    /// settings.
    /// </summary>
    public void volume(float v) => Calls.Add("volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void close() => Calls.Add("close");
    public void hide(GameObject panel) => Calls.Add("hide " + panel.name);
    public void price(Text label) => Calls.Add("price " + label.text);
}

public sealed class PanelFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test, and each row of a
    /// theory, gets its own world and an empty log.
    /// </summary>
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Shared by the tests, so treat it as read-only. A style with a base takes over the base's
    /// fields and replaces its own: heading_dim keeps the size and bold of heading and changes only
    /// the colour. A template parameter whose default is null must be given by the node, while y
    /// falls back to 60. In chime_button the argument $self passes the button itself to the
    /// operation.
    /// </summary>
    private static readonly PanelLibrary Library = new(
        PanelLibrary.ParseStyles("""
        { "styles": {
            "heading": { "font_size": "heading", "color": "gold", "bold": true },
            "heading_dim": { "base": "heading", "color": "text_dim" },
            "button_secondary": { "color": "secondary" } } }
        """, "styles.json"),
        PanelLibrary.ParseTemplates("""
        { "templates": {
            "heading": { "params": { "text": null, "y": 60 },
                         "node": { "name": "Heading", "kind": "label", "anchor": "top", "position": [0, "{y}"], "size": [500, 60],
                                   "style": "heading", "key": "{text}" } },
            "chime_button": { "params": { "style": "button_secondary" },
                              "node": { "name": "button", "kind": "button", "style": "{style}",
                                        "bindings": [ { "target": "scene", "operation": "sound", "argument": "$self" } ] } } } }
        """, "templates.json"));

    // A panel that passes every check; each broken case below changes one thing in it.
    private const string Good = """
    {
      "nodes": [
        { "name": "dialog", "kind": "screen", "active": false, "children": [
          { "name": "Card", "kind": "card", "size": [600, 400], "children": [
            { "template": "heading", "params": { "text": "RATE US" } },
            { "name": "Body", "kind": "label", "anchor": "top", "position": [0, 120], "size": [500, 80], "style": "heading_dim", "font_size": 20, "text": "99%" },
            { "template": "chime_button", "name": "ok_btn", "text": "OK", "anchor": "bottom", "position": [0, -40], "size": [240, 76],
              "bindings": [ { "target": "scene", "operation": "pick", "argument": 2 } ] },
            { "name": "volume", "kind": "slider", "anchor": "bottom", "position": [0, -140], "size": [300, 40], "value": 0.5,
              "bindings": [ { "target": "scene", "operation": "volume" } ] }
          ] }
        ] },
        { "name": "hud", "kind": "plate", "anchor": "top_left", "position": [10, 10], "size": [200, 60], "children": [
          { "name": "bar", "kind": "bar", "size": [180, 20], "color": "success" }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Parses a fresh tree on each call, so one case's change cannot leak into another, and returns
    /// it as text because the loader takes text.
    /// </summary>
    private static string Edit(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Good)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Returns the live node inside the tree, so changing it changes the file that Edit writes out.
    /// </summary>
    private static JsonObject Dialog(JsonObject root) => root["nodes"]![0]!.AsObject();

    // one clip of half a second with the one track given
    private static JsonNode Clips(string track) => JsonNode.Parse("[ { \"name\": \"pulse\", \"length\": 0.5, \"tracks\": [ { " + track + " } ] } ]")!;
    /// <summary>
    /// Picks a child of the Card by position: 0 is the heading template, 1 Body, 2 ok_btn and 3 the
    /// volume slider. Reordering the children in Good would silently point the broken cases at
    /// other nodes.
    /// </summary>
    private static JsonObject CardChild(JsonObject root, int i) => root["nodes"]![0]!["children"]![0]!["children"]![i]!.AsObject();

    /// <summary>
    /// Bindings name their target by a key, here "scene", and the loader can only reach objects
    /// listed in these targets.
    /// </summary>
    private (GameObject scene, PanelProbe probe, PanelTargets targets) Scene()
    {
        var scene = new GameObject("scene");
        var probe = scene.AddComponent<PanelProbe>();
        return (scene, probe, new PanelTargets { { "scene", scene } });
    }

    [Fact]
    public void A_good_file_builds_its_nodes_looks_templates_and_bindings()
    {
        var (_, probe, targets) = Scene();
        var canvas = Ui.Canvas("Canvas");
        var panel = PanelBuilder.Load(Good, "good.json", canvas, targets, Library);
        Assert.True(panel.Loaded);
        Assert.DoesNotContain(_g.World.LogHistory.Lines, l => l.Level == LogLevel.Error);

        // Find reaches nodes that are hidden, so a panel can be inspected before it is shown.
        Assert.False(panel.Find("dialog")!.activeSelf);
        var heading = panel.Get<Text>("dialog/Card/Heading")!;
        Assert.Equal(("RATE US", UiStyle.HeadingSize, UiStyle.Gold, FontStyle.Bold), (heading.text, heading.fontSize, heading.color, heading.fontStyle));
        Assert.NotNull(heading.GetComponent<Langauge_Changer_UI_Text>()); // a key is translated
        Assert.Equal(60f, heading.GetComponent<RectTransform>()!.anchoredPosition.Y); // the template's default parameter

        // the style's base, the style, then the node's own field
        var body = panel.Get<Text>("dialog/Card/Body")!;
        // Each value comes from a different layer: 20 from the node, the dim colour from
        // heading_dim, and bold from its base, heading.
        Assert.Equal((20, UiStyle.TextDim, FontStyle.Bold), (body.fontSize, body.color, body.fontStyle));
        Assert.Null(body.GetComponent<Langauge_Changer_UI_Text>()); // plain text stays as written

        Assert.Equal("OK", panel.Get<Text>("dialog/Card/ok_btn/Text")!.text); // a part the button kind builds itself
        Assert.Equal(UiStyle.Secondary, panel.Get<Image>("dialog/Card/ok_btn")!.color);
        Assert.Equal(UiStyle.Success, panel.Get<Image>("hud/bar/Fill")!.color);

        // The file builds the dialog hidden, so it is shown before its controls are used.
        panel.Find("dialog")!.SetActive(true);
        Assert.True(panel.Get<Button>("dialog/Card/ok_btn")!.Click());
        // The slider's binding gives no argument, so the operation receives the slider's new
        // value.
        panel.Get<Slider>("dialog/Card/volume")!.value = 0.25f;
        // the template's binding comes first, then the node's own
        Assert.Equal(["sound ok_btn", "pick 2", "volume 0.25"], probe.Calls);

        // On a loaded panel a mistyped path throws, so the mistake shows up at once instead of as
        // a null later on.
        Assert.Throws<KeyNotFoundException>(() => panel.Find("dialog/Crad"));
    }

    /// <summary>
    /// Each row holds the file text, the node path expected in the message, and part of the reason.
    /// "(file)" stands where the fault belongs to no node, and "[0]" is a child's position, used
    /// when a template fails before it has given the node a name. Bindings are counted after the
    /// template's own: the edit changes entry 0 of ok_btn, but chime_button puts its binding first,
    /// so the message says bindings[1].
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        { "{ \"nodes\": [ { \"name\": \"a\", ", "(file)", "is not valid JSON" },
        { Edit(o => Dialog(o)["kind"] = "popup"), "dialog", "kind: unknown kind \"popup\"" },
        { Edit(o => CardChild(o, 1)["style"] = "body_huge"), "dialog/Card/Body", "style: unknown style \"body_huge\"" },
        { Edit(o => CardChild(o, 1)["color"] = "#FF0000"), "dialog/Card/Body", "color: \"#FF0000\" is not a palette colour" },
        { Edit(o => CardChild(o, 2)["bindings"]![0]!["operation"] = "pik"), "dialog/Card/ok_btn", "bindings[1]: nothing on \"scene\" receives \"pik\"" },
        { Edit(o => CardChild(o, 2)["bindings"]![0]!["argument"] = true), "dialog/Card/ok_btn", "bindings[1].argument: a Boolean does not fit its Int32 parameter" },
        { Edit(o => CardChild(o, 2)["bindings"]![0]!["target"] = "menu"), "dialog/Card/ok_btn", "bindings[1].target: \"menu\" is not a target of this scene" },
        { Edit(o => CardChild(o, 3)["bindings"]![0]!["operation"] = "close"), "dialog/Card/volume", "bindings[0].argument: the operation takes no argument" },
        { Edit(o => CardChild(o, 0)["params"]!["txt"] = "X"), "dialog/Card/[0]", "params.txt: template \"heading\" has no parameter \"txt\"" },
        { Edit(o => CardChild(o, 0)["params"] = new JsonObject()), "dialog/Card/[0]", "params: template \"heading\" needs parameter \"text\"" },
        { Edit(o => CardChild(o, 0)["params"]!["y"] = "high"), "dialog/Card/Heading", "position[1]: must be a number" },
        { Edit(o => CardChild(o, 0)["template"] = "title"), "dialog/Card/[0]", "template: no template named \"title\"" },
        { Edit(o => CardChild(o, 1)["name"] = "ok_btn"), "dialog/Card/ok_btn", "name: another node beside it is also called \"ok_btn\"" },
        { Edit(o => CardChild(o, 1)["positon"] = new JsonArray(0, 0)), "dialog/Card/Body", "unknown field \"positon\"" },
        { Edit(o => CardChild(o, 1).Remove("size")), "dialog/Card/Body", "size: missing" },
        { Edit(o => Dialog(o)["components"] = new JsonArray("Rigidbody")), "dialog", "components[0]: \"Rigidbody\" is not a component of the game" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "popup_scaling", ["sped"] = 2 })), "dialog", "components[0].sped: popup_scaling has no field \"sped\"" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "popup_scaling", ["speed"] = "fast" })), "dialog", "components[0].speed: must be a number" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "popup_scaling", ["curve"] = "bouncy" })), "dialog", "unknown components[0].curve \"bouncy\"" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "curveMove", ["next_obj"] = new JsonArray() })), "dialog", "curveMove.next_obj is set by the scene" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["speed"] = 2 })), "dialog", "components[0].type: must be text" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "popup_scaling", ["hit_sound"] = "../../prefs" })), "dialog", "components[0].hit_sound: no sound \"../../prefs\" in assets/sounds" },
        { Edit(o => Dialog(o)["components"] = new JsonArray(new JsonObject { ["type"] = "popup_scaling", ["sound_end_effect"] = "confetti" })), "dialog", "components[0].sound_end_effect: no effect \"confetti\" in effects.json (there are: reward_burst)" },
        { Edit(o => Dialog(o)["clips"] = Clips("\"property\": \"scale\", \"path\": \"Card/Bdy\", \"keys\": [[0, 1]]")), "dialog", "clips[0].tracks[0].path: \"Card/Bdy\" is not a node below this one" },
        { Edit(o => Dialog(o)["clips"] = Clips("\"property\": \"colour\", \"keys\": [[0, 1]]")), "dialog", "unknown clips[0].tracks[0].property \"colour\"" },
        { Edit(o => Dialog(o)["clips"] = Clips("\"property\": \"scale\", \"keys\": [[0.2, 1], [0.1, 2]]")), "dialog", "clips[0].tracks[0].keys[1]: times must rise" },
        { Edit(o => Dialog(o)["clips"] = Clips("\"property\": \"scale\", \"keys\": [[0, 1], [0.9, 2]]")), "dialog", "clips[0].tracks[0].keys[1]: time 0.9 is outside the clip's 0 to 0.5" },
        { new string(' ', PanelJson.MaxFileChars + 1), "(file)", "the limit is" },
        { Edit(o => CardChild(o, 2)["bindings"]![0]!["argument"] = "node:dialog/Crad"), "dialog/Card/ok_btn", "bindings[1].argument: no node \"dialog/Crad\" in this file" },
        { Edit(o => CardChild(o, 2)["bindings"]![0]!["argument"] = "node:dialog"), "dialog/Card/ok_btn", "bindings[1].argument: a node does not fit its Int32 parameter" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_one_line_naming_file_and_node_and_builds_nothing(string json, string node, string reason)
    {
        var (_, _, targets) = Scene();
        var canvas = Ui.Canvas("Canvas");
        var broken = PanelBuilder.Load(json, "broken.json", canvas, targets, Library);
        // A good file goes onto the same canvas after the broken one, which shows that a rejected
        // file does not stop later loads. The single error expected below also means that the good
        // file logs none.
        var other = PanelBuilder.Load(Good, "good.json", canvas, targets, Library);

        var errors = _g.World.LogHistory.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        var line = Assert.Single(errors);
        Assert.StartsWith("panel file rejected: broken.json: " + node + ": ", line);
        Assert.Contains(reason, line);
        Assert.False(broken.Loaded);
        // On a rejected panel Find returns null for a path and does not throw, so code holding
        // such a panel can carry on.
        Assert.Null(broken.Find("dialog"));
        // only the good file's two top-level nodes were built
        Assert.True(other.Loaded);
        Assert.Equal(["dialog", "hud"], canvas.transform.children.Select(c => c.gameObject.name));
    }

    [Fact]
    public void A_component_entry_may_set_the_components_own_fields()
    {
        var (_, _, targets) = Scene();
        // A component entry can be a bare type name or an object with a type and values for its
        // fields. Both forms are mixed in one list here.
        var json = Edit(o => Dialog(o)["components"] = new JsonArray(
            "call_on_show",
            new JsonObject { ["type"] = "curveMove", ["quickSlideDistance"] = new JsonArray(0, 300), ["speed"] = 2.5, ["effect_completed_msg"] = true, ["curve"] = "linear" }));
        var panel = PanelBuilder.Load(json, "moving.json", Ui.Canvas("Canvas"), targets, Library);
        var move = panel.Get<curveMove>("dialog")!;
        // The two-number array fills X and Y and leaves Z at 0. The linear curve is recognised by
        // giving back its input, 0.25 for 0.25.
        Assert.Equal((new System.Numerics.Vector3(0, 300, 0), 2.5f, true, 0.25f), (move.quickSlideDistance, move.speed, move.effect_completed_msg, move.curve!.Evaluate(0.25f)));
        Assert.NotNull(panel.Get<call_on_show>("dialog"));
    }

    [Fact]
    public void A_node_may_carry_clips_which_fade_plays_on_a_binding_and_a_shown_clip_plays_each_showing()
    {
        var (_, _, targets) = Scene();
        var json = Edit(o =>
        {
            // Adds two clips to the dialog: "in" starts by itself when the dialog is shown, while
            // "pulse" waits until it is asked for. Track paths are relative to the node that
            // carries the clips.
            var dialog = Dialog(o);
            dialog["clips"] = JsonNode.Parse("""
                [ { "name": "in", "length": 0.5, "play": true, "tracks": [ { "path": "Card/Body", "property": "alpha", "keys": [[0, 0], [0.5, 1]] } ] },
                  { "name": "pulse", "length": 0.4, "tracks": [ { "path": "Card", "property": "scale", "keys": [[0, 1], [0.2, 1.2], [0.4, 1]] } ] } ]
                """);
            dialog["components"] = new JsonArray(new JsonObject { ["type"] = "fade", ["anim_name"] = "pulse" });
            // Added after the existing bindings, so a click runs sound, pick and then fade_in. The
            // target "node:dialog" points at a node of this same file and not at a scene object.
            CardChild(o, 2)["bindings"]!.AsArray().Add(new JsonObject { ["target"] = "node:dialog", ["operation"] = "fade_in" });
        });
        var panel = PanelBuilder.Load(json, "clips.json", Ui.Canvas("Canvas"), targets, Library);
        Assert.True(panel.Loaded);
        var dialog = panel.Find("dialog")!;
        var card = panel.Find("dialog/Card")!;
        var body = panel.Get<Text>("dialog/Card/Body")!;
        // Sorted before comparing, so the test does not depend on the order in which the clips are
        // stored.
        Assert.Equal(["in", "pulse"], dialog.GetComponent<Animation>()!.clips.Select(c => c.name).Order());

        dialog.SetActive(true);
        _g.Host.RunFrames(1);
        // The alpha rises from 0 to 1 in 0.5 s, so a value up to 0.2 means that no more than about
        // 0.1 s of the clip has played.
        Assert.InRange(body.color.a, 0f, 0.2f); // fading in as it shows
        _g.Host.RunFor(0.6f);
        Assert.Equal(1f, body.color.a, 3);

        // the OK button's second binding asks fade for the pulse: the card swells and settles (on real time, paused or not)
        Time.timeScale = 0f;
        Assert.True(panel.Get<Button>("dialog/Card/ok_btn")!.Click());
        // The scale climbs from 1 to 1.2 over the first 0.2 s, so at 0.18 s it is close to its
        // peak, about 1.18 on a straight line. The wide range leaves room for easing and for a
        // frame of delay. The next 0.6 s runs well past the clip's end at 0.4 s.
        _g.Host.RunFor(0.18f);
        Assert.InRange(card.transform.localScale.X, 1.04f, 1.2f);
        _g.Host.RunFor(0.6f);
        Assert.Equal(1f, card.transform.localScale.X, 3);
    }

    // A price button that names its price label and the popup it closes; copies of it are made from data.
    private const string Shop = """
    {
      "templates": {
        "pack": { "params": { "id": null, "price": null, "x": 0 },
                  "node": { "name": "{id}", "kind": "card", "position": ["{x}", 0], "size": [200, 300], "children": [
                    { "name": "price", "kind": "label", "size": [180, 40], "text": "{price} COINS" },
                    { "name": "buy_btn", "kind": "button", "anchor": "bottom", "size": [180, 60], "key": "BUY",
                      "bindings": [ { "target": "scene", "operation": "price", "argument": "node:{id}/price" } ] } ] } }
      },
      "nodes": [
        { "name": "popup", "kind": "screen", "children": [
          { "name": "close_btn", "kind": "button", "size": [100, 60], "text": "X",
            "bindings": [ { "target": "scene", "operation": "hide", "argument": "node:popup" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_node_argument_passes_the_node_or_the_component_the_operation_takes_and_copies_come_from_data()
    {
        var (_, probe, targets) = Scene();
        var canvas = Ui.Canvas("Canvas");
        var panel = PanelBuilder.Load(Shop, "shop.json", canvas, targets, Library);
        // hide takes a GameObject, so "node:popup" passes the node itself. The price operation
        // below takes a Text, so the same kind of argument passes the label component found on the
        // node.
        Assert.True(panel.Get<Button>("popup/close_btn")!.Click());

        var list = Ui.Node(canvas, "list", Ui.Center, Vector2.Zero, new Vector2(800, 300));
        // Each copy has a name and its own parameter values. The first gives no x and uses the
        // template's default of 0, while the second sits at 210. The id is also filled in inside
        // the binding, so the button of pack_2 points at "node:pack_2/price" and not at its
        // neighbour's label.
        var packs = PanelBuilder.LoadCopies(Shop, "shop.json", "pack", list, targets,
            [new PanelCopy("pack_1") { { "id", "pack_1" }, { "price", 100 } }, new PanelCopy("pack_2") { { "id", "pack_2" }, { "price", 250 }, { "x", 210f } }], Library);
        Assert.True(packs.Loaded);
        Assert.Equal(["pack_1", "pack_2"], list.transform.children.Select(c => c.gameObject.name)); // only the copies, not the file's nodes
        Assert.Equal(210f, packs.Find("pack_2")!.GetComponent<RectTransform>()!.anchoredPosition.X);
        Assert.True(packs.Get<Button>("pack_2/buy_btn")!.Click());
        Assert.Equal(["hide popup", "price 250 COINS"], probe.Calls);

        // a copy is checked like a file: one bad value rejects every copy, naming the copy's node
        var bad = Ui.Node(canvas, "bad", Ui.Center, Vector2.Zero, new Vector2(800, 300));
        // The first copy is valid and only the second has text where its x needs a number. The
        // list must still stay empty, because the copies are accepted or rejected together.
        var rejected = PanelBuilder.LoadCopies(Shop, "shop.json", "pack", bad, targets,
            [new PanelCopy("pack_1") { { "id", "pack_1" }, { "price", 100 } }, new PanelCopy("pack_2") { { "id", "pack_2" }, { "price", 5 }, { "x", "left" } }], Library);
        Assert.False(rejected.Loaded);
        Assert.Empty(bad.transform.children);
        // The log covers the whole test, so a single error also shows that the two earlier loads
        // reported nothing.
        var line = Assert.Single(_g.World.LogHistory.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.StartsWith("panel file rejected: shop.json: pack_2: position[0]: must be a number", line);
    }

    [Fact]
    public void Nesting_and_template_loops_are_bounded()
    {
        var (_, _, targets) = Scene();
        // Builds the tree from the inside out: each turn wraps what exists so far in another
        // panel. The loop runs MaxDepth + 2 times around the leaf, which takes the nesting past
        // the limit.
        JsonObject deep = new() { ["name"] = "leaf", ["kind"] = "panel", ["anchor"] = "fill" };
        for (int i = 0; i <= PanelFile.MaxDepth + 1; i++)
            deep = new JsonObject { ["name"] = "n" + i, ["kind"] = "panel", ["anchor"] = "fill", ["children"] = new JsonArray(deep) };
        var e = Assert.Throws<PanelFileException>(() => PanelFile.Parse(new JsonObject { ["nodes"] = new JsonArray(deep) }.ToJsonString(), "deep.json", targets, Library));
        Assert.Contains("nest deeper than", e.Reason);

        // Template a uses b and b uses a, so expanding them would never end. The limit on template
        // nesting stops it, and the node is reported as "[0]" because no name was ever reached.
        const string loop = """
        { "templates": { "a": { "node": { "template": "b" } }, "b": { "node": { "template": "a" } } },
          "nodes": [ { "template": "a" } ] }
        """;
        e = Assert.Throws<PanelFileException>(() => PanelFile.Parse(loop, "loop.json", targets, Library));
        Assert.Equal(("[0]", "template: templates nest deeper than " + PanelFile.MaxTemplateNesting), (e.Node, e.Reason));
    }

    [Fact]
    public void A_damaged_file_is_rejected_or_read_never_thrown_through()
    {
        var (_, _, targets) = Scene();
        // cut the good file short, or overwrite one character with JSON punctuation or a letter
        var gen = Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Int[0, Good.Length - 1], Gen.Char["{}[]\":,0aZ-"], Gen.Bool)
            .Select((at, end, c, cut) => cut ? Good[..Math.Min(at, end)] : Good[..at] + c + Good[(at + 1)..]);
        // A damaged file may still happen to be valid, so both a normal return and a
        // PanelFileException pass, and any other exception fails the sample. CsCheck runs samples
        // on several threads unless told otherwise, so Parse must only read the shared targets and
        // library.
        gen.Sample(json =>
        {
            try { PanelFile.Parse(json, "fuzz.json", targets, Library); }
            catch (PanelFileException) { }
        }, iter: 400);
    }
}

/// <summary>
/// Loads the game's own scenes with their real files, so a mistake in a shipped panel or a missing
/// translation key fails here before a player meets it.
/// </summary>
public class ShippedPanelTests
{
    [Theory]
    [InlineData(PreloadingScene.Name)]
    [InlineData(RaceScene.Name)]
    [InlineData(MainMenuScene.Name)]
    public void The_shipped_scenes_load_every_panel_file_and_know_every_language_key(string scene)
    {
        using var g = new GameFixture(startScene: scene);
        g.Start();
        g.Host.RunFrames(2);
        // Compares the joined messages with an empty text, so a failure prints the rejected files
        // and their reasons and not just a count.
        Assert.Equal("", string.Join("\n", g.World.LogHistory.Lines.Where(l => l.Message.Contains("panel file rejected")).Select(l => l.Message)));

        // The keys are read from the English file, so a key found only in another language counts
        // as missing.
        var known = System.Xml.Linq.XDocument.Load(Path.Combine(LanguageFile.AssetsFolder, "en.xml")).Root!.Elements()
            .Select(e => (string?)e.Attribute("key")).ToHashSet();
        var missing = new List<string>();
        // Hidden labels are included because many panels start out inactive. For a label that
        // keeps its original word the key is read from temp, since its visible text may already be
        // translated.
        foreach (var label in EngineObject.FindObjectsOfType<Langauge_Changer_UI_Text>(includeInactive: true))
        {
            // a label that has not been shown yet still holds its key as its text
            string key = label.save_orignal_word ? label.temp : label.GetComponent<Text>()!.text;
            if (!known.Contains(key)) missing.Add(label.name + ": " + key);
        }
        // Missing keys are collected over the whole scene first, so one run reports them together
        // with the labels that use them.
        Assert.Empty(missing);
    }
}
