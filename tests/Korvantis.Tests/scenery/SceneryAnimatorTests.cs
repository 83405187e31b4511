/*
 * Runs the small scenery components in a headless world and compares what they leave behind with
 * values worked out from the game clock. Each test opens a GameFixture, builds objects with the
 * component under test, runs some frames, then reads the transform, material, log or body. The
 * rotation test drives a host of its own so that it can choose the frame length. Expected offsets
 * and angles are computed from Time.time after the frames have run, so they use the same clock as
 * the component.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Rendering;

namespace Korvantis.Tests.Scenery;

public class SceneryAnimatorTests
{
    /// <summary>
    /// Gives a signed angle from -180 to 180 degrees. For 60 degrees about y, W is cos 30 = 0.866,
    /// whose arc cosine is 30, doubled to 60. The clamp keeps a W that rounding pushed past 1 from
    /// producing NaN.
    /// </summary>
    private static float TurnedDegrees(Quaternion q, Vector3 axis)
    {
        // the angle about the axis, unwrapped from the quaternion's half-angle
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
        // q and -q are the same rotation, so the vector part alone does not settle the direction.
        // Multiplying by W gives both forms the same sign.
        return Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis) * q.W >= 0 ? angle : -angle;
    }

    // axis, speed, frame rate, seconds, expected degrees about the axis (mod 360 where it wraps)
    [Theory]
    [InlineData("y", 10f, 60, 0.1f, 60f)]  // 10 degrees per 1/60 s
    [InlineData("y", 10f, 30, 0.1f, 60f)]  // ...at any frame rate
    [InlineData("x", 10f, 60, 1f, 10f)]
    [InlineData("x", 10f, 30, 1f, 10f)]
    [InlineData("-z", 20f, 60, 1f, -20f)]
    public void rotate_turns_at_a_rate_that_does_not_depend_on_the_frame_rate(string axis, float speed, int fps, float seconds, float degrees)
    {
        using var g = new GameFixture();
        // The step length comes from the row's frame rate, so 30 and 60 fps rows must reach the
        // same angle.
        var host = new HeadlessHost(g.World, 1f / fps);
        var o = new GameObject("prop");
        var spin = o.AddComponent<rotate>();
        spin.rotate_along = axis;
        // The unit depends on the axis: on y, 0.1 s is 6 sixtieths of 10 degrees, giving 60, while
        // on x a whole second at speed 10 gives only 10.
        spin.speed = speed;
        host.Step(); // its first frame starts it
        // Taken after the starting frame, so only the turn made during RunFor is measured.
        var before = o.transform.localRotation;
        host.RunFor(seconds);
        var turn = Quaternion.Inverse(before) * o.transform.localRotation;
        // "-z" also maps to the positive z axis; its direction shows up as the negative sign in
        // the expected degrees.
        var unit = axis.EndsWith('x') ? Vector3.UnitX : axis.EndsWith('y') ? Vector3.UnitY : Vector3.UnitZ;
        Assert.Equal(degrees, TurnedDegrees(turn, unit), 0);
    }

    [Fact]
    public void rotate_with_an_unknown_axis_stays_still_and_says_so()
    {
        using var g = new GameFixture();
        var o = new GameObject("fan");
        o.AddComponent<rotate>().rotate_along = "w";
        g.Host.RunFrames(3);
        Assert.Equal(Quaternion.Identity, o.transform.localRotation);
        // The message is matched in full and ends with the object's name, which ties it to this
        // fan.
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message == "please! check your cordinate for rotating for fan");
    }

    private static (GameObject, MeshRenderer) Textured(string name)
    {
        var o = new GameObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(Shaders.Standard, name);
        return (o, r);
    }

    [Fact]
    public void Texture_animators_follow_game_time_on_their_own_material()
    {
        using var g = new GameFixture();
        var (water, waterRenderer) = Textured("water");
        // Kept from before any frame runs, so it can be checked later for changes the animators
        // should not make to it.
        var shared = waterRenderer.sharedMaterial!;
        water.AddComponent<scroll_texture>().scrollSpeed = 0.5f;
        var (road, roadRenderer) = Textured("road");
        // UseCustomTex directs the offset to the texture named in CustomTexName, which is why the
        // result is read from _DetailTex and not from the main texture.
        var lanes = road.AddComponent<UVScroller_C>();
        (lanes.MainoffsetX, lanes.MainoffsetY, lanes.scrollSpeed, lanes.UseCustomTex, lanes.CustomTexName) = (0f, 2f, 1f, true, "_DetailTex");
        var (sign, signRenderer) = Textured("sign");
        var pictures = new[] { new Texture2D("a", 1, 1), new Texture2D("b", 1, 1), new Texture2D("c", 1, 1) };
        sign.AddComponent<Texture_changer>().textures = pictures;
        // With no textures assigned, the changer has to get through every frame and leave the main
        // texture null.
        var (empty, emptyRenderer) = Textured("empty");
        empty.AddComponent<Texture_changer>();

        g.Host.RunFrames(60); // game time 1.0
        float t = Time.time;
        Assert.Equal(new Vector2(t * 0.5f, 0f), waterRenderer.material!.mainTextureOffset);
        Assert.Equal(Vector2.Zero, shared.mainTextureOffset); // the renderer's own copy moves, not the shared one
        Assert.Equal(new Vector2(0f, t * 2f), roadRenderer.material!.GetTextureOffset("_DetailTex"));
        Assert.Same(pictures[0], signRenderer.material!.mainTexture); // floor(1.0 / 0.33) = 3, 3 mod 3 = 0
        g.Host.RunFor(0.34f);
        // The clock is now about 1.34, and floor(1.34 / 0.33) = 4, 4 mod 3 = 1.
        Assert.Same(pictures[1], signRenderer.material!.mainTexture);
        Assert.Null(emptyRenderer.material!.mainTexture);

        Time.timeScale = 0f; // paused: the clock stands still, and so do they
        var held = waterRenderer.material!.mainTextureOffset;
        g.Host.RunFrames(30);
        Assert.Equal(held, waterRenderer.material!.mainTextureOffset);
    }

    [Fact]
    public void The_sky_turns_the_scenes_sky_at_a_drawn_rate_of_at_most_3_5_degrees_a_second()
    {
        using var g = new GameFixture();
        var first = new Material(Shaders.Sky, "first sky");
        RenderSettings.skybox = first;
        var sky = new GameObject("sky").AddComponent<sky_box_rotation>();
        g.Host.RunFrames(120);
        // The speed is drawn at random, so only its range can be fixed here; the angle checks use
        // whatever was drawn.
        Assert.InRange(sky.speed, -3.5f, 3.5f);
        Assert.Equal(Time.time * sky.speed, first.GetFloat("_Rotation"), 4);
        var later = new Material(Shaders.Sky, "level sky"); // a level puts in its own sky
        RenderSettings.skybox = later;
        // One frame is enough for the new material to receive the full angle, because the angle
        // follows from total time and is not added up per material.
        g.Host.Step();
        Assert.Equal(Time.time * sky.speed, later.GetFloat("_Rotation"), 4);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void ScatterParts_scales_each_flagged_coordinate_by_its_own_factor_and_skips_parts_without_a_body(bool x, bool y, bool z)
    {
        using var g = new GameFixture();
        var part = new GameObject("part");
        part.transform.position = new Vector3(2, 5, -4);
        part.AddComponent<BoxCollider>();
        // Without gravity, the velocity checked at the end cannot come from falling.
        part.AddComponent<Rigidbody>().useGravity = false;
        // It has no Rigidbody and stands first in the list, so the part behind it moves only if
        // the loop carries on past it.
        var loose = new GameObject("loose");
        var s = new GameObject("pile").AddComponent<ScatterParts>();
        (s.partsToScatter, s.x, s.y, s.z, s.minimumForce, s.maximumForce) = ([loose, part], x, y, z, 2f, 3f);

        var force = s.Force(part.transform.position);
        Assert.Equal(x, force.X != 2f); Assert.InRange(force.X, x ? 4f : 2f, x ? 6f : 2f);
        Assert.Equal(y, force.Y != 5f); Assert.InRange(force.Y, y ? 10f : 5f, y ? 15f : 5f);
        // The coordinate is negative, so the bounds swap: -4 times 3 is the low end, -12, and -4
        // times 2 the high end, -8.
        Assert.Equal(z, force.Z != -4f); Assert.InRange(force.Z, z ? -12f : -4f, z ? -8f : -4f);
        // Dividing by the coordinates recovers the two factors, which would be equal if one draw
        // served both axes.
        if (x && z) Assert.NotEqual(force.X / 2f, force.Z / -4f); // each axis draws its own factor

        g.Host.RunFrames(2);
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message == "Rigid Body is not found on loose");
        Assert.NotEqual(Vector3.Zero, part.GetComponent<Rigidbody>()!.velocity);
    }
}
