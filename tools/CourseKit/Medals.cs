using System.Globalization;

namespace Korvantis.Tools.CourseKit;

/// <summary>
/// The medal times of the levels, set from the autopilot's race time (GO to the finish) that
/// `LevelTable --times` measures into autopilot_times.tsv beside this file: gold a little over the
/// autopilot's time, silver and bronze further out, each rounded up to the half second.
/// </summary>
public static class Medals
{
    public const string TimesFile = "autopilot_times.tsv";
    public const double GoldFactor = 1.04, SilverFactor = 1.18, BronzeFactor = 1.40;

    /// <summary>Gold, silver and bronze seconds for an autopilot time.</summary>
    public static (double Gold, double Silver, double Bronze) From(double autopilotSeconds)
        => (UpToHalf(autopilotSeconds * GoldFactor), UpToHalf(autopilotSeconds * SilverFactor), UpToHalf(autopilotSeconds * BronzeFactor));

    private static double UpToHalf(double s) => Math.Ceiling(s * 2) / 2;

    /// <summary>The autopilot times by level from <paramref name="file"/>; empty when there is no such file.</summary>
    public static Dictionary<int, double> ReadTimes(string file)
    {
        var times = new Dictionary<int, double>();
        if (!File.Exists(file)) return times;
        int line = 0;
        foreach (var text in File.ReadAllLines(file))
        {
            line++;
            if (text.Trim().Length == 0) continue;
            var f = text.Split('\t');
            if (f.Length != 2 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
                || !double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0 && s < 3600))
                throw new InvalidDataException(file + " line " + line + ": expected \"level<TAB>seconds\", found \"" + text + "\"");
            times[level] = s;
        }
        return times;
    }
}
