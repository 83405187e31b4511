using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>On the fail panel: reports failures of the first five levels with how often each failed before.</summary>
public sealed class Level_Fail_Analytics : Component
{
    public const int LastReportedLevel = 5;

    public Get_Data_From_Server? server_script;

    protected override void Awake()
    {
        int n = game_starter.LevelOfThisRace();
        if (n > LastReportedLevel) return;
        server_script = AnalyticsEvents.Lookup(nameof(Level_Fail_Analytics));
        string key = SavedKeys.LevelFailCount(n);
        int f = PlayerPrefs.GetInt(key);
        AnalyticsEvents.Send(server_script, "_Level_no_" + n, "_Fail_count_is", f);
        PlayerPrefs.SetInt(key, f + 1);
    }
}
