using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.AI;
using Korvantis.Platform.Cameras;
using Korvantis.Platform.Controls;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// "test_track": a development loop for the car. Straight with a kicker, a banked right-hander, the back
/// straight with a mega ramp (its "ramp" zone rides the car up with gravity off) and a landing, a flat
/// turn home, loose boxes and a fail plane. The player's car drives by keyboard, or along the
/// waypoints with `drive autopilot`.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "test_track";

    public static readonly Vector3 StartPosition = new(0, 1.2f, 20);
    public const float GroundSize = 1400f;

    // where the pieces are (the lap runs +Z on x = 0, turns right, comes back −Z on x = 160)
    public const float KickerZ = 250f, TurnZ = 650f, BackX = 160f, MegaZ = 560f;

    public static void Build(GameWorld world)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.55f);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();

        var road = new Material(Shaders.Standard, "asphalt") { color = new Color(0.22f, 0.23f, 0.25f) };
        var grass = new Material(Shaders.Standard, "grass") { color = new Color(0.32f, 0.5f, 0.28f) };
        var rampPaint = new Material(Shaders.Standard, "ramp") { color = new Color(0.85f, 0.45f, 0.15f) };
        var boxPaint = new Material(Shaders.Standard, "crate") { color = new Color(0.6f, 0.45f, 0.25f) };

        // ground
        var g = new Geometry();
        float h = GroundSize / 2f;
        g.Quad(new(-h + 80, 0, -h + 300), new(h + 80, 0, -h + 300), new(h + 80, 0, h + 300), new(-h + 80, 0, h + 300));
        Piece("ground", g, grass, LayerMask.Ground);

        // straights, drawn a hair above the grass
        g = new Geometry();
        g.Quad(new(-7, 0.02f, -20), new(7, 0.02f, -20), new(7, 0.02f, TurnZ), new(-7, 0.02f, TurnZ));
        g.Quad(new(BackX - 7, 0.02f, TurnZ), new(BackX + 7, 0.02f, TurnZ), new(BackX + 7, 0.02f, -20), new(BackX - 7, 0.02f, -20));
        Piece("straights", g, road, -1);

        // kicker: a curved entry into 15°
        g = new Geometry();
        g.Ramp(new Vector3(0, 0, KickerZ), Vector3.UnitZ, 10f, 14f, s => 15f * Smooth(s / 5f));
        Piece("kicker", g, rampPaint, LayerMask.Ground);

        // banked turn: 12° at full bank, easing in and out
        g = new Geometry();
        g.BankedTurn(new Vector3(80, 0, TurnZ), 80f, 24f, 12f);
        Piece("banked turn", g, road, LayerMask.Ground);

        // mega ramp on the back straight, heading −Z, with its "ramp" zone
        g = new Geometry();
        var (rampEnd, rampTop) = g.Ramp(new Vector3(BackX, 0, MegaZ), -Vector3.UnitZ, 14f, 60f, s => 30f * Smooth(s / 50f));
        Piece("mega ramp", g, rampPaint, LayerMask.Ground);
        var zone = new GameObject("ramp zone") { tag = "ramp", layer = LayerMask.Zone };
        float zoneLen = MegaZ - rampEnd.Z;
        zone.transform.position = new Vector3(BackX, rampTop / 2f + 1.5f, MegaZ - zoneLen / 2f - 1f);
        var zc = zone.AddComponent<BoxCollider>();
        zc.size = new Vector3(14f, rampTop + 3f, zoneLen - 2f);
        zc.isTrigger = true;

        // landing: a long slope down, steep at the top and easing out
        g = new Geometry();
        g.Landing(new Vector3(BackX, 0, rampEnd.Z - 85f), -Vector3.UnitZ, 18f, 30f, 160f);
        Piece("landing", g, rampPaint, LayerMask.Ground);

        // loose boxes beside the first straight
        for (int i = 0; i < 6; i++)
        {
            var box = new GameObject("crate " + i) { layer = LayerMask.Props };
            box.transform.position = new Vector3(-10f - (i % 2) * 1.2f, 0.5f + (i / 2 % 2) * 1.05f, 120f + i * 4f);
            box.AddComponent<BoxCollider>().size = Vector3.One;
            var rb = box.AddComponent<Rigidbody>();
            rb.mass = 40f;
            var r = box.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateBox(Vector3.One);
            r.sharedMaterial = boxPaint;
        }

        // fail plane under everything
        var fail = new GameObject("fail plane") { tag = "lose", layer = LayerMask.Zone };
        fail.transform.position = new Vector3(80, -15f, 300);
        var fc = fail.AddComponent<BoxCollider>();
        fc.size = new Vector3(4000, 2, 4000);
        fc.isTrigger = true;

        BuildWaypoints();

        var player = CarBuilder.Create("player car", StartPosition, Quaternion.Identity, new Color(0.85f, 0.1f, 0.12f));
        player.gameObject.AddComponent<TestTrackCar>();
        player.SetEngine(true);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var chase = camGo.AddComponent<Camera>();
        chase.farClipPlane = 2000f;
        camGo.AddComponent<ChaseCamera>().target = player.transform;

        // a view across the mega ramp's flight, for looking at jumps
        var sideGo = new GameObject("Ramp Side Camera");
        sideGo.transform.position = new Vector3(BackX + 85f, 22f, rampEnd.Z - 55f);
        sideGo.transform.LookAt(new Vector3(BackX, 28f, rampEnd.Z - 55f));
        var side = sideGo.AddComponent<Camera>();
        side.farClipPlane = 2000f;
        side.fieldOfView = 55f;
        side.enabled = false;
        var views = camGo.AddComponent<TrackViews>();
        views.chase = chase;
        views.side = side;

        MobileControls.Create().SetMobileController(PlayerPrefs.GetInt(SavedKeys.ControlType, 0));
    }

    /// <summary>Adds an AI car on the path, a few lengths beside and behind the start.</summary>
    public static VehicleController AddAiCar(int index)
    {
        var pos = StartPosition + new Vector3(index % 2 == 0 ? -4f : 4f, 0, -8f * (index + 1));
        var vc = CarBuilder.Create("AI car " + index, pos, Quaternion.Identity, new Color(0.15f, 0.35f, 0.9f));
        vc.gameObject.AddComponent<TestTrackCar>();
        vc.gameObject.AddComponent<AiRole>();
        vc.SetEngine(true);
        var driver = vc.gameObject.AddComponent<AIWaypointDriver>();
        var path = GameWorld.Current?.FindObjectOfType<WaypointPath>();
        path?.Assign(driver, 0);
        return vc;
    }

    private static void BuildWaypoints()
    {
        var pts = new List<(Vector3 P, float Speed)>
        {
            (new(0, 0, 150), 170), (new(0, 0, KickerZ - 12), 150), (new(0, 0, 420), 170), (new(0, 0, 600), 150),
        };
        for (int i = 1; i <= 5; i++)
        {
            float a = i * MathF.PI / 6f;
            pts.Add((new(80 - 80 * MathF.Cos(a), 0, TurnZ + 80 * MathF.Sin(a)), 115));
        }
        pts.Add((new(BackX, 0, 625), 125));
        pts.Add((new(BackX, 0, MegaZ + 20), 125));
        pts.Add((new(BackX, 0, MegaZ - 40), 150));
        pts.Add((new(BackX, 0, 330), 150));
        pts.Add((new(BackX, 0, 250), 120));
        pts.Add((new(BackX, 0, 120), 120));
        pts.Add((new(BackX, 0, 30), 95));
        for (int i = 1; i <= 5; i++)
        {
            float a = i * MathF.PI / 6f;
            pts.Add((new(80 + 80 * MathF.Cos(a), 0, -80 * MathF.Sin(a)), 90));
        }
        pts.Add((new(0, 0, 40), 140));

        var root = new GameObject("Waypoints");
        var path = root.AddComponent<WaypointPath>();
        path.points = new Transform[pts.Count];
        path.speeds = new float[pts.Count];
        for (int i = 0; i < pts.Count; i++)
        {
            var w = new GameObject("waypoint " + i);
            w.transform.SetParent(root.transform, false);
            w.transform.position = pts[i].P;
            path.points[i] = w.transform;
            path.speeds[i] = pts[i].Speed;
        }
    }

    // ------------------------------------------------------------------ pieces

    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    private static void Piece(string name, Geometry g, Material material, int layer)
    {
        var go = new GameObject(name);
        var verts = g.V.ToArray();
        var tris = g.T.ToArray();
        if (layer >= 0)
        {
            go.layer = layer;
            go.AddComponent<MeshCollider>().SetMesh(verts, tris);
        }
        var mesh = new Mesh(name) { vertices = verts, triangles = tris };
        mesh.RecalculateNormals();
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>Triangles for the track pieces; every face winds counter-clockwise seen from above.</summary>
    private sealed class Geometry
    {
        public readonly List<Vector3> V = new();
        public readonly List<int> T = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = V.Count;
            V.Add(a); V.Add(b); V.Add(c); V.Add(d);
            // solid side up (walls keep the order they are given in)
            var n = Vector3.Cross(b - a, c - a);
            if (n.Y < 0f) { T.Add(i); T.Add(i + 2); T.Add(i + 1); T.Add(i); T.Add(i + 3); T.Add(i + 2); }
            else { T.Add(i); T.Add(i + 1); T.Add(i + 2); T.Add(i); T.Add(i + 2); T.Add(i + 3); }
        }

        /// <summary>A strip rising along <paramref name="dir"/>, its slope (degrees) a function of the distance along it; closed at the back.</summary>
        public (Vector3 End, float Height) Ramp(Vector3 start, Vector3 dir, float width, float length, Func<float, float> angleDeg)
        {
            var side = Vector3.Cross(Vector3.UnitY, dir) * (width / 2f);
            var p = start; float ds = 0.5f;
            for (float s = 0; s < length - 1e-4f; s += ds)
            {
                float a = angleDeg(s + ds / 2f) * MathF.PI / 180f;
                var q = p + dir * (ds * MathF.Cos(a)) + Vector3.UnitY * (ds * MathF.Sin(a));
                Quad(p - side, p + side, q + side, q - side);
                p = q;
            }
            if (p.Y > 0.05f)
            {
                var foot = new Vector3(p.X, 0, p.Z);
                Quad(p - side, p + side, foot + side, foot - side);
            }
            return (p, p.Y);
        }

        /// <summary>A slope down along <paramref name="dir"/> from a top of <paramref name="height"/>, steep first and easing out.</summary>
        public void Landing(Vector3 top, Vector3 dir, float width, float height, float length)
        {
            var side = Vector3.Cross(Vector3.UnitY, dir) * (width / 2f);
            var p = new Vector3(top.X, height, top.Z);
            var foot = new Vector3(top.X, 0, top.Z);
            Quad(foot - side, foot + side, p + side, p - side);
            float ds = 0.5f;
            for (float s = 0; s < length && p.Y > 0f; s += ds)
            {
                float a = -18f * (1f - Smooth((s - length * 0.45f) / (length * 0.5f))) * MathF.PI / 180f;
                var q = p + dir * (ds * MathF.Cos(a)) + Vector3.UnitY * (ds * MathF.Sin(a));
                if (q.Y < 0f) q.Y = 0f;
                Quad(p - side, p + side, q + side, q - side);
                p = q;
            }
        }

        /// <summary>A half circle turning right from heading +Z, banked toward its outside, easing the bank in and out.</summary>
        public void BankedTurn(Vector3 center, float radius, float width, float bankDeg)
        {
            int steps = 72;
            float inner = radius - width / 2f, outer = radius + width / 2f;
            Vector3 Pt(float ang, float r, float y) => new(center.X - r * MathF.Cos(ang), y, center.Z + r * MathF.Sin(ang));
            for (int i = 0; i < steps; i++)
            {
                float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps;
                float b0 = Bank(a0), b1 = Bank(a1);
                float y0 = width * MathF.Tan(bankDeg * b0 * MathF.PI / 180f), y1 = width * MathF.Tan(bankDeg * b1 * MathF.PI / 180f);
                Quad(Pt(a0, inner, 0.03f), Pt(a0, outer, y0 + 0.03f), Pt(a1, outer, y1 + 0.03f), Pt(a1, inner, 0.03f));
            }
        }

        private static float Bank(float a)
        {
            float edge = MathF.PI / 6f;
            return Smooth(a / edge) * Smooth((MathF.PI - a) / edge);
        }
    }
}

/// <summary>Switches between the chase view and the side view of the mega ramp (`call TrackViews.ShowSideView`).</summary>
internal sealed class TrackViews : Component
{
    public Camera? chase, side;

    public void ShowSideView()
    {
        if (chase is not null) chase.enabled = false;
        if (side is not null) side.enabled = true;
    }

    public void ShowChaseView()
    {
        if (side is not null) side.enabled = false;
        if (chase is not null) chase.enabled = true;
    }
}

/// <summary>Marks the track's extra cars as AI cars.</summary>
internal sealed class AiRole : Component, ICarRole
{
    public bool IsAiCar => true;
}

/// <summary>
/// What the race's car status and ramp sensor do, in the small form the test track needs: the "ramp"
/// zone switches gravity off and turns on ramp drive until the car leaves it or slows below 50; the
/// fail plane puts the car back on the path.
/// </summary>
internal sealed class TestTrackCar : Component, IRampBoost
{
    public bool do_Boost { get; private set; }
    public int falls { get; private set; }
    private VehicleController? _vc;

    protected override void Awake() => _vc = GetComponent<VehicleController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("ramp"))
        {
            do_Boost = true;
            if (_vc?.body is { } rb) rb.useGravity = false;
        }
        else if (other.CompareTag("lose"))
        {
            falls++;
            Log.Info(name + " fell off the test track");
            if (GetComponent<AIWaypointDriver>() is { enabled: true } d) d.ResetOnPath();
            else if (_vc?.body is { } rb)
            {
                rb.Teleport(TestTrackScene.StartPosition, Quaternion.Identity);
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
                rb.useGravity = true;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("ramp")) return;
        do_Boost = false;
        if (_vc?.body is { } rb) rb.useGravity = true;
    }

    protected override void Update()
    {
        if (_vc?.body is { useGravity: false } rb && _vc.speed < 50f)
        {
            do_Boost = false;
            rb.useGravity = true;
        }
    }
}
