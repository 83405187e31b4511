using System.Globalization;
using Korvantis.Tools.CourseKit;

// Writes the level files: `CourseKit [--out DIR] [N ...]` (all levels when no number is given), with the
// medal times of every level that tools/CourseKit/autopilot_times.tsv has an autopilot time for.
string? outDir = null;
var only = new HashSet<int>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) only.Add(n);
    else
    {
        Console.Error.WriteLine("usage: CourseKit [--out DIR] [LEVEL ...]");
        return 2;
    }
}
string root = FindRepoRoot();
outDir ??= Path.Combine(root, "assets", "levels");
// medal times follow the autopilot's measured times, where the level table has measured them
var autopilot = Medals.ReadTimes(Path.Combine(root, "tools", "CourseKit", Medals.TimesFile));
Directory.CreateDirectory(outDir);
int written = 0;
foreach (var (number, make) in Levels.All)
{
    if (only.Count > 0 && !only.Contains(number)) continue;
    var plan = make();
    if (plan.Course.Number != number) throw new InvalidOperationException("level " + number + " builds a course numbered " + plan.Course.Number);
    File.WriteAllText(Path.Combine(outDir, number.ToString(CultureInfo.InvariantCulture) + ".json"), LevelJson.Text(plan, autopilot.TryGetValue(number, out double auto) ? auto : null));
    written++;
}
Console.WriteLine("wrote " + written + " level files to " + outDir);
return 0;

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Korvantis.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give --out");
}
