using System.Globalization;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// The split shown for a few seconds at each checkpoint: the time, the difference to the best run at
/// that checkpoint (green ahead, red behind) and to the AI car (its time there; ahead of or behind it when
/// no AI car has come through, by where the racing AI cars are; nothing when none is left in the race).
/// </summary>
public sealed class SplitBoard : Component
{
    public const float ShowSeconds = 3f;

    /// <summary>
    /// What <see cref="Show"/> takes for the AI car's time when no AI car came through yet: one is still
    /// racing behind, one is further along (it joined beyond the checkpoint), or none is left.
    /// </summary>
    public const float AiBehind = -1f, NoAi = -2f, AiAhead = -3f;

    public GameObject? plate;
    public Text? title;
    public Text? against_best;
    public Text? against_ai;

    /// <summary>The checkpoint last shown (0 the first), -1 before any.</summary>
    public int shown_checkpoint { get; private set; } = -1;

    public void Show(int checkpoint, float seconds, float bestSeconds, float aiSeconds)
    {
        shown_checkpoint = checkpoint;
        if (title is not null)
            title.text = Language_Changer_Manager.Translate("CHECKPOINT") + " " + (checkpoint + 1).ToString(CultureInfo.InvariantCulture) + "   " + Clock(seconds);
        if (against_best is not null)
        {
            against_best.gameObject.SetActive(bestSeconds >= 0f);
            if (bestSeconds >= 0f) Line(against_best, seconds - bestSeconds, Language_Changer_Manager.Translate("BEST"));
        }
        if (against_ai is not null)
        {
            // with every AI car out of the race there is nobody to be ahead of
            against_ai.gameObject.SetActive(aiSeconds != NoAi);
            if (aiSeconds >= 0f) Line(against_ai, seconds - aiSeconds, Language_Changer_Manager.Translate("AI"));
            else if (aiSeconds == AiBehind || aiSeconds == AiAhead)
            {
                bool ahead = aiSeconds == AiBehind;
                against_ai.text = Language_Changer_Manager.Translate(ahead ? "AHEAD OF AI" : "BEHIND AI");
                against_ai.color = ahead ? UiStyle.Success : UiStyle.Danger;
            }
        }
        plate?.SetActive(true);
        CancelInvoke(nameof(Clear));
        Invoke(nameof(Clear), ShowSeconds);
    }

    public void Clear()
    {
        CancelInvoke(nameof(Clear));
        plate?.SetActive(false);
    }

    private static void Line(Text text, float delta, string against)
    {
        text.text = Delta(delta) + "  " + against;
        text.color = delta < 0f ? UiStyle.Success : delta > 0f ? UiStyle.Danger : UiStyle.Text;
    }

    /// <summary>A difference as "+1.23" (behind) or "-0.40" (ahead), in hundredths.</summary>
    public static string Delta(float delta)
    {
        float d = MathF.Round(delta * 100f) / 100f;
        return (d > 0f ? "+" : d < 0f ? "-" : "±") + MathF.Abs(d).ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>Race seconds as "m:ss.hh".</summary>
    public static string Clock(float seconds)
    {
        int hundredths = (int)MathF.Round(MathF.Max(0f, seconds) * 100f);
        int m = hundredths / 6000, s = hundredths / 100 % 60, h = hundredths % 100;
        return m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture) + "." + h.ToString("00", CultureInfo.InvariantCulture);
    }
}
