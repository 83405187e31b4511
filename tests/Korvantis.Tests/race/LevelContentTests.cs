using Korvantis.Engine;
using Korvantis.Platform.AI;

namespace Korvantis.Tests.Race;

/// <summary>What each of the first ten levels teaches, and that the AI car can drive every one of them.</summary>
public class LevelContentTests
{
    private static int Count(LevelData d, string tag) { int n = 0; foreach (var z in d.Zones) if (z.Tag == tag) n++; return n; }
    private static int Pieces(LevelData d, string kind) { int n = 0; foreach (var p in d.Pieces) if (p.Kind == kind) n++; return n; }

    [Fact]
    public void The_first_level_is_gentle_and_the_later_ones_add_checkpoints_fail_zones_time_zones_and_ramp_rides()
    {
        var first = LevelFile.Load(LevelFile.PathFor(1));
        Assert.Equal(1, Pieces(first, "kicker"));
        Assert.Equal(0, Count(first, "ramp"));
        Assert.Equal(0, Count(first, "checkPoint"));

        for (int level = 2; level <= 10; level++)
        {
            var d = LevelFile.Load(LevelFile.PathFor(level));
            Assert.True(Count(d, "checkPoint") >= 2, "level " + level + " has too few checkpoints");
            Assert.True(Count(d, "lose") >= 2, "level " + level + " has no fail zone in the course");
            Assert.True(Count(d, "XP") >= 1, "level " + level + " has no XP pickup");
            if (level < 3) continue;
            Assert.True(Count(d, "ramp") >= 1 && Pieces(d, "ramp") >= 1, "level " + level + " has no ramp ride");
            Assert.True(Count(d, "time2") >= 1 && Count(d, "time1") >= Count(d, "time2"), "level " + level + " leaves the game sped up");
        }
    }
}

/// <summary>The AI car can drive every level to its finish (run by the shard classes below, so the levels drive side by side).</summary>
public abstract class AiCarEveryLevel<TShard> where TShard : ILevelShard
{
    public static IEnumerable<object[]> Levels() => LevelShards.Of(TShard.Index);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_ai_car_drives_the_level_to_its_finish(int level)
    {
        var data = LevelFile.Load(LevelFile.PathFor(level));
        using var g = new GameFixture();
        var rig = new RaceRig(g, level);
        rig.HoldFire(); // the player's car waits at the start: its weapon would end the AI car's run
        rig.Starter.start_the_game();
        var ai = rig.Starter.AI_car!;
        var driver = ai.GetComponent<AIWaypointDriver>()!;
        var finish = rig.Starter.Level_Script!.Level_Win_Position!.position;
        bool arrived = g.Host.RunUntil(() => System.Numerics.Vector3.Distance(ai.transform.position, finish) < 15f, data.AutopilotTimeLimit);
        Assert.True(arrived, "the AI car is at " + ai.transform.position + " going " + ai.GetComponent<Korvantis.Platform.Vehicles.VehicleController>()!.speed + " to waypoint " + driver.currentWaypoint + " after " + driver.resets + " resets; the finish is at " + finish);
        Assert.Equal(0, driver.resets);
    }
}

public sealed class AiCarEveryLevel0 : AiCarEveryLevel<LevelShard0> { }
public sealed class AiCarEveryLevel1 : AiCarEveryLevel<LevelShard1> { }
public sealed class AiCarEveryLevel2 : AiCarEveryLevel<LevelShard2> { }
public sealed class AiCarEveryLevel3 : AiCarEveryLevel<LevelShard3> { }
public sealed class AiCarEveryLevel4 : AiCarEveryLevel<LevelShard4> { }
public sealed class AiCarEveryLevel5 : AiCarEveryLevel<LevelShard5> { }
public sealed class AiCarEveryLevel6 : AiCarEveryLevel<LevelShard6> { }
public sealed class AiCarEveryLevel7 : AiCarEveryLevel<LevelShard7> { }
