/*
 * Checks the best run's recording from two sides. The codec tests encode a computed path, read it
 * back, and feed TryDecode damaged texts that it must refuse with a reason. The race tests let the
 * autopilot win level 1 and then tap R, because the ghost of a run just won is looked for only
 * after that restart. They share the saved keys for best run, best time and ghost display, and any
 * key a test presets is put in the store before RunRig.Race builds the race.
 */
using System.Numerics;
using Korvantis.Engine;

namespace Korvantis.Tests.Race;

/// <summary>The best run's recording: its saved form, and the ghost that drives it in the next race.</summary>
public class GhostTests
{
    /// <summary>
    /// Builds a repeatable path with no physics. The finish time uses count - 1 because the first
    /// sample sits at time zero: 500 samples span 499 steps. The -1 among the splits has to survive
    /// the round trip like the other values.
    /// </summary>
    private static GhostRecording Sample(int count = 500)
    {
        var run = new GhostRecording(count) { Level = 3, Car = 2, FinishSeconds = (count - 1) * GhostRecording.StepSeconds, Splits = new[] { 1.25f, -1f, 3.5f } };
        for (int i = 0; i < count; i++)
        {
            float t = i * GhostRecording.StepSeconds;
            // The three axes and three angles follow different curves, so swapped components would
            // show. At t = 0 the position is (0, 2, -120), which also brings in negative
            // coordinates.
            run.Add(new Vector3(MathF.Sin(t) * 40f, 2f + MathF.Sin(t * 5f), t * 38f - 120f),
                Quaternion.CreateFromYawPitchRoll(MathF.Sin(t) * 2f, 0.1f * MathF.Cos(t * 3f), -0.05f * t));
        }
        return run;
    }

    [Fact]
    public void A_recording_reads_back_within_a_millimetre_and_a_hair_of_rotation_in_far_fewer_bytes()
    {
        var run = Sample(6000); // a minute of physics steps
        string text = GhostCodec.Encode(run);
        var back = GhostCodec.TryDecode(text, out string why);
        Assert.True(back is not null, why);
        Assert.Equal((3, 2, run.FinishSeconds, run.Count), (back!.Level, back.Car, back.FinishSeconds, back.Count));
        Assert.Equal(run.Splits, back.Splits);
        for (int i = 0; i < run.Count; i++)
        {
            Assert.True(Vector3.Distance(run.Positions[i], back.Positions[i]) < 0.001f, "sample " + i);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 corresponds to an angle of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(run.Rotations[i], back.Rotations[i])) > 0.99999f, "sample " + i);
        }
        // 28 is seven 4-byte floats per sample, three for position and four for rotation. For 6000
        // samples the Base64 text must stay under 56000 characters, a third of the raw size.
        Assert.True(text.Length < run.Count * 28 / 3, text.Length + " characters for " + run.Count + " samples");
    }

    public static TheoryData<string, string> Damaged()
    {
        string good = GhostCodec.Encode(Sample());
        var bytes = Convert.FromBase64String(good);
        // XOR with a non-zero mask is certain to change the byte while the length stays the same,
        // so the damage cannot be noticed by size.
        bytes[bytes.Length / 2] ^= 0x5A;
        return new TheoryData<string, string>
        {
            { "", "empty" },
            { "not base64 at all!", "not a packed recording" },
            { Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }), "not a packed recording" },
            { good[..(good.Length / 2)], "" },            // cut off half-way: any refusal will do
            { Convert.ToBase64String(bytes), "" },         // one byte changed in the packed data
            { Packed(new byte[] { 0x4B, 0x47, 0x52, 0x31, 9 }), "checksum" },
        };
    }

    /// <summary>
    /// Deflates and Base64-encodes raw bytes, so the text gets through unpacking and the refusal
    /// has to come from a check on the content. The deflate stream must be disposed before ToArray,
    /// as closing it writes the final block; the last argument keeps ms open.
    /// </summary>
    private static string Packed(byte[] raw)
    {
        using var ms = new MemoryStream();
        using (var d = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.Fastest, true)) d.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_recording_is_refused_with_a_reason(string text, string reason)
    {
        var back = GhostCodec.TryDecode(text, out string why);
        Assert.Null(back);
        Assert.NotEmpty(why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_won_run_drives_as_the_ghost_after_a_restart_within_a_tenth_of_a_metre_of_where_the_car_went()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        using var g = RunRig.Race(1, store);
        var run = g.Find<RaceRun>();
        var starter = g.Find<game_starter>();
        var gui = g.Find<InGameGUI>();
        Assert.False(run.ghost!.gameObject.activeSelf); // no best run yet

        // the first run, by the autopilot, watched frame by frame as the window draws it
        g.RunScript("drive autopilot");
        // Pairs the run's own clock with the car's position. The second race is compared by this
        // clock and not by frame number, so the two runs need not line up frame for frame. The
        // loop gives up at 7200 samples.
        var seen = new List<(float T, Vector3 At)>();
        while (!run.finished && seen.Count < 60 * 120)
        {
            g.Host.Step();
            if (run.running && EngineObject.IsAlive(starter.Player_Car)) seen.Add((run.ShownSeconds, starter.Player_Car!.transform.position));
        }
        Assert.True(run.finished, "the first run did not finish");
        Assert.True(g.Host.RunUntil(() => gui.is_game_ended, 3f));
        g.Host.Step();
        Assert.True(run.last_run_best);
        Assert.NotEmpty(PlayerPrefs.GetString(SavedKeys.BestRun(1)));
        Assert.Equal(run.finish_seconds, PlayerPrefs.GetFloat(SavedKeys.BestTime(1)));

        RunRig.Tap(g, KeyCode.R);
        Assert.True(run.ghost.gameObject.activeSelf);
        Assert.NotNull(run.best);
        g.RunScript("drive autopilot");
        float worst = 0f, carToGhost = 0f;
        int compared = 0, k = 0;
        // Stops at the last recorded time, since there is no later position to compare the ghost
        // with.
        while (!run.finished && run.ShownSeconds < seen[^1].T)
        {
            g.Host.Step();
            float t = run.ShownSeconds;
            while (k + 1 < seen.Count && seen[k + 1].T < t) k++;
            // k only moves forward, as both clocks rise. The frame is skipped unless samples k and
            // k + 1 enclose t.
            if (k + 1 >= seen.Count || t < seen[k].T) continue;
            var a = seen[k];
            var b = seen[k + 1];
            // Interpolates between the two samples: with times 1.00 and 1.02, t = 1.005 gives a
            // quarter of the way. Equal times would divide by zero, so the first position is used.
            var expected = b.T > a.T ? Vector3.Lerp(a.At, b.At, (t - a.T) / (b.T - a.T)) : a.At;
            worst = MathF.Max(worst, Vector3.Distance(expected, run.ghost.transform.position));
            // This distance is only printed; no assertion depends on it.
            if (EngineObject.IsAlive(starter.Player_Car)) carToGhost = MathF.Max(carToGhost, Vector3.Distance(starter.Player_Car!.transform.position, run.ghost.transform.position));
            compared++;
        }
        // Without enough compared frames, worst could stay at 0 and the next check would pass
        // without testing anything.
        Assert.True(compared > 600, compared + " frames compared");
        Assert.True(worst < 0.1f, "the ghost strayed " + worst + " m from the recorded path");
        // the same autopilot on the same course: the car drives with its ghost
        Console.WriteLine("ghost: largest distance between the re-driven car and its ghost " + carToGhost + " m");
    }

    [Fact]
    public void A_damaged_saved_ghost_is_ignored_with_one_line_and_the_next_won_run_takes_its_place()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetString(SavedKeys.BestRun(1), "KGR1 this is no recording");
        store.SetFloat(SavedKeys.BestTime(1), 5f); // a best time no run can beat
        using var g = RunRig.Race(1, store);
        var run = g.Find<RaceRun>();
        Assert.Single(g.World.LogHistory.Lines, l => l.Message.StartsWith("ghost of level 1 ignored"));
        Assert.False(run.ghost!.gameObject.activeSelf);

        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120", "frames 2");
        Assert.Equal(5f, PlayerPrefs.GetFloat(SavedKeys.BestTime(1))); // the best time stays
        // The unreadable text has given way to a valid recording although the stored 5 s was not
        // beaten: time and recording are kept separately.
        Assert.NotNull(GhostCodec.TryDecode(PlayerPrefs.GetString(SavedKeys.BestRun(1)), out _));
        RunRig.Tap(g, KeyCode.R);
        Assert.True(run.ghost.gameObject.activeSelf);
        // Still a single line after the restart, so the warning is not repeated.
        Assert.Single(g.World.LogHistory.Lines, l => l.Message.StartsWith("ghost of level 1 ignored"));
    }

    [Fact]
    public void With_the_ghost_switched_off_no_ghost_drives_but_the_best_run_is_still_kept()
    {
        var store = Engine.Store.SavedValueStore.InMemory();
        store.SetInt(SavedKeys.GhostShown, 0);
        using var g = RunRig.Race(1, store);
        var run = g.Find<RaceRun>();
        g.RunScript("drive autopilot", "until InGameGUI.level_success_panel = true 120", "frames 2");
        Assert.NotEmpty(PlayerPrefs.GetString(SavedKeys.BestRun(1)));
        RunRig.Tap(g, KeyCode.R);
        Assert.False(run.ghost!.gameObject.activeSelf);
        // The recording is in the store, yet with the display off it is not held as the run to
        // show.
        Assert.Null(run.best);
    }
}
