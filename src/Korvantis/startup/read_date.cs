using System.Globalization;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Decides once per launch whether the release date has been reached; interstitials and some
/// ad-dependent buttons only appear after it. Once reached (outside the country rule) the saved
/// "dev_rel" remembers it for good.
/// </summary>
public sealed class read_date : Component
{
    public int date, month, year;
    public int expected_date = 28, expected_month = 5, expected_year = 2016;

    /// <summary>True once the release date has been reached. Read by the ad placement and the menus.</summary>
    public static bool dev_release { get => Shared.dev_release; set => Shared.dev_release = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool dev_release;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake() => Check_For_Release();

    public void Check_For_Release()
    {
        if (ReleaseCheck.Run(ref date, ref month, ref year, expected_date, expected_month, expected_year, out bool reached))
            dev_release = reached;
    }

    public void compare_to_release()
    {
        if (ReleaseCheck.Compare(date, month, year, expected_date, expected_month, expected_year, out bool reached))
            dev_release = reached;
    }
}

/// <summary>The same release-date check with its own flag, which nothing else reads.</summary>
public sealed class read_date_starter : Component
{
    public int date, month, year;
    public int expected_date = 28, expected_month = 5, expected_year = 2016;
    public static bool dev_release { get => Shared.dev_release; set => Shared.dev_release = value; }

    // class-wide values: each world has its own, starting from these
    private sealed class ClassValues
    {
        public bool dev_release;
    }

    private static ClassValues Shared => ClassWide<ClassValues>.Current;

    protected override void Awake()
    {
        if (ReleaseCheck.Run(ref date, ref month, ref year, expected_date, expected_month, expected_year, out bool reached))
            dev_release = reached;
    }
}

/// <summary>The steps both release-date checkers share.</summary>
internal static class ReleaseCheck
{
    /// <summary>Runs the check; false when the flag must keep its current value.</summary>
    public static bool Run(ref int date, ref int month, ref int year, int expDate, int expMonth, int expYear, out bool reached)
    {
        if (!PlayerPrefs.HasKey(SavedKeys.DevRelease)) PlayerPrefs.SetInt(SavedKeys.DevRelease, 0);
        if (PlayerPrefs.GetInt(SavedKeys.DevRelease) != 0)
        {
            reached = true;
            return true;
        }
        var now = SystemClock.UtcNow();
        date = int.Parse(now.ToString("dd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        month = int.Parse(now.ToString("MM", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        year = int.Parse(now.ToString("yyyy", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return Compare(date, month, year, expDate, expMonth, expYear, out reached);
    }

    public static bool Compare(int date, int month, int year, int expDate, int expMonth, int expYear, out bool reached)
    {
        bool isReached = year > expYear
                         || (year == expYear && month > expMonth)
                         || (year == expYear && month == expMonth && date >= expDate);
        if (!isReached)
        {
            reached = false;
            return true;
        }
        if (PlayerPrefs.GetString(SavedKeys.WhichCountry) != "Pakistan" || preloadingscene.ignore_country)
        {
            PlayerPrefs.SetInt(SavedKeys.DevRelease, 1);
            reached = true;
            return true;
        }
        // The country rule holds the flag where it is and checks again next launch.
        reached = false;
        return false;
    }
}
