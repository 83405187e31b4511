using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>Shared steps of the tests of runs against the clock: a race of a level under way, a key tapped.</summary>
internal static class RunRig
{
    /// <summary>Race scene on <paramref name="level"/>, the start control used, the race released.</summary>
    public static GameFixture Race(int level, Engine.Store.SavedValueStore? store = null)
    {
        var g = new GameFixture(store: store);
        g.Options.Level = level;
        g.Start();
        g.RunScript("press start_the_game", "until game_starter.is_Race_Begin = true 8");
        return g;
    }

    /// <summary>Presses and lets go of <paramref name="key"/> (one frame down, one up).</summary>
    public static void Tap(GameFixture g, KeyCode key)
    {
        g.World.Input.HoldKey(key, true);
        g.Host.Step();
        g.World.Input.HoldKey(key, false);
        g.Host.Step();
    }
}
