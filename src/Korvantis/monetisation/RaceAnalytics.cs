using Korvantis.Engine;

namespace Korvantis;

/// <summary>Where the race scene carries its analytics: a level-start reporter made with the scene, the fail and win reporters on their panels.</summary>
internal static class RaceAnalytics
{
    public static void Place(InGameGUI gui)
    {
        new GameObject("level start analytics").AddComponent<level_Start_analytics>();
        // the panels are built hidden: the fail reporter wakes when the fail panel first shows
        gui.level_fail_panel?.AddComponent<Level_Fail_Analytics>();
        gui.level_success_panel?.AddComponent<level_complete_analytics>();
    }
}
