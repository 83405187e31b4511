using Korvantis.Engine;
using Korvantis.Platform;

namespace Korvantis;

/// <summary>Reports the first start of each level, in order of level numbers, when its object is created with the race.</summary>
public sealed class level_Start_analytics : Component
{
    public Get_Data_From_Server? server_script;

    protected override void Awake()
    {
        server_script = AnalyticsEvents.Lookup(nameof(level_Start_analytics));
        // the level played (made before the level starter, this asks it to settle the level)
        int n = game_starter.LevelOfThisRace();
        int c = PlayerPrefs.GetInt(SavedKeys.LevelStartCount);
        if (GameManager.level_no <= 0) GameManager.level_no++;
        if (n <= 0) n++;
        if (n != c) return;
        AnalyticsEvents.Send(server_script, "_Level_Start", "level_number", c);
        PlayerPrefs.SetInt(SavedKeys.LevelStartCount, PlayerPrefs.GetInt(SavedKeys.LevelStartCount) + 1);
    }
}
