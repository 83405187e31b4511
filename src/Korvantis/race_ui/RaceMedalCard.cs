using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Beside the win screen's card: the medal the run earned, the run's time (marked when it is the
/// level's new best), the level's three target times and its best time.
/// </summary>
public sealed class RaceMedalCard : Component
{
    public Image? disc;
    public Text? letter, medal_name, run_time, gold, silver, bronze, best;
    public GameObject? new_record;

    /// <summary>The medal shown last (0 none).</summary>
    public int shown_medal { get; private set; }

    public void Show(int medal, float seconds, bool newBest, float bestSeconds, MedalTimes targets)
    {
        shown_medal = medal;
        gameObject.SetActive(true);
        var color = level_medals.MedalColor(medal);
        string name = Language_Changer_Manager.Translate(BestRuns.MedalName(medal));
        if (disc is not null) disc.color = color;
        if (letter is not null) letter.text = medal == BestRuns.None ? "-" : name.Substring(0, 1);
        if (medal_name is not null)
        {
            medal_name.text = name;
            medal_name.color = medal == BestRuns.None ? UiStyle.TextDim : color;
        }
        if (run_time is not null) run_time.text = SplitBoard.Clock(seconds);
        new_record?.SetActive(newBest);
        Target(gold, BestRuns.Gold, targets.Gold, targets.Any);
        Target(silver, BestRuns.Silver, targets.Silver, targets.Any);
        Target(bronze, BestRuns.Bronze, targets.Bronze, targets.Any);
        if (best is not null) best.text = bestSeconds > 0f ? Language_Changer_Manager.Translate("BEST TIME") + "  " + SplitBoard.Clock(bestSeconds) : "";
    }

    private static void Target(Text? line, int medal, float seconds, bool any)
    {
        if (line is null) return;
        line.gameObject.SetActive(any);
        if (any) line.text = Language_Changer_Manager.Translate(BestRuns.MedalName(medal)) + "  " + SplitBoard.Clock(seconds);
    }
}
