/*
 * Checks the game's sound control on a headless world: stored volume settings, pausing and
 * resuming, the switch to alarm music, delayed emitters and button clicks. Nothing is listened to;
 * the tests read the state of AudioSource objects and record their Started events. Several tests
 * build an object inactive, fill in its fields and only then activate it, so that its components
 * start up fully configured. Clips are made in memory by the Clip helper.
 */
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Platform.Audio;

namespace Korvantis.Tests.Audio;

public class AudioControlTests
{
    /// <summary>
    /// Mono at 1000 samples per second, so a 60-second clip needs just 60000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    [Theory]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0f, true, 0f)]
    public void Sound_setting_reaches_sources_and_the_class_wide_volume_while_music_follows_its_own(float sound, bool muted, float expected)
    {
        using var g = new GameFixture();
        // No frame runs in this test, so the settings must take effect while components are added
        // or activated, and have to be stored before that.
        g.Store.SetFloat("sound_value", sound);
        g.Store.SetFloat("music_value", 0.8f);
        var fx = new GameObject("fx");
        var fxSrc = fx.AddComponent<AudioSource>();
        fx.AddComponent<audiopausecsharp>();
        var mus = new GameObject("music");
        // isMusic can be set only once AddComponent has returned. Keeping the object inactive
        // until then makes the component start as music rather than as an effect.
        mus.SetActive(false);
        var musSrc = mus.AddComponent<AudioSource>();
        mus.AddComponent<audiopausecsharp>().isMusic = true;
        mus.SetActive(true);
        Assert.Equal(expected, fxSrc.volume);
        Assert.Equal(muted, fxSrc.mute);
        Assert.Equal(expected, GameManager1.sound_volume);
        Assert.Equal(0.8f, musSrc.volume);
        Assert.False(musSrc.mute);
        Assert.Equal(0.8f, GameManager1.music_volume);
    }

    [Fact]
    public void Pause_switches_off_both_vehicles_sound_groups_and_resume_brings_them_back()
    {
        using var g = new GameFixture();
        g.Store.SetFloat("sound_value", 1f);
        // Created before the sounds: CreateSoundObject is not handed the collector, yet the count
        // below expects each sound to be registered with it.
        var collectorGo = new GameObject("collector") { tag = "Objects_Collector" };
        var collector = collectorGo.AddComponent<AudioSourcesCollector>();
        var cars = new[] { new GameObject("car1"), new GameObject("car2") };
        var engines = cars.Select(c => SoundObjectRules.CreateSoundObject(c, "engine", Clip("engine", 1f), loop: true)).ToArray();
        SoundObjectRules.CreateSoundObject(cars[0], "skid", Clip("skid", 1f), loop: true);
        foreach (var e in engines) e.Play();
        // Two engines and one skid make three objects, while `all` below has length 2, one sound
        // group per car.
        Assert.Equal(3, collector.objects.Count);
        Assert.All(cars, c => Assert.Equal("All_Audio_Sources", c.transform.Find("All Audio Sources")!.gameObject.tag));
        Assert.Single(cars[0].transform.children); // both sounds share one group

        collector.mute_em_all();
        Assert.Equal(2, collector.all.Length);
        Assert.All(engines, e => Assert.False(e.isPlaying));

        // toggling sound off while paused still reaches the registered objects
        g.Store.SetFloat("sound_value", 0f);
        // The engines are not playing at this point, so the new setting has to reach them through
        // the collector's list of objects.
        collector.Update_AudioPause();
        Assert.All(engines, e => Assert.True(e.mute));

        collector.UnMute_em_all();
        // The stored sound value is still 0: a muted source counts as playing, so resuming and
        // muting are independent.
        Assert.All(engines, e => Assert.True(e.isPlaying));
        EngineObject.Destroy(cars[1]);
        // The frame lets the destruction take effect. The call after it has no assertion; the test
        // passes if it does not throw.
        g.Host.RunFrames(1);
        collector.Update_AudioPause(); // a destroyed object is skipped
    }

    [Fact]
    public void Change_music_switches_to_the_alarm_track_once()
    {
        using var g = new GameFixture();
        var go = new GameObject("music") { tag = "ingame_music" };
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip("race", 60f);
        src.loop = true;
        var music = go.AddComponent<ingame_music>();
        var alarm = Clip("alarm", 60f);
        music.clip2 = alarm;
        go.SetActive(true);
        g.Host.RunFrames(1);
        var starts = new List<string>();
        // Attached after the first frame, so a start of the race track on activation is not
        // counted. The second change_music must add no entry.
        src.Started += (c, _) => starts.Add(c.name);
        music.change_music();
        music.change_music();
        Assert.Equal(new[] { "alarm" }, starts);
        Assert.True(ingame_music.is_alarm);
        Assert.Same(alarm, src.clip);
    }

    /// <summary>
    /// With a wait of 1 and a loop wait of 4, starts fall at 1, 5 and 9; the next, at 13, lies
    /// beyond the 10 seconds run. With playOnAwake the first start is at 0 and the initial wait
    /// drops out, giving 0, 4 and 8.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1.0f, 5.0f, 9.0f })]
    [InlineData(true, new[] { 0.0f, 4.0f, 8.0f })]
    public void Delayed_emitter_plays_after_its_wait_then_every_loop_wait(bool playOnAwake, float[] expectedTimes)
    {
        using var g = new GameFixture();
        var go = new GameObject("bird");
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        var e = go.AddComponent<SoundPlayTime>();
        e.playOnAwake = playOnAwake;
        e.loopCheck = true;
        e.waitTime = 1f;
        e.loopWaitTime = 4f;
        e.sound01 = Clip("tweet", 0.3f);
        go.SetActive(true);
        var times = new List<float>();
        // Attached after activation, yet the start at 0 is still expected, so that sound has to
        // begin once frames run, not inside SetActive.
        src.Started += (_, _) => times.Add(Time.time);
        g.Host.RunFor(10f);
        Assert.Equal(expectedTimes.Length, times.Count);
        // A start may be up to 0.05 s late, three frames at 60 Hz, but never early.
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i], expectedTimes[i], expectedTimes[i] + 0.05f);
    }

    [Fact]
    public void Click_sounds_play_only_with_a_source_and_a_clip()
    {
        using var g = new GameFixture();
        var cam = new GameObject("Main Camera");
        var clicks = play_btn_Sound.AddTo(cam);
        g.Host.RunFrames(1);
        var heard = new List<string>();
        cam.GetComponent<AudioSource>()!.Started += (c, _) => heard.Add(c.name);
        // Sent by method name, while Back and Whoosh are called directly. Whoosh has lost its clip
        // by then, so it must add nothing to the list.
        cam.SendMessage("Click");
        clicks.Back();
        clicks.whoosh_Sound = null;
        clicks.Whoosh();
        Assert.Equal(new[] { "button_click", "back" }, heard);
    }
}
