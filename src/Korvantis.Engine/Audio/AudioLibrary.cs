using System.Collections.Concurrent;

namespace Korvantis.Engine.Audio;

/// <summary>
/// The game's sounds by name: <c>AudioLibrary.Get("checkpoint")</c> loads <c>assets/sounds/checkpoint.wav</c>
/// once and hands out the same clip afterwards. A missing or damaged file logs one line and gives null,
/// which every source treats as "play nothing". Each world has its own folder; loaded clips are
/// shared by every world, by file.
/// </summary>
public static class AudioLibrary
{
    [ProcessWide] private static readonly ConcurrentDictionary<string, AudioClip?> s_cache = new(StringComparer.Ordinal);
    [ProcessWide] private static readonly Lazy<string> s_defaultRoot = new(FindDefaultRoot);
    // clips being read on the thread pool (see Preload), with the line to log when one is taken
    [ProcessWide] private static readonly ConcurrentDictionary<string, Task<(AudioClip? Clip, string? Problem)>> s_loading = new(StringComparer.Ordinal);

    private sealed class Values { public string? root; }

    /// <summary>
    /// The folder the running world reads its sounds from. By default <c>assets/sounds</c> beside the
    /// program, or the first such folder above it (so tests and tools run from their build folders find
    /// the repository's).
    /// </summary>
    public static string Root
    {
        get => ClassWide<Values>.CurrentOrInitial.root ?? s_defaultRoot.Value;
        set => ClassWide<Values>.Current.root = value;
    }

    /// <summary>The clip called <paramref name="name"/> (file name without ".wav"), or null.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string root = Root;
        string key = root + "\0" + name;
        if (s_cache.TryGetValue(key, out var cached)) return cached;
        var (clip, problem) = s_loading.TryRemove(key, out var loading) ? loading.GetAwaiter().GetResult() : Load(root, name);
        if (problem is not null) Log.Error(problem);
        return s_cache.GetOrAdd(key, clip);
    }

    /// <summary>
    /// Starts reading and decoding the clip called <paramref name="name"/> on the thread pool, so a
    /// later <see cref="Get"/> (a scene's build) finds it ready or waits only for the rest of it. A
    /// problem with the file is logged by that <see cref="Get"/>, on the game's thread.
    /// </summary>
    public static void Preload(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        string root = Root;
        string key = root + "\0" + name;
        if (s_cache.ContainsKey(key)) return;
        s_loading.GetOrAdd(key, _ => Task.Run(() => Load(root, name)));
    }

    /// <summary>Names of every sound in <see cref="Root"/>, sorted.</summary>
    public static string[] Names()
    {
        if (!Directory.Exists(Root)) return [];
        var files = Directory.GetFiles(Root, "*.wav");
        var names = new string[files.Length];
        for (int i = 0; i < files.Length; i++) names[i] = Path.GetFileNameWithoutExtension(files[i]);
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    /// <summary>Forgets every loaded clip (the next <see cref="Get"/> reads the file again).</summary>
    public static void Clear()
    {
        s_cache.Clear();
        s_loading.Clear();
    }

    // the clip, or null and the line that says why (logged by the caller, on the game's thread)
    private static (AudioClip? Clip, string? Problem) Load(string root, string name)
    {
        // names are plain file names: nothing from outside may walk out of the sounds folder
        if (name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            return (null, "audio: '" + name + "' is not a sound name");
        string path = Path.Combine(root, name + ".wav");
        try
        {
            long length = new FileInfo(path).Length;
            if (length > WavCodec.MaxFileBytes) throw new InvalidDataException(length + " bytes, more than " + WavCodec.MaxFileBytes);
            return (AudioClip.FromWav(name, File.ReadAllBytes(path)), null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, "audio: no sound '" + name + "' (" + path + ")");
        }
        catch (InvalidDataException e)
        {
            return (null, "audio: sound '" + name + "' is damaged (" + e.Message + "); it stays silent");
        }
        catch (IOException e)
        {
            return (null, "audio: cannot read sound '" + name + "': " + e.Message);
        }
    }

    private static string FindDefaultRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
