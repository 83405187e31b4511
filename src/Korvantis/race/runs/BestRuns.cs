using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The saved side of runs against the clock: each level's best finished run (its recording, kept as
/// the ghost), its best time, and the best medal won there. Reads are forgiving: a recording that
/// does not read back is logged once and treated as no ghost, while the best time stays.
/// </summary>
public static class BestRuns
{
    /// <summary>Medals by rank: 0 none, then bronze, silver, gold.</summary>
    public const int None = 0, Bronze = 1, Silver = 2, Gold = 3;

    private static readonly string[] MedalNames = { "NO MEDAL", "BRONZE", "SILVER", "GOLD" };

    public static string MedalName(int medal) => MedalNames[Math.Clamp(medal, None, Gold)];

    /// <summary>Whether the best run drives as a ghost (the setting; on while never set).</summary>
    public static bool GhostShown
    {
        get => PlayerPrefs.GetInt(SavedKeys.GhostShown, 1) != 0;
        set => PlayerPrefs.SetInt(SavedKeys.GhostShown, value ? 1 : 0);
    }

    /// <summary>Seconds of the level's best finished run; 0 when none was finished.</summary>
    public static float BestTime(int level)
    {
        float t = PlayerPrefs.GetFloat(SavedKeys.BestTime(level));
        return float.IsFinite(t) && t > 0f ? t : 0f;
    }

    /// <summary>The best medal won on the level.</summary>
    public static int MedalOf(int level) => Math.Clamp(PlayerPrefs.GetInt(SavedKeys.Medal(level)), None, Gold);

    /// <summary>The medal a time earns against the level's targets (0 for none, or a level without targets).</summary>
    public static int MedalFor(float seconds, MedalTimes targets)
    {
        if (!targets.Any || !(seconds > 0f)) return None;
        if (seconds <= targets.Gold) return Gold;
        if (seconds <= targets.Silver) return Silver;
        if (seconds <= targets.Bronze) return Bronze;
        return None;
    }

    /// <summary>The saved best run of the level; null (with one log line for a damaged one) when there is none to drive.</summary>
    public static GhostRecording? LoadGhost(int level)
    {
        string text = PlayerPrefs.GetString(SavedKeys.BestRun(level));
        if (text.Length == 0) return null;
        var run = GhostCodec.TryDecode(text, out string why);
        if (run is null)
        {
            Log.Warning("ghost of level " + level + " ignored: its saved recording " + why);
            return null;
        }
        if (run.Level != level)
        {
            Log.Warning("ghost of level " + level + " ignored: its saved recording is of level " + run.Level);
            return null;
        }
        return run;
    }

    /// <summary>
    /// Keeps a won run of <paramref name="seconds"/>: it becomes the level's best when it beats the best
    /// time, and its recording the ghost then, or whenever the saved recording cannot be driven (a run
    /// without a recording leaves the saved one as it is); the medal only ever rises. Returns whether
    /// the run is the new best.
    /// </summary>
    public static bool Keep(int level, float seconds, GhostRecording? run, MedalTimes targets, bool savedGhostReadable)
    {
        float best = BestTime(level);
        bool faster = best == 0f || seconds < best;
        int medal = MedalFor(seconds, targets);
        if (medal > MedalOf(level)) PlayerPrefs.SetInt(SavedKeys.Medal(level), medal);
        if (faster) PlayerPrefs.SetFloat(SavedKeys.BestTime(level), seconds);
        if (run is not null && (faster || !savedGhostReadable)) PlayerPrefs.SetString(SavedKeys.BestRun(level), GhostCodec.Encode(run));
        return faster;
    }
}

/// <summary>A level's target times in seconds from the start signal; all 0 for a level without medals.</summary>
public readonly record struct MedalTimes(float Gold, float Silver, float Bronze)
{
    public bool Any => Gold > 0f;
}
