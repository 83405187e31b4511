/*
 * Checks the sample levels AudioMixer produces. Each test starts sources in a world at master
 * volume 1, then MixNow renders a buffer without stepping the host, so world time stands still
 * between mixes. Constant clips turn the expected level into plain arithmetic.
 */
using Korvantis.Engine.Audio;
using static Korvantis.Engine.Tests.Audio.AudioTestKit;

namespace Korvantis.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// A fresh mixer for each call carries nothing over from an earlier mix. The offset, in
    /// seconds, moves the start of the buffer relative to the world's present time.
    /// </summary>
    private static float[] MixNow(TestWorld t, int samples, double offset = 0)
    {
        var buf = new float[samples];
        new AudioMixer(44100).Mix(t.World, buf, offset);
        return buf;
    }

    [Fact]
    public void Every_source_is_heard_at_its_volume_times_the_one_shot_scale_and_they_add_up()
    {
        using var t = UnityWorld();
        var music = Source("music");
        music.clip = Constant("m", 1.0, 0.4f);
        music.volume = 0.5f;
        music.Play();
        var fx = Source("fx");
        fx.PlayOneShot(Constant("a", 1.0, 0.2f), 0.5f);
        fx.PlayOneShot(Constant("b", 1.0, 0.3f));
        var mix = MixNow(t, 100);
        // 0.2 from the music, 0.1 from the scaled shot and 0.3 from the unscaled one: 0.6 in all.
        Assert.All(mix, v => Assert.Equal(0.4f * 0.5f + 0.2f * 0.5f + 0.3f, v, 4));
    }

    [Fact]
    public void Muted_paused_and_deactivated_sources_are_silent()
    {
        using var t = UnityWorld();
        var muted = Source("muted");
        muted.clip = Constant("m", 1.0, 0.4f);
        muted.mute = true;
        muted.Play();
        var paused = Source("paused");
        paused.clip = Constant("p", 1.0, 0.4f);
        paused.Play();
        paused.Pause();
        var off = Source("off");
        off.clip = Constant("o", 1.0, 0.4f);
        off.loop = true;
        off.Play();
        off.gameObject.SetActive(false);
        Assert.All(MixNow(t, 100), v => Assert.Equal(0f, v));
        // Unmuting brings back exactly 0.4, which shows that the muted source was playing all
        // along and that the other two still add nothing.
        muted.mute = false;
        Assert.All(MixNow(t, 100), v => Assert.Equal(0.4f, v, 4));
    }

    [Fact]
    public void Pitch_two_reads_the_clip_twice_as_fast_and_ends_it_in_half_the_samples()
    {
        using var t = UnityWorld();
        // a ramp from 0 up over 1000 samples at 44.1 kHz
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 1000f;
        var src = Source();
        src.clip = AudioClip.Create("ramp", ramp, 1, 44100);
        src.pitch = 2f;
        src.Play();
        var mix = MixNow(t, 600);
        // At pitch 2, output sample 100 reads ramp[200] = 0.2 and sample 499 reads ramp[998] =
        // 0.998. Sample 500 would need ramp[1000], past the end.
        Assert.Equal(0.2f, mix[100], 4);
        Assert.Equal(0.998f, mix[499], 3);
        Assert.All(mix[500..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_slower_clip_rate_is_resampled_and_stereo_is_folded_to_mono()
    {
        using var t = UnityWorld();
        // 22.05 kHz stereo: left 0.2, right 0.6; one clip frame spans two output samples
        var data = new float[200];
        for (int i = 0; i < 100; i++) { data[2 * i] = 0.2f; data[2 * i + 1] = 0.6f; }
        var src = Source();
        src.clip = AudioClip.Create("st", data, 2, 22050);
        src.Play();
        var mix = MixNow(t, 250);
        // Folding averages the channels: (0.2 + 0.6) / 2 = 0.4. The 100 frames at half the output
        // rate fill 200 samples, so 197 is still inside the clip and 201 is after it.
        Assert.Equal(0.4f, mix[10], 4);
        Assert.Equal(0.4f, mix[197], 4);
        Assert.Equal(0f, mix[201]);
    }

    [Fact]
    public void A_voice_that_starts_after_the_first_sample_is_silent_until_then()
    {
        using var t = UnityWorld();
        var src = Source();
        src.PlayOneShot(Constant("a", 1.0, 0.5f));
        // the stretch mixed starts 10 ms before the voice did
        var mix = MixNow(t, 882, offset: -0.01);
        // 10 ms are 441 samples at 44.1 kHz, so 400 lies before the voice starts and 450 after.
        Assert.Equal(0f, mix[400]);
        Assert.Equal(0.5f, mix[450], 4);
    }

    [Fact]
    public void The_listener_volume_scales_everything()
    {
        using var t = UnityWorld();
        var src = Source();
        src.PlayOneShot(Constant("a", 1.0, 0.5f));
        // The volume is set through the class and not on this world, so it is put back even when
        // the assertion fails.
        try
        {
            AudioListener.volume = 0.5f;
            Assert.Equal(0.25f, MixNow(t, 10)[5], 4);
        }
        finally
        {
            AudioListener.volume = 1f;
        }
    }
}
