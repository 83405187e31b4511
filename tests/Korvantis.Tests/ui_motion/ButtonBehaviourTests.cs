/*
 * Exercises small scene behaviours one at a time: timed switching, position reset, detaching and
 * destroying, and turning towards the player. Each test creates its objects directly in the
 * fixture's world, steps the host, and compares state just before and just after the moment
 * something is due. Time limits therefore carry a small margin, so that rounding to whole frames
 * does not decide the outcome.
 */
using System.Numerics;
using Korvantis.Engine;

namespace Korvantis.Tests.UiMotion;

public class ButtonBehaviourTests
{
    /// <summary>Counts its object's activations.</summary>
    private sealed class Activations : Component
    {
        public int count;
        protected override void OnEnable() => count++;
    }

    [Fact]
    public void recursive_call_switches_its_objects_on_for_an_instant_every_1_5_s_of_real_time_also_while_paused()
    {
        using var g = new GameFixture();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var seenA = a.AddComponent<Activations>();
        a.AddComponent<Activations>();
        b.AddComponent<Activations>();
        var loop = new GameObject("loop").AddComponent<recursive_call>();
        loop.Object = [a, b];
        g.Host.Step();
        Assert.False(a.activeSelf || b.activeSelf);
        // Stops game time, so the activations counted from here on can only be driven by real
        // time.
        Time.timeScale = 0f;
        // Activations during set-up and the first step are not of interest; the checks below count
        // from this baseline.
        int before = seenA.count;
        // One interval of 1.5 s plus 0.05 s of slack. The later 1.5 s brings the total to 3.05 s,
        // just past the second interval.
        g.Host.RunFor(1.55f);
        Assert.Equal(before + 1, seenA.count);        // activated once...
        Assert.False(a.activeSelf || b.activeSelf);   // ...and off again within the same step
        g.Host.RunFor(1.5f);
        Assert.Equal(before + 2, seenA.count);
    }

    [Fact]
    public void Disable_Component_After_switches_a_spinner_off_within_a_second_every_time_it_is_switched_on()
    {
        using var g = new GameFixture();
        var o = new GameObject("gun");
        var spin = o.AddComponent<rotate>();
        o.AddComponent<Disable_Component_After>();
        // The second round shows that the timer starts afresh when the spinner is switched on
        // again, not just once per object.
        for (int round = 0; round < 2; round++)
        {
            spin.enabled = true;
            g.Host.RunFor(1.05f);
            Assert.False(spin.enabled);
        }
    }

    [Fact]
    public void reset_position_puts_the_object_back_where_it_stood_at_its_first_activation()
    {
        using var g = new GameFixture();
        var o = new GameObject("prop");
        // Kept inactive while the pose is set and the component added, so the first activation
        // happens with the pose that is to be remembered.
        o.SetActive(false);
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.localRotation = MathUtil.FromEuler(0, 90, 0);
        o.AddComponent<reset_position>();
        o.SetActive(true);
        o.transform.position = new Vector3(50, 0, 0);
        o.transform.rotation = Quaternion.Identity;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new Vector3(1, 2, 3), o.transform.position);
        // Rotations are compared by dot product because rounding rules out exact equality; above
        // 0.9999 they differ by less than about 1.7 degrees.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 90, 0), o.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void destroy_after_and_disbale_parent_act_at_their_first_frame()
    {
        using var g = new GameFixture();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 10, 0);
        var spark = new GameObject("spark");
        // Passing false keeps the local pose, so local (1, 0, 0) under a parent at (0, 10, 0) is
        // world (1, 10, 0). Detaching must preserve that world position.
        spark.transform.SetParent(parent.transform, false);
        spark.transform.localPosition = new Vector3(1, 0, 0);
        spark.AddComponent<destroy_after>();
        spark.AddComponent<disbale_parent>();
        g.Host.Step();
        Assert.Null(spark.transform.parent);
        Assert.Equal(new Vector3(1, 10, 0), spark.transform.position);
        // With the step above this stays just under 2 s; the further 0.2 s crosses it.
        g.Host.RunFor(1.9f);
        Assert.True(EngineObject.IsAlive(spark));
        g.Host.RunFor(0.2f);
        Assert.False(EngineObject.IsAlive(spark));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void look_at_player_closes_almost_all_of_the_angle_in_a_second_at_any_frame_rate(int fps)
    {
        using var g = new GameFixture();
        // A second host drives the same world at the frame rate under test.
        var host = new Engine.Hosts.Headless.HeadlessHost(g.World, 1f / fps);
        var player = new GameObject("player") { tag = "Player" };
        player.transform.position = new Vector3(10, 0, 0);
        var eye = new GameObject("eye").AddComponent<look_at_player>();
        // The elapsed time is measured, not assumed: 0.25 s at 30 frames a second is 7.5 frames,
        // so the run cannot end exactly there.
        float start = Time.time;
        // Angle in degrees between the eye's forward direction and +X, where the player stands.
        // The clamp keeps a dot product rounded slightly past 1 from turning Acos into NaN.
        float Angle() => MathF.Acos(Math.Clamp(Vector3.Dot(eye.transform.forward, Vector3.UnitX), -1f, 1f)) * 180f / MathF.PI;
        // a tenth of what is left per 1/60 s: 90 degrees x 0.9^(60 t) remain after t seconds
        host.RunFor(0.25f);
        // After 0.25 s about 90 x 0.9^15 = 18.5 degrees are left, at either frame rate.
        Assert.Equal(90f * MathF.Pow(0.9f, 60f * (Time.time - start)), Angle(), 0.5f);
        host.RunFor(0.75f);
        // After a full second 0.9^60 leaves about 0.0018 of the angle, so the 0.004 bound allows
        // roughly twice that.
        Assert.InRange(Angle(), 0f, 90f * 0.004f);
    }

    [Fact]
    public void look_at_player_without_a_player_and_a_held_button_without_one_say_so_or_stay_still()
    {
        using var g = new GameFixture();
        var eye = new GameObject("eye");
        eye.AddComponent<look_at_player>();
        new GameObject("pedal").AddComponent<continous_clicked>();
        // Nothing here is tagged Player, so these frames also have to pass without an exception.
        g.Host.RunFrames(3);
        Assert.Equal(Quaternion.Identity, eye.transform.rotation);
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message == "Player object is not found");
    }
}
