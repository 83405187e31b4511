/*
 * Tests the rendering model through its public results: camera order and hooks, material copies,
 * fog, built meshes, projection, shadows, text anchors and far meshes. The tests that touch scene
 * objects first make a TestWorld, then build GameObjects in it; the pure mesh and fog tests need
 * no world. The two camera tests set a HooksOnlyRenderer, run one frame and read what HookRecorder
 * wrote down. That record is a static list shared by those tests, so each clears it before its
 * cameras are made.
 */
using System.Numerics;
using Korvantis.Engine.Rendering;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Tests.Rendering;

public class RenderingModelTests
{
    /// <summary>
    /// Notes each hook as it fires, with the fog setting at that very moment. A bool prints as
    /// "True" or "False", which is why the expected strings carry a capital.
    /// </summary>
    private sealed class HookRecorder : Component, ICameraRenderCallbacks
    {
        public static readonly List<string> Calls = new();
        public void OnPreRender() => Calls.Add("pre " + name + " fog=" + RenderSettings.fog);
        public void OnPostRender() => Calls.Add("post " + name);
    }

    /// <summary>
    /// Saves the fog setting in the pre hook and puts it back in the post hook. The pair must both
    /// run around one camera: without the post call the fog would stay off for cameras that render
    /// later.
    /// </summary>
    private sealed class FogOffForThisCamera : Component, ICameraRenderCallbacks
    {
        private bool _had;
        public void OnPreRender() { _had = RenderSettings.fog; RenderSettings.fog = false; }
        public void OnPostRender() => RenderSettings.fog = _had;
    }

    private static Camera MakeCamera(string name, float depth, RenderTexture? target = null, bool fogSwitch = false)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.targetTexture = target;
        // the switch sits before the recorder so the recorder sees its effect
        if (fogSwitch) go.AddComponent<FogOffForThisCamera>();
        go.AddComponent<HookRecorder>();
        return cam;
    }

    /// <summary>
    /// The cameras are made in an order that differs from the expected one, so creation order
    /// cannot pass. "minimap" has the greatest depth, 10, yet comes first because it has a target
    /// texture; "main" (0) then precedes "hud" (5). "off" at depth -1 would lead the screen cameras
    /// if it were not skipped.
    /// </summary>
    [Fact]
    public void Cameras_render_texture_ones_first_then_by_depth_with_hooks_around_each_and_disabled_ones_skipped()
    {
        using var t = new TestWorld();
        HookRecorder.Calls.Clear();
        t.World.Renderer = new HooksOnlyRenderer();
        MakeCamera("hud", 5);
        MakeCamera("main", 0);
        MakeCamera("minimap", 10, new RenderTexture("minimap", 64, 64));
        MakeCamera("off", -1).enabled = false;
        var inactive = MakeCamera("hidden", 1);
        // This camera stays enabled and only its GameObject is inactive, the second way of being
        // left out.
        inactive.gameObject.SetActive(false);

        t.Host.RunFrames(1);

        Assert.Equal(new[] { "pre minimap fog=False", "post minimap", "pre main fog=False", "post main", "pre hud fog=False", "post hud" }, HookRecorder.Calls);
    }

    /// <summary>
    /// Depth -5 makes the minimap render before the main camera, so a fog switch that leaked would
    /// show up in main's record.
    /// </summary>
    [Fact]
    public void A_camera_can_switch_fog_off_for_itself_only()
    {
        using var t = new TestWorld();
        HookRecorder.Calls.Clear();
        t.World.Renderer = new HooksOnlyRenderer();
        RenderSettings.fog = true;
        MakeCamera("minimap", -5, fogSwitch: true);
        var main = MakeCamera("main", 0);
        bool? fogDuringMainEvent = null;
        // The nullable starts as null and ??= keeps the first reading, so the last assertion also
        // fails if the event never fires.
        main.onPreRender += _ => fogDuringMainEvent ??= RenderSettings.fog;

        t.Host.RunFrames(1);

        Assert.Equal("pre minimap fog=False", HookRecorder.Calls[0]);
        // Entries come in pre and post pairs: 0 and 1 belong to the minimap, so 2 is main's pre
        // hook.
        Assert.Equal("pre main fog=True", HookRecorder.Calls[2]);
        Assert.True(RenderSettings.fog);
        Assert.True(fogDuringMainEvent);
    }

    /// <summary>
    /// Reading material gives the renderer a copy of its own and puts that copy in sharedMaterial
    /// too, while the other renderer and the shared material keep their values.
    /// </summary>
    [Fact]
    public void Renderer_material_is_its_own_copy_while_shared_material_is_shared()
    {
        using var t = new TestWorld();
        var shared = new Material(Shaders.Dissolve, "car");
        shared.SetFloat("_DisintegrateAmount", 0f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        a.material!.SetFloat("_DisintegrateAmount", 0.7f);
        a.material!.SetTextureOffset(Material.MainTex, new Vector2(0.25f, 0));

        // Holds only if later reads of material return the same copy; a fresh copy on each read
        // would give 0 again.
        Assert.Equal(0.7f, a.material!.GetFloat("_DisintegrateAmount"));
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_DisintegrateAmount"));
        Assert.Equal(Vector2.Zero, b.sharedMaterial!.mainTextureOffset);
        Assert.Equal(Shaders.Dissolve, a.material!.shader);
        // A property that was never set yields the default passed in.
        Assert.Equal(1f, shared.GetFloat("_Missing", 1f));
        Assert.False(shared.HasProperty("_Brightness"));
    }

    /// <summary>
    /// Linear cases fit (end - distance) / (end - start), held between 0 and 1: at 0 that is 129 /
    /// 136 = 0.94853, at 61 it is 68 / 136 = 0.5, and at 200 it is negative and becomes 0. Both
    /// exponential modes give e^-1 = 0.36788, since 0.01 * 100 = 1 and its square is also 1. Where
    /// start equals end there is no span to divide by, and the factor is 1.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, -7f, 129f, 0f, -7f, 1f)]
    [InlineData(FogMode.Linear, -7f, 129f, 0f, 0f, 0.94853f)]
    [InlineData(FogMode.Linear, -7f, 129f, 0f, 61f, 0.5f)]
    [InlineData(FogMode.Linear, -7f, 129f, 0f, 200f, 0f)]
    [InlineData(FogMode.Exponential, 0f, 0f, 0.01f, 100f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f, 0.01f, 100f, 0.36788f)]
    [InlineData(FogMode.Linear, 50f, 50f, 0f, 10f, 1f)]
    public void Fog_factor_follows_mode_and_parameters(FogMode mode, float start, float end, float density, float distance, float expected)
    {
        var s = new SceneRenderSettings { fog = true, fogMode = mode, fogStartDistance = start, fogEndDistance = end, fogDensity = density };
        Assert.Equal(expected, s.FogFactor(distance), 3);
        // With fog off the factor is exactly 1 whatever the mode, meaning no fog at all.
        s.fog = false;
        Assert.Equal(1f, s.FogFactor(distance));
    }

    /// <summary>
    /// Each inner array is the argument list of one theory case, so each shape is reported as its
    /// own test.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { Mesh.CreateBox(new Vector3(2, 1, 4)) },
        new object[] { Mesh.CreateCylinder(0.5f, 2f, 12) },
        new object[] { Mesh.CreateSphere(1f) },
        new object[] { Mesh.CreateRamp(4, 2, 10, 1) },
        new object[] { Mesh.CreateWedge(4, 2, 10) },
    };

    [Fact]
    public void Curved_ramp_drives_up_along_z_with_normals_matching_the_winding()
    {
        // Width 4, height 3, length 12, in 8 segments. The bounds show the origin: centred in x
        // and z, with the base at y 0.
        var m = Mesh.CreateRamp(4, 3, 12, 8);
        Assert.True(m.IsValid(out var problem), problem);
        Assert.Equal(new Vector3(-2, 0, -6), m.boundsMin);
        Assert.Equal(new Vector3(2, 3, 6), m.boundsMax);
        var v = m.vertices;
        var tr = m.triangles;
        for (int i = 0; i < tr.Length; i += 3)
        {
            // The cross product of two edges points to the side the winding faces, and its length
            // is twice the triangle's area.
            var n = Vector3.Cross(v[tr[i + 1]] - v[tr[i]], v[tr[i + 2]] - v[tr[i]]);
            // A triangle without area has no direction to compare, so it is passed over.
            if (n.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(n, m.normals[tr[i]]) > 0, $"triangle {i / 3} is wound against its normal");
        }
        // the driving surface: normals up and leaning back toward the approach
        int surfaceVertices = 0;
        for (int i = 0; i < v.Length; i++)
        {
            // Side walls, base and back have no upward normal, so this threshold leaves just the
            // vertices of the driving surface.
            if (m.normals[i].Y <= 0.1f) continue;
            surfaceVertices++;
            Assert.True(m.normals[i].Z <= 0);
        }
        // Each of the 8 segments has four vertices of its own, 32 in all.
        Assert.Equal(8 * 4, surfaceVertices);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_shapes_are_valid_and_their_faces_point_outwards(Mesh mesh)
    {
        Assert.True(mesh.IsValid(out var problem), problem);
        // A face points outwards when its normal leads away from the middle of the bounds, a test
        // that suits shapes without hollows.
        var centre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        var v = mesh.vertices;
        var tr = mesh.triangles;
        for (int i = 0; i < tr.Length; i += 3)
        {
            var a = v[tr[i]]; var b = v[tr[i + 1]]; var c = v[tr[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-10f) continue;
            var faceCentre = (a + b + c) / 3f;
            // The small negative tolerance is needed for faces that pass through the centre. The
            // one-segment ramp, 2 high and 10 long, has its slope running through (0, 1, 0), the
            // middle of its bounds, so the product there is 0 give or take rounding.
            Assert.True(Vector3.Dot(n, faceCentre - centre) > -1e-4f, $"{mesh.name}: triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// Each fault is repaired before the next is made, so the reason must name the fault at hand:
    /// index 5 with three vertices, then two indices, then two colours for three vertices.
    /// </summary>
    [Fact]
    public void A_mesh_with_bad_indices_is_refused_with_a_reason()
    {
        var m = new Mesh("broken") { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 5 } };
        Assert.False(m.IsValid(out var why));
        Assert.Contains("out of range", why);
        m.triangles = new[] { 0, 1 };
        Assert.False(m.IsValid(out why));
        Assert.Contains("multiple of 3", why);
        m.triangles = new[] { 0, 1, 2 };
        m.colors = new[] { Color.white, Color.white }; // a colour short
        Assert.False(m.IsValid(out why));
        Assert.Contains("colour count", why);
    }

    [Fact]
    public void Camera_sees_x_to_the_right_and_y_up_and_points_behind_it_get_negative_depth()
    {
        using var t = new TestWorld();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var size = new Vector2(1280, 720);

        // The camera at z -10 looks along +Z, so the origin lies straight ahead and lands in the
        // middle of the 1280 by 720 screen. Screen y grows downwards, so a higher point gets a
        // smaller Y.
        var ahead = cam.WorldToScreenPoint(Vector3.Zero, size);
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 0), size);
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0), size);
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -20), size);

        Assert.Equal(640, ahead.X, 2);
        Assert.Equal(360, ahead.Y, 2);
        Assert.True(right.X > 640);
        Assert.True(up.Y < 360);
        Assert.True(behind.Z < 0);

        // turned 90° to the right (yaw +90), the +X point is straight ahead
        cam.transform.rotation = MathUtil.Yaw(90);
        cam.transform.position = Vector3.Zero;
        var nowAhead = cam.WorldToScreenPoint(new Vector3(10, 0, 0), size);
        Assert.Equal(640, nowAhead.X, 1);
        Assert.True(nowAhead.Z > 0);
    }

    [Fact]
    public void Viewport_rect_counts_from_the_bottom_left()
    {
        using var t = new TestWorld();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.rect = new ViewportRect(0.75f, 0.75f, 0.25f, 0.25f);
        // PixelRect counts from the top, so y is turned over: 720 - (0.75 + 0.25) * 720 = 0, and x
        // is 0.75 * 1280 = 960.
        Assert.Equal((960, 0, 320, 180), cam.PixelRect(1280, 720));
        cam.rect = new ViewportRect(-1, 0, 5, 0.5f); // out of range is clamped
        // The width runs from -1 to 4 and is cut to 0 to 1, the full 1280 pixels. The lower half
        // starts at 720 - 360 = 360.
        Assert.Equal((0, 360, 1280, 360), cam.PixelRect(1280, 720));
    }

    [Fact]
    public void Ground_shadow_lands_on_what_is_below_thins_with_height_but_stays_under_a_high_jump_ignoring_its_own_car()
    {
        using var t = new TestWorld();
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.mesh = Mesh.CreatePlane(100, 100);
        var ramp = new GameObject("ramp").AddComponent<MeshRenderer>();
        ramp.mesh = Mesh.CreateRamp(6, 3, 10); // rises from z -5 (height 0) to z 5 (height 3)
        ramp.transform.position = new Vector3(0, 0, 20);

        var car = new GameObject("car");
        car.AddComponent<MeshRenderer>().mesh = Mesh.CreateBox(new Vector3(2, 1, 4)); // its own body must not catch the shadow
        var shadow = car.AddComponent<GroundShadow>();

        car.transform.position = new Vector3(0, 0.5f, -20);
        Assert.True(shadow.Resolve(out var p, out var n, out float lowAlpha, out _));
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(1f, n.Y, 3);

        car.transform.position = new Vector3(0, 10f, -20);
        Assert.True(shadow.Resolve(out _, out _, out float highAlpha, out float highScale));
        Assert.True(highAlpha < lowAlpha && highScale < 1f);

        car.transform.position = new Vector3(0, 6f, 20); // over the middle of the ramp: height 1.5
        Assert.True(shadow.Resolve(out p, out n, out _, out _));
        Assert.Equal(1.5f, p.Y, 2);
        // The normal must tilt back toward the low end of the ramp. A straight rise of 3 in 10 has
        // a normal of about (0, 0.96, -0.29).
        Assert.True(n.Y < 0.99f && n.Z < 0);

        // far above the ground (a jump over a gap): still there, at its floor, under the car
        car.transform.position = new Vector3(0, 40f, -20);
        Assert.True(shadow.Resolve(out p, out _, out float airAlpha, out _));
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(shadow.opacity * shadow.airOpacity, airAlpha, 3);

        // Past reach there is no shadow and Resolve returns false, so reach has to cover the
        // height of 40 used above.
        car.transform.position = new Vector3(0, shadow.reach + 5f, -20);
        Assert.False(shadow.Resolve(out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -2f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, -4f, 1f)]
    public void Text_mesh_anchor_places_the_block_around_its_position(TextAnchor anchor, float x, float y)
    {
        using var t = new TestWorld();
        var tm = new GameObject("hit").AddComponent<TextMesh>();
        tm.anchor = anchor;
        // Corner returns the upper left corner of a block 4 wide and 1 high. Centred, it lies half
        // the width left and half the height up, at (-2, 0.5); anchored at the lower right, it
        // lies at (-4, 1).
        var corner = tm.Corner(4, 1, Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(new Vector3(x, y, 0), corner);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(25f, false)] // at the distance itself the full mesh still shows
    [InlineData(25.5f, true)]
    public void A_renderer_shows_its_far_mesh_only_beyond_its_distance(float distance, bool far)
    {
        using var t = new TestWorld();
        var r = new GameObject("wheel").AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreateBox(Vector3.One);
        Assert.Same(r.mesh, r.MeshSeenFrom(1e6f)); // no far mesh: the mesh at every distance
        // The same shape but another object, so the comparison by reference can tell which mesh
        // was chosen.
        r.farMesh = Mesh.CreateBox(Vector3.One);
        r.farFrom = 25f;
        // MeshSeenFrom takes the squared distance: 25 passes 625, which still counts as near, and
        // 25.5 passes 650.25.
        Assert.Same(far ? r.farMesh : r.mesh, r.MeshSeenFrom(distance * distance));
    }
}
