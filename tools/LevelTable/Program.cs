using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvantis;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;

// The difficulty table: every level driven by the autopilot and by the AI car, headless. "AI put-backs"
// counts how often the AI cars were put back (on the path, or onto their wheels) during the autopilot's race.
//   LevelTable [FIRST [LAST]]   the table for those levels (each level runs in a process of its own, in parallel)
//   LevelTable --one N          one level, one tab-separated line (what the table is made of)
//   LevelTable --times FILE [FIRST [LAST]]   the autopilot's race time from GO to the finish of each level,
//                               written as "level<TAB>seconds" lines (tools/CourseKit/autopilot_times.tsv
//                               is what the course kit sets the medal times from)
var inv = CultureInfo.InvariantCulture;
if (args.Length == 2 && args[0] == "--one") return One(int.Parse(args[1], inv));
if (args.Length == 2 && args[0] == "--one-time") return OneTime(int.Parse(args[1], inv));
string? timesFile = null;
if (args.Length >= 2 && args[0] == "--times")
{
    timesFile = args[1];
    args = args[2..];
}

int count = LevelLibrary.Count();
int first = args.Length > 0 ? int.Parse(args[0], inv) : 1;
int last = args.Length > 1 ? int.Parse(args[1], inv) : count;
var lines = new string?[last + 1];
var self = Environment.ProcessPath!;
var dll = typeof(LevelTrial).Assembly.Location;
Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, n =>
{
    var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // run as `dotnet LevelTable.dll` when started that way
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
    psi.ArgumentList.Add(timesFile is null ? "--one" : "--one-time");
    psi.ArgumentList.Add(n.ToString(inv));
    using var p = Process.Start(psi)!;
    string output = p.StandardOutput.ReadToEnd();
    p.StandardError.ReadToEnd();
    p.WaitForExit();
    lines[n] = output.Trim().Length > 0 ? output.Trim() : n + "\t(no result, exit " + p.ExitCode + ")";
});
if (timesFile is not null)
{
    int missing = 0;
    var text = new System.Text.StringBuilder();
    for (int n = first; n <= last; n++)
    {
        var f = lines[n]!.Split('\t');
        if (f.Length == 2 && float.TryParse(f[1], NumberStyles.Float, inv, out float t) && t > 0f) text.Append(f[0]).Append('\t').Append(f[1]).Append('\n');
        else { Console.Error.WriteLine("level " + n + ": no autopilot time (" + lines[n] + ")"); missing++; }
    }
    File.WriteAllText(timesFile, text.ToString());
    Console.WriteLine("wrote the autopilot times of " + (last - first + 1 - missing) + " levels to " + timesFile);
    return missing == 0 ? 0 : 1;
}
Console.WriteLine("| level | mode | name | autopilot s | race s from GO | limit s | length m | jumps | longest air s | checkpoints | XP pop-ups | AI car | AI put-backs | stunt |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
int bad = 0;
for (int n = first; n <= last; n++)
{
    var f = lines[n]!.Split('\t');
    if (f.Length < 14) { Console.WriteLine("| " + n + " | " + string.Join(" ", f) + " |"); bad++; continue; }
    if (f[3].StartsWith('!') || f[11] != "yes") bad++;
    Console.WriteLine("| " + string.Join(" | ", f) + " |");
}
Console.Error.WriteLine(bad == 0 ? "every level finished within its limit" : bad + " level(s) not finished within the limit (marked !)");
return bad == 0 ? 0 : 1;

static int One(int level)
{
    var inv = CultureInfo.InvariantCulture;
    Log.EchoToConsole = false;
    var data = LevelFile.Load(LevelFile.PathFor(level));
    var auto = Drive(level, h => LevelTrial.Autopilot(h, data.AutopilotTimeLimit * 2));
    var ai = Drive(level, h => LevelTrial.AiCar(h, data.AutopilotTimeLimit * 2));
    float length = 0;
    for (int i = 1; i < data.Waypoints.Count; i++) length += Vector3.Distance(data.Waypoints[i - 1], data.Waypoints[i]);
    int checkpoints = 0;
    foreach (var z in data.Zones) if (z.Tag == "checkPoint") checkpoints++;
    bool autoOk = auto.Won && auto.Resets == 0 && auto.Seconds <= data.AutopilotTimeLimit;
    bool aiOk = ai.Finished && ai.Resets == 0 && ai.Seconds <= data.AutopilotTimeLimit;
    string autoCell = (autoOk ? "" : "!") + auto.Seconds.ToString("0.0", inv) + (auto.Resets > 0 ? " (" + auto.Resets + " resets)" : "") + (auto.Won ? "" : " " + (auto.Finished ? "lost" : auto.Note));
    string aiCell = aiOk ? "yes" : "no: " + (ai.Finished ? ai.Seconds.ToString("0.0", inv) + " s, " + ai.Resets + " resets" : ai.Note);
    Console.WriteLine(string.Join('\t',
        level.ToString(inv), ModeName(level), data.Name, autoCell, auto.RaceSeconds.ToString("0.00", inv), data.AutopilotTimeLimit.ToString("0", inv), length.ToString("0", inv),
        auto.Jumps.ToString(inv), auto.LongestAir.ToString("0.00", inv), checkpoints.ToString(inv), auto.XpShown.ToString(inv), aiCell,
        auto.AiPutBacks.ToString(inv), data.Stunt?.Name ?? "-"));
    return 0;
}

// the autopilot only: "level<TAB>race seconds from GO"
static int OneTime(int level)
{
    var inv = CultureInfo.InvariantCulture;
    Log.EchoToConsole = false;
    var data = LevelFile.Load(LevelFile.PathFor(level));
    var auto = Drive(level, h => LevelTrial.Autopilot(h, data.AutopilotTimeLimit * 2));
    Console.WriteLine(level.ToString(inv) + "\t" + (auto.Won ? auto.RaceSeconds.ToString("0.00", inv) : "unfinished: " + auto.Note));
    return 0;
}

static TrialResult Drive(int level, Func<HeadlessHost, TrialResult> trial)
{
    var options = new GameOptions { Headless = true, Level = level };
    using var world = Launcher.CreateWorld(options, SavedValueStore.InMemory());
    FirstRunDefaults.WriteForDirectStart(false);
    var host = new HeadlessHost(world);
    var err = Launcher.StartScene(world, options);
    if (err is not null) return new TrialResult(false, false, 0, 0, 0, 0, 0, err);
    host.RunFrames(2);
    return trial(host);
}

static string ModeName(int level) => LevelNumbering.ModeOf(level) switch { 1 => "first", 2 => "ramp", _ => "pro" };
