namespace Korvantis;

/// <summary>The level starter of the race scene, and the race-running flags it owns.</summary>
public sealed partial class game_starter : Korvantis.Engine.Component
{
    /// <summary>The race is running (the player's car has been released).</summary>
    public static bool is_Race_Begin;

    /// <summary>A race has been restarted since the application started; never cleared.</summary>
    public static bool is_level_restart;
}
