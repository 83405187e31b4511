using System.Collections.Concurrent;
using System.Globalization;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The level files of assets/levels, numbered from 1 with no gaps. A file that fails its check is
/// reported once and leaves its slot empty; nothing of it is built.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Highest level number N such that 1.json .. N.json all exist.</summary>
    public static int Count(string? folder = null)
    {
        folder ??= LevelFile.Folder;
        int n = 0;
        while (File.Exists(Path.Combine(folder, (n + 1).ToString(CultureInfo.InvariantCulture) + ".json"))) n++;
        return n;
    }

    /// <summary>Reads one level; a bad file gives one log line and null.</summary>
    public static LevelData? TryLoad(int level, string? folder = null)
    {
        folder ??= LevelFile.Folder;
        var path = Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json");
        try
        {
            var data = LevelFile.Load(path);
            WarnMerged(path, data);
            return data;
        }
        catch (LevelFileException e)
        {
            Log.Error("level file rejected: " + e.Message);
            return null;
        }
    }

    private static void WarnMerged(string path, LevelData data)
    {
        if (data.MergedCopies > 0)
            Log.Warning("level file " + Path.GetFileName(path) + ": " + data.MergedCopies + " exact copies of earlier pieces or zones were merged into them");
    }

    // Levels read for the race scene, kept while their file is unchanged: every restart builds the
    // scene again, and reading and checking all the files each time was most of its build. Builders
    // only read a level, so worlds on other threads share them safely.
    [ProcessWide] private static readonly ConcurrentDictionary<string, (DateTime Written, long Length, LevelData Data)> Read = new();

    /// <summary>Like <see cref="TryLoad"/>, but a file read before and unchanged since is not read again (its log lines are).</summary>
    public static LevelData? TryLoadKept(int level, string? folder = null)
    {
        folder ??= LevelFile.Folder;
        var path = Path.GetFullPath(Path.Combine(folder, level.ToString(CultureInfo.InvariantCulture) + ".json"));
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return TryLoad(level, folder);
            written = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TryLoad(level, folder);
        }
        if (Read.TryGetValue(path, out var kept) && kept.Written == written && kept.Length == length)
        {
            WarnMerged(path, kept.Data);
            return kept.Data;
        }
        var data = TryLoad(level, folder);
        if (data is not null) Read[path] = (written, length, data);
        return data;
    }

    /// <summary>
    /// The level list of the level starter: index 0 empty, then one template per level file (empty
    /// where the file was rejected).
    /// </summary>
    public static List<Template?> Templates(IReadOnlyList<Template?> aiCars, string? folder = null)
    {
        var list = new List<Template?> { null };
        int count = Count(folder);
        for (int i = 1; i <= count; i++)
        {
            var data = TryLoadKept(i, folder);
            list.Add(data is null ? null : LevelBuilder.Template(data, aiCars));
        }
        return list;
    }
}
