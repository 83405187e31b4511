/*
 * Checks the curve-driven animators: popups that scale up, panels that slide, images that fade,
 * and the variants that switch themselves off or follow a sound. The usual pattern is to build an
 * object hidden, configure it, activate it, then step frames and read its pose, colour or
 * incrementStep. Several tests hide and show the object again, because a first showing and a later
 * one start along different paths. Expected frame counts rest on 60 frames a second and a normal
 * animation of about one second.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis.Tests.UiMotion;

public class CurveAnimatorTests
{
    /// <summary>
    /// Hidden by default, so components can be added and their fields set before the first
    /// activation reads them.
    /// </summary>
    private static GameObject Child(string name, bool active = false)
    {
        var o = new GameObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>Shows <paramref name="popup"/> between frames and counts frames until its follow-on object shows.</summary>
    private static int FramesUntilShown(GameFixture g, GameObject popup, GameObject follow, int max = 400)
    {
        popup.SetActive(true);
        for (int i = 1; i <= max; i++)
        {
            g.Host.Step();
            if (follow.activeSelf) return i;
        }
        // Lies below each minimum in the table, so follow-on objects that never appear fail the
        // range check.
        return -1;
    }

    // time scale, speed, member, frames until the follow-on objects show (inclusive range)
    [Theory]
    [InlineData(0f, 1f, "popup_scaling", 35, 35)]        // 0.03 a frame while paused: settled after 34 frames, shown the frame after
    [InlineData(1f, 1f, "popup_scaling", 60, 62)]        // about one second of game time
    [InlineData(1f, 1f, "popup_scaling_disable", 30, 31)] // half-way, while still growing
    [InlineData(0.05f, 1f, "popup_scaling", 33, 35)]     // a crawl counts as paused, with the slow advance on top
    public void A_popup_grows_to_its_final_scale_paused_or_not_and_shows_its_follow_on_objects(float timeScale, float speed, string member, int min, int max)
    {
        using var g = new GameFixture();
        var popup = Child("popup");
        var follow = Child("buttons");
        popup_scaler c = member == "popup_scaling" ? popup.AddComponent<popup_scaling>() : popup.AddComponent<popup_scaling_disable>();
        c.speed = speed;
        c.initial_scale_factor = 0.2f;
        // A straight curve makes progress and scale proportional, which keeps the expected numbers
        // simple.
        c.curve = AnimationCurve.Linear(0, 0, 1, 1);
        c.next_obj = [follow];
        g.Host.Step();
        Time.timeScale = timeScale;

        int frames = FramesUntilShown(g, popup, follow);
        // For the 0.05 row a frame adds 0.03 + 0.05/60, about 0.031, so progress passes 1 after 33
        // frames, within the 33 to 35 allowed.
        Assert.InRange(frames, min, max);
        // Half-way from 0.2 to 1 is 0.6, in the middle of this range.
        if (member == "popup_scaling_disable") Assert.InRange(popup.transform.localScale.X, 0.5f, 0.8f);
        // The half-way variant has shown its objects but is still growing; these frames let it
        // finish.
        g.Host.RunFrames(60);
        Assert.Equal(Vector3.One, popup.transform.localScale);

        // hidden and shown again: back to the small start at once, the follow-on objects hidden again
        popup.SetActive(false);
        popup.SetActive(true);
        Assert.Equal(new Vector3(0.2f), popup.transform.localScale);
        Assert.False(follow.activeSelf);
    }

    [Fact]
    public void A_panel_shown_later_starts_from_its_start_pose_in_the_first_frame_drawn()
    {
        using var g = new GameFixture();
        var popup = Child("popup");
        popup.AddComponent<popup_scaling>().initial_scale_factor = 0.3f;
        g.Host.RunFrames(3);
        // shown by a button during a frame: the frame draws it already small, with no flash at full size
        var shower = new GameObject("shower").AddComponent<ShowInUpdate>();
        shower.target = popup;
        float drawnScale = 0f;
        // Zero stands for "nothing recorded yet", so only the first frame in which the popup is
        // active is kept. Later frames, already larger, do not overwrite it.
        g.World.BeforeRender += () => { if (popup.activeSelf && drawnScale == 0f) drawnScale = popup.transform.localScale.X; };
        g.Host.RunFrames(2);
        Assert.Equal(0.3f, drawnScale, 3);
    }

    private sealed class NearVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code, and nearness within a tolerance
        /// cannot be hashed by value; a constant satisfies the rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class ShowInUpdate : Component
    {
        public GameObject? target;
        protected override void Update() => target?.SetActive(true);
    }

    [Fact]
    public void curveMove_slides_in_from_200_units_left_of_where_it_was_made_on_every_showing()
    {
        using var g = new GameFixture();
        var panel = Child("panel");
        panel.transform.position = new Vector3(10, 20, 0);
        var follow = Child("follow");
        var move = panel.AddComponent<curveMove>();
        move.next_obj = [follow];
        for (int showing = 0; showing < 2; showing++)
        {
            panel.SetActive(true);
            if (showing == 0) g.Host.Step(); // the first reset runs at its first frame, which also moves it a little
            // The start is 10 - 200 = -190. The tolerance covers the small movement of the first
            // frame.
            Assert.Equal(new Vector3(-190, 20, 0), panel.transform.position, new NearVector(0.5f));
            Assert.False(follow.activeSelf);
            g.Host.RunFor(0.3f);
            Assert.False(follow.activeSelf);
            Assert.InRange(panel.transform.position.X, -189f, 9f);
            // Brings the showing to about 0.5 s of a one-second slide, while the check at 0.3 s
            // came before the 40 % mark.
            g.Host.RunFor(0.2f); // past 40 %
            Assert.True(follow.activeSelf);
            g.Host.RunFor(1f);
            // Exact equality: the slide has to end on the resting position itself. Any remainder
            // would also shift the start of the second showing.
            Assert.Equal(new Vector3(10, 20, 0), panel.transform.position);
            panel.SetActive(false);
        }
    }

    [Fact]
    public void curveMove_on_an_interface_element_slides_its_anchored_position()
    {
        using var g = new GameFixture();
        var panel = Child("card");
        var rt = panel.AddComponent<RectTransform>();
        rt.anchoredPosition = new Vector2(0, 40);
        // The offset is added to the resting position, so the card starts at 40 + 300 = 340 and
        // has moved less than one unit after its first frame.
        panel.AddComponent<curveMove>().quickSlideDistance = new Vector3(0, 300, 0);
        panel.SetActive(true);
        g.Host.Step();
        Assert.InRange(rt.anchoredPosition.Y, 339f, 340f);
        g.Host.RunFor(1.1f);
        Assert.Equal(new Vector2(0, 40), rt.anchoredPosition);
    }

    [Theory]
    [InlineData(true, 2)]   // slides for about a second, then switches itself off
    [InlineData(false, 1)]  // without the slide it is on its target already and goes at its first frame
    public void curve_move_disable_switches_itself_off_on_reaching_its_target(bool slide, int minFramesTimes)
    {
        using var g = new GameFixture();
        var banner = Child("banner");
        banner.AddComponent<curve_move_disable>().QuickSlideOnEnable = slide;
        banner.SetActive(true);
        g.Host.Step();
        Assert.Equal(slide, banner.activeSelf);
        if (!slide) return;
        g.Host.RunFor(0.5f);
        Assert.True(banner.activeSelf);
        // For the sliding row this is 1.2 s, making 1.7 s in total, well past the end of the
        // slide. The other row has already returned.
        g.Host.RunFor(0.6f * minFramesTimes);
        Assert.False(banner.activeSelf);
        Assert.Equal(Vector3.Zero, banner.transform.position);
    }

    [Fact]
    public void The_image_fader_applies_its_slow_game_rule_up_to_0_9_and_may_switch_itself_off()
    {
        // Plays one fade in a fixture of its own and returns the frames needed for incrementStep
        // to reach 1. The cap of 500 ends the loop if the fade stalls.
        int Frames(float timeScale, bool disable)
        {
            using var g = new GameFixture();
            var o = Child("scrim");
            var image = o.AddComponent<Image>();
            image.color = new Color(0.1f, 0.2f, 0.3f, 1f);
            var fader = o.AddComponent<curve_fadeout_image>();
            fader.initial_offset = 0f;
            fader.final_offset = 0.8f;
            fader.should_disable = disable;
            o.SetActive(true);
            g.Host.Step();
            // Changed only after the first frame, so both runs begin with the same normal step.
            Time.timeScale = timeScale;
            Assert.InRange(image.color.a, 0f, 0.01f);
            int n = 0;
            while (fader.incrementStep < 1f && n < 500) { g.Host.Step(); n++; }
            // One more frame lets the fader write its final alpha and, when asked, switch its
            // object off.
            g.Host.Step();
            // Only alpha is animated; red, green and blue keep the values set above.
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.8f), image.color);
            Assert.Equal(!disable, o.activeSelf);
            return n;
        }
        int normal = Frames(1f, false);
        int slowed = Frames(0.5f, true); // 0.03 a frame on top of half speed
        Assert.InRange(normal, 59, 61);
        // At half speed a frame adds 0.03 + 0.5/60, about 0.038. The first frame already covered
        // 1/60, and the remaining 0.983 takes 26 frames.
        Assert.InRange(slowed, 23, 26);
    }

    [Fact]
    public void The_raw_image_fader_fades_in_from_half_then_from_clear_and_ends_opaque()
    {
        using var g = new GameFixture();
        var o = Child("photo");
        var raw = o.AddComponent<RawImage>();
        o.AddComponent<curve_fadeout>();
        o.SetActive(true);
        g.Host.Step();
        Assert.InRange(raw.color.a, 0.5f, 0.51f);
        g.Host.RunFor(1.1f);
        Assert.Equal(1f, raw.color.a);
        o.SetActive(false);
        o.SetActive(true);
        // Read without a step in between: a later showing resets alpha during activation itself,
        // so no frame shows the old opaque picture.
        Assert.Equal(0f, raw.color.a);
        g.Host.RunFor(0.5f);
        Assert.InRange(raw.color.a, 0.2f, 0.8f); // a fade, not a jump to opaque
        g.Host.RunFor(0.6f);
        Assert.Equal(1f, raw.color.a);
    }

    [Fact]
    public void A_sound_paced_popup_lasts_its_hit_sound_and_spawns_its_effect_once()
    {
        using var g = new GameFixture();
        GameManager1.sound_volume = 1f;
        int spawned = 0;
        GameObject? spark = null;
        var popup = Child("popup");
        popup.AddComponent<Engine.Audio.AudioSource>();
        var c = popup.AddComponent<popup_scaling>();
        c.is_sound_depended = true;
        c.hit_sound = Engine.Audio.AudioClip.Create("hit", 22050, 1, 44100); // half a second
        // The factory counts its calls and keeps the latest object, which lets the test check both
        // how often and where the effect appears.
        c.sound_end_effect = new Template("spark", () => { spawned++; return spark = new GameObject("spark"); });
        popup.SetActive(true);
        g.Host.Step();
        Assert.Equal(0.5f, c.sound_time, 3);
        g.Host.RunFor(0.2f);
        // About 0.22 s of a 0.5 s sound have passed, beyond the 30 % point at 0.15 s where the
        // effect is due.
        Assert.Equal(1, spawned);
        // Cleared once the effect has spawned, which is what puts later showings on the normal
        // pace.
        Assert.False(c.is_sound_depended);
        Assert.Equal(-22f, spark!.transform.position.Z);
        g.Host.RunFor(0.4f);
        // A one-second pace would have reached only about 0.62 by now, below the 0.7 this
        // tolerance accepts.
        Assert.Equal(1f, c.incrementStep, 0.3f); // paced by the half-second sound, not a second
        popup.SetActive(false);
        popup.SetActive(true);
        g.Host.RunFor(1.1f);
        Assert.Equal(1, spawned); // later showings run at the normal pace without the effect
    }

    [Fact]
    public void The_doubled_coins_popup_grows_over_its_chime_and_bursts_on_a_canvas_above_which_clears_itself()
    {
        using var g = new GameFixture();
        var rig = new Race.RaceRig(g, 1);
        GameManager1.sound_volume = 1f;
        // The panel is hidden at this point, hence the search through inactive objects. Single
        // also fails the test if a second popup under a doubled_panel appears.
        var popup = EngineObject.FindObjectsOfType<popup_scaling>(includeInactive: true).Single(p => p.transform.parent?.gameObject.name == "doubled_panel");
        Assert.True(popup.is_sound_depended);
        Assert.Equal("airtime_bonus", popup.hit_sound!.name);
        Assert.Equal("reward_burst", popup.sound_end_effect!.Name);

        // a sound-paced showing takes the popup's own source (it has none in the file) and spawns the burst at 30 %
        rig.Gui.reward_video_add_coins();
        // Half of the clip is past the 30 % mark whatever the clip's length, so replacing the
        // chime does not upset the timing.
        g.Host.RunFor(popup.hit_sound.length * 0.5f);
        Assert.NotNull(popup.GetComponent<Engine.Audio.AudioSource>());
        Assert.False(popup.is_sound_depended);
        var burst = GameObject.Find("reward_burst")!;
        // A canvas with a higher sorting order is drawn on top, so the burst is not covered by the
        // panel.
        Assert.True(burst.GetComponent<Canvas>()!.sortingOrder > rig.Gui.GetComponent<Canvas>()!.sortingOrder);
        var flash = burst.transform.Find("reward_burst/flash")!.gameObject.GetComponent<Image>()!;
        float early = flash.color.a;
        g.Host.RunFor(0.3f);
        Assert.True(flash.color.a < early, "the flash does not fade");
        g.Host.RunFor(3f);
        // The burst removes itself, so repeated rewards do not pile up canvases in the scene.
        Assert.False(EngineObject.IsAlive(burst));
    }
}
