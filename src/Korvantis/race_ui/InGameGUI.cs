namespace Korvantis;

/// <summary>The race's in-game interface, and the class-wide flags it shares with the ad placement and revive offer.</summary>
public sealed partial class InGameGUI : Korvantis.Engine.Component
{
    /// <summary>Alternation flag of the interstitial network.</summary>
    public static bool switch_ad;

    /// <summary>The revive countdown is running.</summary>
    public static bool is_Waiting;
}
