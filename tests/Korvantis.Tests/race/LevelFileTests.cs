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
        Assert.True(d.Pieces[0].Ground);
        Assert.False(d.Pieces[2].Ground); // walls are not driven on
        Assert.Equal(4, d.Zones.Count);
        Assert.Equal(new[] { 0f, 120f, 0f }, d.WaypointSpeeds);
        Assert.Single(d.Level_Ai_Cars);
        Assert.Equal(1, d.Handovers[0].newAI_WayPoint);
        // a file that says nothing of them: a 3 s appearance and every arrow shown
        Assert.Equal(3f, d.AppearanceSeconds);
        Assert.Empty(d.HiddenArrows);

        var given = LevelFile.Parse(With(o => { o["appearance_seconds"] = 1.5; o["hidden_arrows"] = new JsonArray(1); }), "3.json", 3);
        Assert.Equal(1.5f, given.AppearanceSeconds);
        Assert.Equal(new[] { 1 }, given.HiddenArrows);
    }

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
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_named_with_its_field_and_reason(string json, string field, string reason)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "3.json", 3));
        Assert.Equal("3.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith("3.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void Every_shipped_level_file_passes_its_checks()
    {
        int n = LevelLibrary.Count();
        Assert.True(n >= 10, "only " + n + " level files");
        for (int i = 1; i <= n; i++)
        {
            var d = LevelFile.Load(LevelFile.PathFor(i));
            Assert.Equal(i, d.Number);
            Assert.InRange(d.env_Num, 1, 4);
        }
    }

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
            File.WriteAllText(Path.Combine(dir.FullName, "1.json"), Good.Replace("\"level\": 3", "\"level\": 1"));
            File.WriteAllText(Path.Combine(dir.FullName, "2.json"), With(o => { o["level"] = 2; o["pieces"]![0]!["material"] = "gold"; }));
            int before = g.World.Objects.Count;
            var list = LevelLibrary.Templates(RaceCars.AiCars(), dir.FullName);
            Assert.Equal(3, list.Count);
            Assert.Null(list[0]);
            Assert.NotNull(list[1]);
            Assert.Null(list[2]);
            Assert.Equal(before, g.World.Objects.Count);
            Assert.Contains(g.World.LogHistory.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("2.json: pieces[0].material: names no material"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_built_level_carries_its_descriptor_zones_on_their_layers_and_a_switched_off_ai_car()
    {
        using var g = new GameFixture();
        var data = LevelFile.Parse(Good, "3.json", 3);
        var root = EngineObject.Instantiate(LevelBuilder.Template(data, RaceCars.AiCars()));
        var script = root.GetComponent<Vehicle_LevelScript>()!;
        Assert.Equal("Car_Level", root.tag);
        Assert.Equal(new System.Numerics.Vector3(-4, 1, 10), script.ai_Car_spawnPos!.position);
        Assert.Equal(2, script.env_Num);
        Assert.Equal(LayerMask.Zone, GameObject.FindWithTag("win")!.layer);
        Assert.Equal(LevelBuilder.SensorZoneLayer, GameObject.FindWithTag("ramp")!.layer);
        // a "Ground" zone lies over each of the two drivable pieces, none over the wall
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ground").Length);
        var ai = Assert.Single(script.Level_Ai_Cars);
        Assert.False(ai.GetComponent<CarStatus>()!.enabled);
        Assert.True(ai.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(ai.GetComponent<Korvantis.Platform.AI.AIWaypointDriver>()!.enabled);
    }
}
