/*
 * Guards the rule that static-looking game state belongs to the current world. One test scans the
 * loaded assemblies by reflection for static fields that worlds would share; the other two write
 * such values in two worlds, first nested on one thread and then side by side on two, and check
 * that neither sees the other's.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Hosts.Raylib;
using Korvantis.Platform;

namespace Korvantis.Tests.Core;

/// <summary>Class-wide values live in each world's holders, so worlds (and tests) never share them.</summary>
public class ClassWideStateTests
{
    [Fact]
    public void No_static_field_of_the_game_the_platform_or_the_engine_is_shared_by_worlds_unless_marked()
    {
        var shared = new List<string>();
        foreach (var asm in new[] { typeof(GameManager).Assembly, typeof(PlatformServices).Assembly, typeof(GameWorld).Assembly, typeof(RaylibHost).Assembly })
        foreach (var type in asm.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue; // cached lambdas and method groups
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change, thread-static fields hold one value per thread, and
                // ProcessWide marks sharing that is intended.
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute)) || f.IsDefined(typeof(ProcessWideAttribute))) continue;
                // Readonly fixes the reference but not the contents, so a readonly List or
                // Dictionary is still reported.
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue; // tables and settings fixed at start
                // An attribute on an auto-property does not reach its backing field, so the
                // property is looked up by the name between the angle brackets:
                // "<Cache>k__BackingField" gives [1..6], "Cache".
                if (f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
                    && type.GetProperty(f.Name[1..f.Name.IndexOf('>')], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.IsDefined(typeof(ProcessWideAttribute)) == true) continue;
                shared.Add(type.FullName + "." + f.Name);
            }
        }
        Assert.True(shared.Count == 0,
            "static fields shared by every world (move them into a ClassWide<T> holder, or mark a thread-safe cache [ProcessWide]):\n" + string.Join("\n", shared));
    }

    /// <summary>
    /// Compares open generic definitions, so List&lt;int&gt; and List&lt;string&gt; both match
    /// List&lt;&gt;. The "is var g" part matches everything and just names the value.
    /// </summary>
    private static bool IsMutableCollection(Type t)
        => t.IsGenericType && t.GetGenericTypeDefinition() is var g
           && (g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>));

    [Fact]
    public void Each_world_starts_from_the_initial_values_and_keeps_its_own()
    {
        using var first = new GameFixture();
        GameManager.level_no = 7;
        game_starter.is_Race_Begin = true;
        mission_sel_locking.levels_in_mission = 3;
        AudioListener.volume = 0.2f;

        using (var second = new GameFixture())
        {
            Assert.Equal(0, GameManager.level_no);
            Assert.False(game_starter.is_Race_Begin);
            Assert.Equal(LevelNumbering.LevelsPerMode, mission_sel_locking.levels_in_mission);
            Assert.Equal(AudioListener.DefaultVolume, AudioListener.volume);
            // Leaves a different value behind, so a leak would show below as 12 instead of 7.
            GameManager.level_no = 12;
        }

        // running a frame makes the first world current again, with its own values
        first.Host.RunFrames(1);
        Assert.Equal(7, GameManager.level_no);
        Assert.True(game_starter.is_Race_Begin);
        Assert.Equal(3, mission_sel_locking.levels_in_mission);
        Assert.Equal(0.2f, AudioListener.volume);
    }

    [Fact]
    public async Task Worlds_on_two_threads_at_once_do_not_see_each_other()
    {
        using var ready = new Barrier(2);
        int Run(int level)
        {
            using var g = new GameFixture();
            GameManager.level_no = level;
            ready.SignalAndWait();          // both worlds alive and written
            g.Host.RunFrames(3);
            // The second meeting keeps both worlds alive until both have run their frames, since a
            // fixture is disposed when Run returns.
            ready.SignalAndWait();
            return GameManager.level_no;
        }
        // LongRunning asks for a dedicated thread, so two runs blocked at the barrier do not wait
        // on the thread pool.
        var a = Task.Factory.StartNew(() => Run(41), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run(42), TaskCreationOptions.LongRunning);
        Assert.Equal(41, await a);
        Assert.Equal(42, await b);
    }
}
