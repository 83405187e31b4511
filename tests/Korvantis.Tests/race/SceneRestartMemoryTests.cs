/*
 * Guards against leaks across a scene reload: it takes weak references to the main objects of a
 * running race, restarts from the pause panel, drives the new race, forces a collection and names
 * whatever is still reachable.
 */
using System.Runtime.CompilerServices;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis.Tests.Race;

/// <summary>What a restart from the pause panel, which loads the race scene again, leaves behind.</summary>
public class SceneRestartMemoryTests
{
    [Fact]
    public void After_a_restart_from_the_pause_panel_and_a_collection_nothing_of_the_old_race_is_alive()
    {
        using var g = RunRig.Race(1);
        g.RunScript("drive autopilot", "wait 2");
        var old = OldRace(g);

        // Waiting for is_Race_Begin to turn false matters: otherwise the later wait for true could
        // pass on the old race's flag.
        g.RunScript("press paused_btn_pressed", "frames 2", "press restart_btn_pressed",
            "until game_starter.is_Race_Begin = false 10", "frames 2",
            "press start_the_game", "until game_starter.is_Race_Begin = true 8", "drive autopilot", "wait 1");
        GC.Collect();
        // Finalizers may let go of further objects, which the second collection then takes.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var alive = old.Where(w => w.Ref.IsAlive).Select(w => w.What).ToArray();
        Assert.True(alive.Length == 0, "still alive after the restart: " + string.Join(", ", alive));
    }

    // in its own frame, so no local of the test keeps the old race reachable
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference Ref)> OldRace(GameFixture g)
    {
        // These locals are strong references, so they must end with this method; only weak
        // references and names go back to the test.
        var starter = g.Find<game_starter>();
        var car = starter.Player_Car!;
        var list = new List<(string, WeakReference)>
        {
            ("the level starter", new WeakReference(starter)),
            ("the player's car", new WeakReference(car)),
            ("the AI car", new WeakReference(starter.AI_car!)),
            ("the level", new WeakReference(starter.level!)),
            ("the race interface", new WeakReference(g.Find<InGameGUI>())),
        };
        var mesh = car.GetComponentInChildren<MeshRenderer>()?.mesh;
        if (mesh is not null) list.Add(("a mesh of the car", new WeakReference(mesh)));
        return list;
    }
}
