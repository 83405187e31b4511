/*
 * Loads the shipped level files through LevelFile and holds their content to rules that differ by
 * mode: levels 1 to 30, 31 to 60 and 61 to 90. LevelContentTests gathers every level once per test
 * with All(), which fails first if any file is rejected, then counts pieces by kind and zones by
 * tag. AiCarEveryLevel goes further and drives each level in a running game, letting the AI car
 * steer itself from the start to the finish. Its levels are split among closed subclasses, one for
 * each shard type, which hold no code of their own.
 */
using Korvantis.Engine;
using Korvantis.Platform.AI;

namespace Korvantis.Tests.Race;

/// <summary>What the levels teach and ask mode by mode, and that the AI car can drive every one of them.</summary>
public class LevelContentTests
{
    /// <summary>Every level file found, read and checked; a broken one fails with its file, field and reason.</summary>
    private static List<LevelData> All()
    {
        // Index n - 1 holds level n, as long as no file was rejected. The tests below rely on that
        // when they slice by index.
        var all = new List<LevelData>();
        var broken = new List<string>();
        for (int i = 1; i <= LevelLibrary.Count(); i++)
        {
            // Only LevelFileException is collected, so one run reports all rejected files
            // together. Any other exception ends the test at once.
            try { all.Add(LevelFile.Load(LevelFile.PathFor(i))); }
            catch (LevelFileException e) { broken.Add(e.Message); }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        return all;
    }

    private static double RoadWidth(LevelData d)
    {
        // the straights' width: bends and platforms are wider on purpose
        var widths = new List<float>();
        // Only road pieces at least 40 m long along Z count.
        foreach (var p in d.Pieces) if (p.Kind == "road" && p.Size.Z >= 40) widths.Add(p.Size.X);
        widths.Sort();
        // The middle of the sorted widths, the upper one for an even count: 10, 10, 12, 14 gives
        // index 2, so 12. A median keeps one odd wide piece from moving the result. A level with
        // no long road gives 0.
        return widths.Count == 0 ? 0 : widths[widths.Count / 2];
    }

    [Fact]
    public void Every_level_names_its_stunt_is_dressed_with_props_and_is_a_course_of_its_own()
    {
        var all = All();
        Assert.Equal(90, all.Count);
        // Both dictionaries map what must be unique to the level that used it first, so a clash
        // can name both levels.
        var shapes = new Dictionary<string, int>();
        var stunts = new Dictionary<string, int>();
        foreach (var d in all)
        {
            Assert.True(d.Stunt is not null, "level " + d.Number + " names no stunt");
            // TryAdd returns false on a name already present and keeps the earlier number, which
            // the message then reads back.
            Assert.True(stunts.TryAdd(d.Stunt!.Name, d.Number), "levels " + stunts.GetValueOrDefault(d.Stunt.Name) + " and " + d.Number + " share the stunt " + d.Stunt.Name);
            var kinds = new HashSet<string>();
            foreach (var p in d.Props) kinds.Add(p.Kind);
            Assert.True(kinds.Count >= 3 && d.Props.Count >= 30, "level " + d.Number + " is dressed with only " + d.Props.Count + " props of " + kinds.Count + " kinds");
            // the course's shape, where it stands and its pieces' sizes: a copy moved along or renumbered shows up here
            var shape = new System.Text.StringBuilder();
            // Each piece adds its kind's first letter, rounded length and rounded turn about Y: a
            // straight 100 m road gives "r1000,". Positions, widths and level number stay out of
            // the string, so a course shifted as a whole still yields the same text.
            foreach (var p in d.Pieces) shape.Append(p.Kind[0]).Append(MathF.Round(p.Size.Z)).Append(MathF.Round(p.Pose.Euler.Y)).Append(',');
            Assert.True(shapes.TryAdd(shape.ToString(), d.Number), "level " + d.Number + " repeats the course of level " + shapes.GetValueOrDefault(shape.ToString()));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_mode_uses_all_four_sceneries_and_its_courses_get_longer(int mode)
    {
        // Mode 2 takes 30 levels from index 30, which are levels 31 to 60.
        var levels = All().GetRange((mode - 1) * 30, 30);
        var sceneries = new HashSet<int>();
        foreach (var d in levels) sceneries.Add(d.env_Num);
        Assert.Equal(new HashSet<int> { 1, 2, 3, 4 }, sceneries);
        // the allowance follows the length: the last third of a mode asks more than the first
        float first = 0, last = 0;
        // Sums the time limits of the first ten and the last ten of the thirty levels. If the
        // first ten add up to 600 s, the last ten must add up to more than 780 s.
        for (int i = 0; i < 10; i++) { first += levels[i].AutopilotTimeLimit; last += levels[20 + i].AutopilotTimeLimit; }
        Assert.True(last > first * 1.3f, "mode " + mode + ": the last ten levels allow " + last + " s, the first ten " + first + " s");
    }

    [Fact]
    public void Ramp_mode_is_about_air_and_pro_mode_is_narrow_with_few_checkpoints()
    {
        var all = All();
        double firstModeCheckpoints = 0;
        // Starts at index 10, so the average covers levels 11 to 30, which is why it is divided by
        // 20. The easier opening levels, such as level 1 without checkpoints, do not pull it down.
        for (int i = 10; i < 30; i++) firstModeCheckpoints += Count(all[i], "checkPoint");
        firstModeCheckpoints /= 20;
        for (int i = 30; i < 60; i++)
        {
            var d = all[i];
            // A jump needs both a kicker piece to take off from and at least two "lose" zones.
            Assert.True(Pieces(d, "kicker") >= 1 && Count(d, "lose") >= 2, "ramp level " + d.Number + " has no jump");
            Assert.True(Count(d, "XP") >= 2, "ramp level " + d.Number + " has no gem trail");
        }
        int megaDrops = 0;
        // Half of the thirty ramp-mode levels must hold a "ramp" piece; a single level may go
        // without.
        for (int i = 30; i < 60; i++) if (Pieces(all[i], "ramp") >= 1) megaDrops++;
        Assert.True(megaDrops >= 15, "only " + megaDrops + " ramp-mode levels climb a mega ramp");
        double proCheckpoints = 0;
        for (int i = 60; i < 90; i++)
        {
            var d = all[i];
            Assert.True(RoadWidth(d) <= 10.5, "pro level " + d.Number + " is " + RoadWidth(d) + " m wide");
            Assert.True(Count(d, "checkPoint") <= 2, "pro level " + d.Number + " has " + Count(d, "checkPoint") + " checkpoints");
            proCheckpoints += Count(d, "checkPoint");
        }
        // Compares averages, not totals: if levels 11 to 30 average 3 checkpoints, the pro levels
        // must average under 1.5.
        Assert.True(proCheckpoints / 30 < firstModeCheckpoints / 2, "pro mode averages " + proCheckpoints / 30 + " checkpoints, the first mode " + firstModeCheckpoints);
    }

    /// <summary>
    /// Zones are matched by tag and pieces by kind, both case-sensitively. The word "ramp" is used
    /// for both, so Count(d, "ramp") and Pieces(d, "ramp") answer different questions.
    /// </summary>
    private static int Count(LevelData d, string tag) { int n = 0; foreach (var z in d.Zones) if (z.Tag == tag) n++; return n; }
    private static int Pieces(LevelData d, string kind) { int n = 0; foreach (var p in d.Pieces) if (p.Kind == kind) n++; return n; }

    [Fact]
    public void The_first_level_is_gentle_and_the_later_ones_add_checkpoints_fail_zones_time_zones_and_ramp_rides()
    {
        var first = LevelFile.Load(LevelFile.PathFor(1));
        Assert.Equal(1, Pieces(first, "kicker"));
        Assert.Equal(0, Count(first, "ramp"));
        Assert.Equal(0, Count(first, "checkPoint"));

        // Level 1 is left out because it must have no checkpoint and no ramp zone, the opposite of
        // what is asked here.
        for (int level = 2; level <= 30; level++)
        {
            var d = LevelFile.Load(LevelFile.PathFor(level));
            Assert.True(Count(d, "checkPoint") >= 2, "level " + level + " has too few checkpoints");
            Assert.True(Count(d, "lose") >= 2, "level " + level + " has no fail zone in the course");
            Assert.True(Count(d, "XP") >= 1, "level " + level + " has no XP pickup");
            // Equal numbers pass, and so does a level with neither tag; only more "time2" than
            // "time1" zones fail.
            Assert.True(Count(d, "time1") >= Count(d, "time2"), "level " + level + " leaves the game sped up");
            // The checks below apply to levels 3 to 10 only; the ones above run for all of 2 to
            // 30.
            if (level < 3 || level > 10) continue;
            Assert.True(Count(d, "ramp") >= 1 && Pieces(d, "ramp") >= 1, "level " + level + " has no ramp ride");
            Assert.True(Count(d, "time2") >= 1, "level " + level + " has no speed gate");
        }
    }
}

/// <summary>The AI car can drive every level to its finish (run by the shard classes below, so the levels drive side by side).</summary>
public abstract class AiCarEveryLevel<TShard> where TShard : ILevelShard
{
    /// <summary>
    /// Being static in a generic class, this is resolved separately for each TShard, so each
    /// subclass gets its own shard's level numbers.
    /// </summary>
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
        // Read only after start_the_game, which the test relies on to have the AI car in place.
        var ai = rig.Starter.AI_car!;
        var driver = ai.GetComponent<AIWaypointDriver>()!;
        var finish = rig.Starter.Level_Script!.Level_Win_Position!.position;
        // Arrival means within 15 m of the win position in a straight line, height included. The
        // level's own time limit bounds the run, so a limit too short for the course fails here as
        // well.
        bool arrived = g.Host.RunUntil(() => System.Numerics.Vector3.Distance(ai.transform.position, finish) < 15f, data.AutopilotTimeLimit);
        Assert.True(arrived, "the AI car is at " + ai.transform.position + " going " + ai.GetComponent<Korvantis.Platform.Vehicles.VehicleController>()!.speed + " to waypoint " + driver.currentWaypoint + " after " + driver.resets + " resets; the finish is at " + finish);
        // Reaching the finish is not enough: a car that had to be reset on the way fails too.
        Assert.Equal(0, driver.resets);
    }
}

/// <summary>
/// xUnit does not run tests on an abstract class, so each shard type needs a concrete class here to
/// have its levels driven. As separate classes they are separate test collections by default, which
/// is what lets them run in parallel.
/// </summary>
public sealed class AiCarEveryLevel0 : AiCarEveryLevel<LevelShard0> { }
public sealed class AiCarEveryLevel1 : AiCarEveryLevel<LevelShard1> { }
public sealed class AiCarEveryLevel2 : AiCarEveryLevel<LevelShard2> { }
public sealed class AiCarEveryLevel3 : AiCarEveryLevel<LevelShard3> { }
public sealed class AiCarEveryLevel4 : AiCarEveryLevel<LevelShard4> { }
public sealed class AiCarEveryLevel5 : AiCarEveryLevel<LevelShard5> { }
public sealed class AiCarEveryLevel6 : AiCarEveryLevel<LevelShard6> { }
public sealed class AiCarEveryLevel7 : AiCarEveryLevel<LevelShard7> { }
public sealed class AiCarEveryLevel8 : AiCarEveryLevel<LevelShard8> { }
public sealed class AiCarEveryLevel9 : AiCarEveryLevel<LevelShard9> { }
public sealed class AiCarEveryLevel10 : AiCarEveryLevel<LevelShard10> { }
public sealed class AiCarEveryLevel11 : AiCarEveryLevel<LevelShard11> { }
public sealed class AiCarEveryLevel12 : AiCarEveryLevel<LevelShard12> { }
public sealed class AiCarEveryLevel13 : AiCarEveryLevel<LevelShard13> { }
public sealed class AiCarEveryLevel14 : AiCarEveryLevel<LevelShard14> { }
