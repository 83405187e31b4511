using System.Runtime.InteropServices;
using Korvantis.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>
/// Plays the world's audio sources through the sound card. It follows the sources every frame (they
/// keep the timing): a new voice starts a sound, a finished or stopped one is unloaded, volume, pitch
/// and pause are copied over. One-shots play on sound aliases, so one clip overlaps itself; looping
/// clips stream as music, which loops without a gap.
/// When no device opens (a machine without a sound card), it logs one line and stays silent; the
/// game's timings do not change, since they never depended on it.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipData
    {
        public int Version;
        public Raylib_cs.Sound Sound;
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Playing
    {
        public bool IsMusic;
        public Raylib_cs.Sound Sound;
        public Raylib_cs.Music Music;
        public bool Paused;
        public int SeenFrame;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Playing> _playing = new();
    private readonly List<long> _gone = new();
    private int _frame;
    private bool _disposed;

    private RaylibAudioDevice(bool ready) => IsReady = ready;

    /// <summary>Opens the default sound device; with none, a silent device that logs why once.</summary>
    public static RaylibAudioDevice Open() => Finish(Probe());

    /// <summary>
    /// Starts opening the default sound device on the thread pool (a desktop sound server can take a
    /// while to answer) and returns what completes it: called on the game's thread, it waits for the
    /// device and logs what <see cref="Open"/> would have.
    /// </summary>
    public static Func<RaylibAudioDevice> BeginOpen()
    {
        var probe = Task.Run(Probe);
        return () => Finish(probe.GetAwaiter().GetResult());
    }

    // the device's state and why the library could not be used, logged by Finish on the game's thread
    private static (bool Ready, string? Problem) Probe()
    {
        try
        {
            return (AlsaQuiet.While(() =>
            {
                RL.InitAudioDevice();
                return RL.IsAudioDeviceReady();
            }), null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (false, "audio: sound library not loadable (" + e.Message + ")");
        }
    }

    private static RaylibAudioDevice Finish((bool Ready, string? Problem) probe)
    {
        if (probe.Problem is not null) Log.Warning(probe.Problem);
        if (!probe.Ready) Log.Info("audio: no sound device; playing silently (timings are kept)");
        return new RaylibAudioDevice(probe.Ready);
    }

    /// <summary>Whether a sound device is open.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Voices currently handed to the sound card.</summary>
    public int PlayingCount => _playing.Count;

    /// <inheritdoc/>
    public void Update(GameWorld world)
    {
        if (!IsReady || _disposed) return;
        _frame++;
        var voices = AudioRegistry.For(world).CollectVoices();
        float master = AudioListener.volume;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!_playing.TryGetValue(v.Id, out var p))
            {
                p = StartVoice(v);
                if (p is null) continue;
                _playing[v.Id] = p;
            }
            p.SeenFrame = _frame;
            bool hold = v.Paused || v.Pitch <= 0f;
            float gain = v.Gain * master;
            if (p.IsMusic)
            {
                RL.SetMusicVolume(p.Music, gain);
                if (!hold) RL.SetMusicPitch(p.Music, v.Pitch);
                if (hold != p.Paused)
                {
                    if (hold) RL.PauseMusicStream(p.Music);
                    else RL.ResumeMusicStream(p.Music);
                }
                RL.UpdateMusicStream(p.Music);
            }
            else
            {
                RL.SetSoundVolume(p.Sound, gain);
                if (!hold) RL.SetSoundPitch(p.Sound, v.Pitch);
                if (hold != p.Paused)
                {
                    if (hold) RL.PauseSound(p.Sound);
                    else RL.ResumeSound(p.Sound);
                }
            }
            p.Paused = hold;
        }
        // whatever the sources no longer play: stopped, finished, disabled or destroyed
        _gone.Clear();
        foreach (var kv in _playing)
            if (kv.Value.SeenFrame != _frame) _gone.Add(kv.Key);
        for (int i = 0; i < _gone.Count; i++)
        {
            Release(_playing[_gone[i]]);
            _playing.Remove(_gone[i]);
        }
    }

    private Playing? StartVoice(in AudioVoice v)
    {
        var data = ClipFor(v.Clip);
        if (data is null) return null;
        if (v.Loop)
        {
            fixed (byte* type = ".wav"u8)
            {
                var music = RL.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavLength);
                if (!RL.IsMusicValid(music)) return null;
                music.Looping = true;
                RL.PlayMusicStream(music);
                if (v.Position > 0.02) RL.SeekMusicStream(music, (float)v.Position);
                return new Playing { IsMusic = true, Music = music };
            }
        }
        if (!RL.IsSoundValid(data.Sound)) return null;
        var alias = RL.LoadSoundAlias(data.Sound);
        if (!RL.IsSoundValid(alias)) return null;
        RL.SetSoundVolume(alias, v.Gain * AudioListener.volume);
        RL.SetSoundPitch(alias, Math.Max(0.01f, v.Pitch));
        RL.PlaySound(alias);
        return new Playing { Sound = alias };
    }

    private ClipData? ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d))
        {
            if (d.Version == clip.version) return d;
            // samples changed: every voice of the old data goes, then it is loaded anew
            StopAll();
            Unload(d);
            _clips.Remove(clip);
        }
        if (clip.samples == 0) return null;
        byte[] wav = WavCodec.Encode16(clip.Data, clip.channels, clip.frequency);
        d = new ClipData { Version = clip.version, WavLength = wav.Length };
        // music streams read from this memory while they play: it must not move or go away
        d.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(d.Wav, wav.Length));
        fixed (byte* type = ".wav"u8)
        {
            var wave = RL.LoadWaveFromMemory((sbyte*)type, d.Wav, d.WavLength);
            if (RL.IsWaveValid(wave))
            {
                d.Sound = RL.LoadSoundFromWave(wave);
                RL.UnloadWave(wave);
            }
        }
        if (!RL.IsSoundValid(d.Sound)) Log.Warning("audio: clip '" + clip.name + "' could not be loaded by the sound device");
        _clips[clip] = d;
        return d;
    }

    private static void Release(Playing p)
    {
        if (p.IsMusic)
        {
            RL.StopMusicStream(p.Music);
            RL.UnloadMusicStream(p.Music);
        }
        else
        {
            RL.StopSound(p.Sound);
            RL.UnloadSoundAlias(p.Sound);
        }
    }

    private void StopAll()
    {
        foreach (var p in _playing.Values) Release(p);
        _playing.Clear();
    }

    private static void Unload(ClipData d)
    {
        if (RL.IsSoundValid(d.Sound)) RL.UnloadSound(d.Sound);
        if (d.Wav != null) NativeMemory.Free(d.Wav);
        d.Wav = null;
    }

    /// <summary>Stops every voice and closes the sound card.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        StopAll();
        foreach (var d in _clips.Values) Unload(d);
        _clips.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
