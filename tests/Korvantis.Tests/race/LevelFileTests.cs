/*
 * Checks how level files are parsed, rejected, cached and turned into game objects. Most tests
 * start from one valid text, Good, and use With to change a single thing in its JSON tree, so a
 * failure can be put down to that change. Rejections are checked through LevelFileException, which
 * carries the file, the field path and the reason. Tests that need files on disk write them to a
 * temporary directory, hand it to LevelLibrary and delete it in a finally block. The remaining
 * tests read the shipped files or inspect what LevelBuilder makes of the data.
 */
using System.Text.Json.Nodes;
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

public class LevelFileTests
{
    // a small level that passes every check; each case below breaks one thing
    private const string Good = """
    {
      "level": 3, "name": "test", "env_Num": 2, "ai_CarNum": 0, "autopilot_time_limit": 60,
      "player_start_pos": { "position": [0, 1, 0] },
      "ai_Car_spawnPos": { "position": [-4, 1, 10], "rotation": [0, 0, 0] },
      "Level_Win_Position": { "position": [0, 0, 90], "rotation": [0, 0, 0] },
      "materials": { "road": { "color": "#333333" }, "ramp": { "color": "#FF8800", "glossiness": 0.4 } },
      "pieces": [
        { "kind": "road", "position": [0, -0.5, 50], "size": [12, 1, 100], "material": "road" },
        { "kind": "ramp", "position": [0, 1, 60], "rotation": [-15, 0, 0], "size": [12, 1, 10], "material": "ramp" },
        { "kind": "wall", "position": [7, 0.5, 50], "size": [0.5, 2, 100], "material": "road" }
      ],
      "zones": [
        { "tag": "win", "position": [0, 0, 90], "size": [14, 6, 4] },
        { "tag": "checkPoint", "position": [0, 0, 30], "size": [14, 6, 3] },
        { "tag": "ramp", "position": [0, 0, 60], "rotation": [-15, 0, 0], "size": [12, 4, 9] },
        { "tag": "lose", "position": [0, -20, 50], "size": [300, 4, 300] }
      ],
      "waypoints": [ [0, 0, 10], { "position": [0, 0, 50], "speed": 120 }, [0, 0, 95] ],
      "Level_Ai_Cars": [ { "car": 0, "position": [3, 1, 40] } ],
      "handovers": [ { "position": [0, 0, 35], "size": [14, 6, 3], "collider_Id": 0, "newAI_WayPoint": 1 } ]
    }
    """;

    /// <summary>
    /// Returns Good as JSON text after one change to its tree. Good is parsed anew on each call, so
    /// no case sees the changes of another.
    /// </summary>
    private static string With(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Good)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    [Fact]
    public void A_good_file_is_read_whole()
    {
        var d = LevelFile.Parse(Good, "3.json", 3);
        Assert.Equal(2, d.env_Num);
        Assert.Equal(60f, d.AutopilotTimeLimit);
        Assert.Equal(3, d.Pieces.Count);
        // Ground is not written in the JSON; it comes out true for the road and false for the
        // wall.
        Assert.True(d.Pieces[0].Ground);
        Assert.False(d.Pieces[2].Ground); // walls are not driven on
        Assert.Equal(4, d.Zones.Count);
        // The second waypoint is an object with a speed, the other two are bare arrays. A bare
        // waypoint reads as speed 0, and the speeds stay in line with the waypoints.
        Assert.Equal(new[] { 0f, 120f, 0f }, d.WaypointSpeeds);
        Assert.Single(d.Level_Ai_Cars);
        Assert.Equal(1, d.Handovers[0].newAI_WayPoint);
        // a file that says nothing of them: a 3 s appearance and every arrow shown
        Assert.Equal(3f, d.AppearanceSeconds);
        Assert.Empty(d.HiddenArrows);

        // The same two fields given explicitly, to show that the values in the file replace the
        // defaults.
        var given = LevelFile.Parse(With(o => { o["appearance_seconds"] = 1.5; o["hidden_arrows"] = new JsonArray(1); }), "3.json", 3);
        Assert.Equal(1.5f, given.AppearanceSeconds);
        Assert.Equal(new[] { 1 }, given.HiddenArrows);
    }

    /// <summary>
    /// Each row holds the JSON, the exact field path expected and a part of the reason. Some ranges
    /// follow from Good itself: it has three waypoints, so a handover to waypoint 9 is told "from 0
    /// to 2". The limit cases keep the rest valid so that only the limit can trip: leading spaces
    /// are legal JSON, and the 5001 road pieces stand 30 m apart at 12 m wide, so they do not
    /// overlap.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "{ not json", "(file)", "not valid JSON" },
        new object[] { With(o => o.Remove("env_Num")), "env_Num", "missing" },
        new object[] { With(o => o["env_Num"] = 7), "env_Num", "from 0 to 4" },
        new object[] { With(o => o["level"] = 4), "level", "named for level 3" },
        new object[] { With(o => o["autopilot_time_limit"] = -5), "autopilot_time_limit", "from 1" },
        new object[] { With(o => o["ai_CarNum"] = 3), "ai_CarNum", "from 0 to 0" },
        new object[] { With(o => o["player_start_pos"]!["position"] = new JsonArray(0, 1)), "player_start_pos.position", "three numbers" },
        new object[] { With(o => o["materials"]!["road"]!["color"] = "red"), "materials.road.color", "#RRGGBB" },
        new object[] { With(o => o["pieces"]![1]!["kind"] = "loop"), "pieces[1].kind", "one of road, ramp" },
        new object[] { With(o => o["pieces"]![0]!["material"] = "gold"), "pieces[0].material", "names no material" },
        new object[] { With(o => o["pieces"]![2]!["size"] = new JsonArray(0.5, 0, 100)), "pieces[2].size", "above 0" },
        new object[] { With(o => o["zones"]![1]!["tag"] = "checkpoint"), "zones[1].tag", "one of win, lose, checkPoint" },
        new object[] { With(o => o["zones"]!.AsArray().RemoveAt(0)), "zones", "no zone tagged \"win\"" },
        new object[] { With(o => o["waypoints"] = new JsonArray(new JsonArray(0, 0, 1))), "waypoints", "at least 2" },
        new object[] { With(o => o["handovers"]![0]!["newAI_WayPoint"] = 9), "handovers[0].newAI_WayPoint", "from 0 to 2" },
        new object[] { With(o => o["appearance_seconds"] = 0), "appearance_seconds", "from 0.1" },
        new object[] { With(o => o["hidden_arrows"] = 1), "hidden_arrows", "list of arrow numbers" },
        new object[] { With(o => o["hidden_arrows"] = new JsonArray(0, 2)), "hidden_arrows[1]", "from 0 to 1" },
        new object[] { With(o => o["props"] = new JsonArray(new JsonObject { ["kind"] = "statue", ["position"] = new JsonArray(20, -28, 0), ["size"] = new JsonArray(2, 9, 2) })), "props[0].kind", "one of rock, tree, building" },
        new object[] { With(o => o["props"] = new JsonArray(new JsonObject { ["kind"] = "sign", ["position"] = new JsonArray(20, -28, 0), ["size"] = new JsonArray(5, 30, 0.3), ["color"] = "yellow" })), "props[0].color", "#RRGGBB" },
        new object[] { With(o => o["stunt"] = new JsonObject { ["position"] = new JsonArray(0, 0, 100) }), "stunt.name", "missing" },
        // limits
        new object[] { new string(' ', LevelFile.MaxFileBytes) + Good, "(file)", "more than 4194304" },
        new object[] { With(o => o["name"] = new string('x', 201)), "name", "longer than 200" },
        new object[] { With(o => o["Level_Ai_Cars"]![0]!["position"] = Nest(20)), "(file)", "not valid JSON" },
        new object[] { With(o => o["pieces"] = Copies(Piece(0), LevelFile.MaxPieces + 1, 30f)), "pieces", "at most 5000" },
        new object[] { With(o => o["waypoints"] = new JsonArray(Enumerable.Range(0, 10001).Select(i => (JsonNode)new JsonArray(0, 0, i)).ToArray())), "waypoints", "at most 10000" },
        new object[] { With(o => o["pieces"]![0]!["size"] = new JsonArray(14, 1, 99999)), "pieces[0].size", "at most 2000 m" },
        new object[] { With(o => o["zones"]![3]!["size"] = new JsonArray(30000, 4, 300)), "zones[3].size", "at most 20000 m" },
        // twenty copies a centimetre apart: each overlaps all the others
        new object[] { With(o => o["pieces"] = Copies(Piece(1), 20, 0.01f)), "pieces[0]", "overlaps more than 16 others" },
        new object[] { With(o => o["zones"] = Copies(o["zones"]![0]!, 20, 0.01f)), "zones[0]", "overlaps more than 16 others" },
    };

    /// <summary>
    /// DeepClone detaches the piece from the tree it was parsed in; a JsonNode that still has a
    /// parent cannot be added to another.
    /// </summary>
    private static JsonNode Piece(int i) => JsonNode.Parse(Good)!["pieces"]![i]!.DeepClone();

    /// <summary><paramref name="n"/> copies of a piece, each moved <paramref name="step"/> m along x from the last.</summary>
    private static JsonArray Copies(JsonNode piece, int n, float step)
    {
        // With a step of 0.01 the twenty copies span only 0.19 m, so each overlaps the 19 others,
        // above the limit of 16. The small shift also keeps them from being exact copies, which
        // would be merged instead of counted.
        var a = new JsonArray();
        for (int i = 0; i < n; i++)
        {
            var c = piece.DeepClone();
            // Sets x outright instead of adding to it. The pieces and the zone passed in stand at
            // x 0, so the first copy stays where the source was.
            c["position"]![0] = i * step;
            a.Add(c);
        }
        return a;
    }

    /// <summary>
    /// Wraps a valid position in further arrays. Nest(20) is 21 arrays deep and sits inside the
    /// car, the car list and the root object, 24 levels in all, where Good needs only 4. The case
    /// using it expects a refusal as invalid JSON, before any field is looked at.
    /// </summary>
    private static JsonNode Nest(int depth)
    {
        JsonNode n = new JsonArray(0, 0, 0);
        for (int i = 0; i < depth; i++) n = new JsonArray(n);
        return n;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_named_with_its_field_and_reason(string json, string field, string reason)
    {
        // The last argument is the level number the file is named for; the "level" field has to
        // agree with it.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "3.json", 3));
        Assert.Equal("3.json", e.File);
        // The path must match in full, index included, while the reason only has to contain the
        // given words, so its wording may grow.
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith("3.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void Exact_copies_are_merged_into_the_first_with_one_line()
    {
        // 400 copies of a piece on top of each other made ten frames take seconds
        var json = With(o =>
        {
            // Good has three pieces and four zones; this makes them 403 and 5 by repeating the
            // ramp piece and the checkpoint zone unchanged.
            var pieces = o["pieces"]!.AsArray();
            for (int i = 0; i < 400; i++) pieces.Add(Piece(1).DeepClone());
            o["zones"]!.AsArray().Add(o["zones"]![1]!.DeepClone());
        });
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            // The fixture has to exist before the load, because the merge message is looked for in
            // the log of its world.
            using var g = new GameFixture();
            File.WriteAllText(Path.Combine(dir.FullName, "3.json"), json);
            var d = LevelLibrary.TryLoad(3, dir.FullName)!;
            Assert.Equal(3, d.Pieces.Count);
            Assert.Equal(4, d.Zones.Count);
            // 400 pieces and one zone: both kinds of copy go into the same count.
            Assert.Equal(401, d.MergedCopies);
            // One line for all copies together, not one for each.
            Assert.Single(g.World.LogHistory.Lines, l => l.Message.Contains("3.json: 401 exact copies"));

            // a file over the size limit is refused before it is read
            File.WriteAllText(Path.Combine(dir.FullName, "4.json"), new string(' ', LevelFile.MaxFileBytes + 1));
            // The file is nothing but spaces, so it would fail as JSON too. Getting the size
            // reason shows that the size is checked first.
            var e = Assert.Throws<LevelFileException>(() => LevelFile.Load(Path.Combine(dir.FullName, "4.json")));
            Assert.Contains("more than 4194304", e.Reason);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_long_road_draws_its_markings_as_one_object_each()
    {
        using var g = new GameFixture();
        // 2000 m is the longest piece size the parser accepts, so this is the worst case for the
        // number of dashes.
        var data = LevelFile.Parse(With(o => o["pieces"]![0]!["size"] = new JsonArray(14, 1, 2000)), "3.json", 3);
        var root = EngineObject.Instantiate(LevelBuilder.Template(data, RaceCars.AiCars()));
        // The first child of "course" is the first entry in "pieces", the road that was just
        // lengthened.
        var road = root.transform.Find("course")!.GetChild(0).gameObject;
        var stripe = Assert.Single(road.GetComponentsInChildren<Korvantis.Engine.Rendering.MeshRenderer>(), r => r.name == "stripe");
        // 2000 m at one dash every 8 m gives 250 dashes, and so 6000 vertices in a single mesh.
        Assert.Equal(250 * 24, stripe.mesh!.vertices.Length); // a dash every 8 m, 24 corners a box
        Assert.Equal(2, road.GetComponentsInChildren<Korvantis.Engine.Rendering.MeshRenderer>().Length); // the road and its dashes
    }

    [Fact]
    public void Every_shipped_level_file_passes_its_checks()
    {
        int n = LevelLibrary.Count();
        // Without a lower bound, an empty or misplaced level folder would let the loop below pass
        // without checking anything.
        Assert.True(n >= 10, "only " + n + " level files");
        for (int i = 1; i <= n; i++)
        {
            var d = LevelFile.Load(LevelFile.PathFor(i));
            Assert.Equal(i, d.Number);
            // Stricter than the parser, which also accepts 0 for env_Num.
            Assert.InRange(d.env_Num, 1, 4);
        }
    }

    /// <summary>
    /// Pins values in the shipped files. 3 s with no hidden arrows is also what a file gets when it
    /// leaves both fields out, so levels 1, 2, 6 and 10 are the rows that depart from the defaults.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, new int[0])]
    [InlineData(2, 1f, new int[0])]
    [InlineData(3, 3f, new int[0])]
    [InlineData(6, 3f, new[] { 1 })]
    [InlineData(7, 3f, new int[0])]
    [InlineData(10, 3f, new[] { 0 })]
    public void Shipped_levels_keep_their_appearance_time_and_hidden_arrows(int level, float seconds, int[] hidden)
    {
        var d = LevelFile.Load(LevelFile.PathFor(level));
        Assert.Equal(seconds, d.AppearanceSeconds);
        Assert.Equal(hidden, d.HiddenArrows);
    }

    [Fact]
    public void A_rejected_level_leaves_its_slot_empty_and_nothing_of_it_is_built()
    {
        using var g = new GameFixture();
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            // The number is changed along with the file name, since a level that disagrees with
            // its file is rejected.
            File.WriteAllText(Path.Combine(dir.FullName, "1.json"), Good.Replace("\"level\": 3", "\"level\": 1"));
            File.WriteAllText(Path.Combine(dir.FullName, "2.json"), With(o => { o["level"] = 2; o["pieces"]![0]!["material"] = "gold"; }));
            // Counted after the fixture is up and before the templates are made, so the later
            // comparison covers both the accepted and the rejected level.
            int before = g.World.Objects.Count;
            var list = LevelLibrary.Templates(RaceCars.AiCars(), dir.FullName);
            // The list is indexed by level number: slot 0 stays null, slot 1 holds the good level
            // and slot 2 is null for the rejected one. A bad file therefore does not shift the
            // levels after it.
            Assert.Equal(3, list.Count);
            Assert.Null(list[0]);
            Assert.NotNull(list[1]);
            Assert.Null(list[2]);
            // Even the accepted level adds nothing to the world's objects: a template becomes part
            // of the world only when it is instantiated.
            Assert.Equal(before, g.World.Objects.Count);
            Assert.Contains(g.World.LogHistory.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("2.json: pieces[0].material: names no material"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_race_reads_a_level_again_only_when_its_file_changed()
    {
        using var g = new GameFixture();
        var dir = Directory.CreateTempSubdirectory("levels");
        try
        {
            var one = Path.Combine(dir.FullName, "1.json");
            File.WriteAllText(one, Good.Replace("\"level\": 3", "\"level\": 1"));
            File.WriteAllText(Path.Combine(dir.FullName, "2.json"), With(o => { o["level"] = 2; o["pieces"]![0]!["material"] = "gold"; }));
            var first = LevelLibrary.TryLoadKept(1, dir.FullName);
            // An unchanged file must give back the very same instance, not merely equal data.
            Assert.Same(first, LevelLibrary.TryLoadKept(1, dir.FullName));

            // The new name is three characters longer, so the file changes in length as well as in
            // content.
            File.WriteAllText(one, Good.Replace("\"level\": 3", "\"level\": 1").Replace("\"test\"", "\"renamed\""));
            var changed = LevelLibrary.TryLoadKept(1, dir.FullName);
            Assert.NotSame(first, changed);
            Assert.Equal("renamed", changed!.Name);

            // a rejected file is not kept: it is read, and reported, every time
            Assert.Null(LevelLibrary.TryLoadKept(2, dir.FullName));
            Assert.Null(LevelLibrary.TryLoadKept(2, dir.FullName));
            // Two failed loads leave two error lines. Were the rejection remembered, the second
            // call would return null without logging.
            Assert.Equal(2, g.World.LogHistory.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("2.json: pieces[0].material")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_built_level_carries_its_descriptor_zones_on_their_layers_and_a_switched_off_ai_car()
    {
        using var g = new GameFixture();
        var data = LevelFile.Parse(Good, "3.json", 3);
        // The template is instantiated first, as the tag lookups below search for objects in the
        // world.
        var root = EngineObject.Instantiate(LevelBuilder.Template(data, RaceCars.AiCars()));
        var script = root.GetComponent<Vehicle_LevelScript>()!;
        Assert.Equal("Car_Level", root.tag);
        // The spawn point comes through as a position in the built level, equal to ai_Car_spawnPos
        // in the JSON.
        Assert.Equal(new System.Numerics.Vector3(-4, 1, 10), script.ai_Car_spawnPos!.position);
        Assert.Equal(2, script.env_Num);
        Assert.Equal(LayerMask.Zone, GameObject.FindWithTag("win")!.layer);
        // Ramp zones go on a layer of their own, unlike the win zone above, so code that filters
        // by LayerMask.Zone alone does not meet them.
        Assert.Equal(LevelBuilder.SensorZoneLayer, GameObject.FindWithTag("ramp")!.layer);
        // a "Ground" zone lies over each of the two drivable pieces, none over the wall
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ground").Length);
        // Assert.Single returns the one car, so the checks below also prove that there is exactly
        // one.
        var ai = Assert.Single(script.Level_Ai_Cars);
        // A laid-out car waits with its status and driver off and its body kinematic, so physics
        // does not move it. A handover later turns these around.
        Assert.False(ai.GetComponent<CarStatus>()!.enabled);
        Assert.True(ai.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(ai.GetComponent<Korvantis.Platform.AI.AIWaypointDriver>()!.enabled);
    }
}
