using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>On a level list: shows over each level's tile the best medal won there, each time the list is shown.</summary>
public sealed class level_medals : Component
{
    /// <summary>The mode of the list (1 first, 2 ramp, 3 pro).</summary>
    public int mode = 1;
    /// <summary>The badge of each level of the list, by its number in the mode (entry 0 unused).</summary>
    public Image?[] badges = Array.Empty<Image?>();
    public Text?[] letters = Array.Empty<Text?>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int i = 1; i < badges.Length; i++)
        {
            if (badges[i] is not { } badge) continue;
            int medal = BestRuns.MedalOf(LevelNumbering.Global(mode, i));
            badge.gameObject.SetActive(medal != BestRuns.None);
            if (medal == BestRuns.None) continue;
            badge.color = MedalColor(medal);
            if (i < letters.Length && letters[i] is { } letter) letter.text = Language_Changer_Manager.Translate(BestRuns.MedalName(medal)).Substring(0, 1);
        }
    }

    /// <summary>The colour a medal is shown in.</summary>
    public static Color MedalColor(int medal) => medal switch
    {
        BestRuns.Gold => UiStyle.Gold,
        BestRuns.Silver => UiStyle.Text,
        BestRuns.Bronze => UiStyle.Primary,
        _ => UiStyle.BarTrack,
    };
}

/// <summary>On the mode panel: how many gold, silver and bronze medals the player has won over every level.</summary>
public sealed class medal_count : Component
{
    public Text? gold, silver, bronze;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        int g = 0, s = 0, b = 0;
        for (int level = 1; level <= LevelNumbering.LevelsPerMode * LevelNumbering.Modes; level++)
            switch (BestRuns.MedalOf(level))
            {
                case BestRuns.Gold: g++; break;
                case BestRuns.Silver: s++; break;
                case BestRuns.Bronze: b++; break;
            }
        Write(gold, BestRuns.Gold, g);
        Write(silver, BestRuns.Silver, s);
        Write(bronze, BestRuns.Bronze, b);
    }

    // "G 3": the medal's initial, as on the tiles, then how many
    private static void Write(Text? line, int medal, int count)
    {
        if (line is not null) line.text = Language_Changer_Manager.Translate(BestRuns.MedalName(medal)).Substring(0, 1) + " " + count.ToString(CultureInfo.InvariantCulture);
    }
}
