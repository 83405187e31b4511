/*
 * Checks when sources start, hold and fall silent, mostly by counting the frames that pass until
 * `isPlaying` turns false. The world runs 60 frames a second, so a remaining time in seconds times
 * 60 gives the expected count, with one frame of tolerance either way for rounding. Clips are
 * constant tones, since only their length matters here. The remaining tests cover activation,
 * changing clips and having nothing to play.
 */
using Korvantis.Engine.Audio;
using static Korvantis.Engine.Tests.Audio.AudioTestKit;

namespace Korvantis.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Expected frames are 60 divided by the pitch: at pitch 2 the one-second clip is used up in 30
    /// frames, at 0.5 it takes 120.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60)]
    [InlineData(2.0f, 30)]
    [InlineData(0.5f, 120)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 1.0, 0.5f);
        src.pitch = pitch;
        src.Play();
        Assert.True(src.isPlaying);
        int ran = FramesUntilSilent(t, src);
        Assert.InRange(ran, frames - 1, frames + 1);
    }

    [Fact]
    public void Game_time_scale_does_not_hold_sounds_back()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 0.5, 0.5f);
        t.World.Time.timeScale = 0f;
        src.Play();
        // Half a second is 30 frames even with game time frozen, so sounds run on unscaled time.
        Assert.InRange(FramesUntilSilent(t, src), 29, 31);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps_then_finishes_the_pass_when_loop_is_cleared()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 0.5, 0.5f);
        src.loop = true;
        src.Play();
        t.Host.RunFrames(75); // 1.25 s
        Assert.True(src.isPlaying);
        // After 1.25 s the 0.5 s clip has made two full passes and stands 0.25 s into the third.
        Assert.InRange(src.time, 0.23f, 0.27f);
        src.loop = false;
        // a quarter of a second of the current pass remains
        Assert.InRange(FramesUntilSilent(t, src), 14, 16);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_each_ends_after_its_own_length()
    {
        using var t = new TestWorld();
        var src = Source();
        var shortClip = Constant("short", 0.25, 0.5f);
        var longClip = Constant("long", 1.0, 0.5f);
        src.PlayOneShot(longClip, 0.5f);
        src.PlayOneShot(shortClip);
        src.PlayOneShot(shortClip);
        Assert.Equal(3, src.OneShotCount);
        // 20 frames are 0.33 s, past the end of both 0.25 s shots. The long one has 40 of its 60
        // frames left, which the last assertion counts.
        t.Host.RunFrames(20);
        Assert.Equal(1, src.OneShotCount);
        Assert.True(src.isPlaying);
        Assert.InRange(FramesUntilSilent(t, src), 39, 41);
    }

    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 2.0, 0.5f);
        src.Play();
        src.PlayOneShot(Constant("s", 2.0, 0.5f));
        t.Host.RunFrames(3);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.OneShotCount);
        // Stopping also rewinds, unlike pausing, which keeps the position.
        Assert.Equal(0f, src.time);
    }

    [Fact]
    public void Pause_holds_clip_and_one_shots_where_they_are_until_unpaused()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 1.0, 0.5f);
        src.Play();
        // At the pause, after 0.5 s, this shot has 0.25 s left and the clip 0.5 s. The clip
        // therefore decides the final count of 30 frames.
        src.PlayOneShot(Constant("s", 0.75, 0.5f));
        t.Host.RunFrames(30);
        src.Pause();
        float held = src.time;
        t.Host.RunFrames(120);
        Assert.False(src.isPlaying);
        Assert.True(src.isPaused);
        Assert.Equal(held, src.time);
        // A paused shot still counts as present although `isPlaying` is false, so the two must not
        // be taken for the same thing.
        Assert.Equal(1, src.OneShotCount);
        src.UnPause();
        Assert.True(src.isPlaying);
        Assert.InRange(FramesUntilSilent(t, src), 29, 31);
    }

    [Fact]
    public void Mute_and_volume_change_nothing_of_the_timing()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 0.5, 0.5f);
        src.mute = true;
        src.volume = 0f;
        src.Play();
        Assert.InRange(FramesUntilSilent(t, src), 29, 31);
        // Out-of-range values are clamped when set: volume to at most 1, pitch to no less than 0,
        // so there is no backward playback.
        src.volume = 7f;
        Assert.Equal(1f, src.volume);
        src.pitch = -1f;
        Assert.Equal(0f, src.pitch);
    }

    /// <summary>
    /// The parent is switched off, not the source's own object, so the stop has to reach sources
    /// through the hierarchy.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Deactivating_stops_the_source_and_reactivating_plays_again_only_with_play_on_awake(bool playOnAwake, bool playsAgain)
    {
        using var t = new TestWorld();
        var group = new GameObject("All Audio Sources");
        var go = new GameObject("engine");
        go.transform.SetParent(group.transform);
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = playOnAwake;
        src.clip = Constant("engine", 1.0, 0.5f);
        src.loop = true;
        src.Play();
        src.PlayOneShot(Constant("skid", 1.0, 0.5f));
        t.Host.RunFrames(5);
        group.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, src.OneShotCount);
        t.Host.RunFrames(5);
        group.SetActive(true);
        Assert.Equal(playsAgain, src.isPlaying);
        // Playback begins anew at 0 instead of resuming where the five frames had brought it.
        if (playsAgain) Assert.Equal(0f, src.time);
    }

    [Fact]
    public void A_source_built_with_a_clip_and_play_on_awake_starts_by_itself()
    {
        using var t = new TestWorld();
        // While a build is open, play-on-awake is held back, which leaves time to assign the clip
        // after the component is added. `EndBuild` then starts the source.
        t.World.BeginBuild();
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.clip = Constant("m", 1.0, 0.5f);
        Assert.False(src.isPlaying);
        t.World.EndBuild();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Putting_another_clip_on_stops_the_playing_one()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("a", 1.0, 0.5f);
        src.Play();
        // Assigning a different clip ends playback and does not start the new one; that takes
        // another `Play`.
        src.clip = Constant("b", 1.0, 0.5f);
        Assert.False(src.isPlaying);
        src.Play();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Nothing_to_play_plays_nothing_and_a_missing_one_shot_clip_logs_one_line()
    {
        using var t = new TestWorld();
        var src = Source();
        src.Play();
        Assert.False(src.isPlaying);
        src.PlayOneShot(null);
        Assert.False(src.isPlaying);
        // The count covers both calls above, so `Play` without a clip adds no such warning and
        // only the null one-shot does.
        Assert.Equal(1, t.World.LogHistory.Count(LogLevel.Warning, "without a clip"));
        // A clip of zero samples is treated like no clip: the source does not report itself as
        // playing even for a moment.
        src.clip = AudioClip.Create("empty", 0, 1, 44100);
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Seeking_moves_the_end()
    {
        using var t = new TestWorld();
        var src = Source();
        src.clip = Constant("c", 1.0, 0.5f);
        src.Play();
        src.time = 0.75f;
        // Seeking to 0.75 s leaves 0.25 s, or 15 frames, so the end follows the new position and
        // not the moment `Play` was called.
        Assert.InRange(FramesUntilSilent(t, src), 14, 16);
    }
}
