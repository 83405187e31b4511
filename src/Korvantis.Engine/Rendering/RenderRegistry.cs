using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvantis.Engine.Rendering;

/// <summary>The enabled renderers, cameras, lights, texts and shadows of one world.</summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<GameWorld, RenderRegistry> PerWorld = new();

    /// <summary>What <paramref name="world"/> has to draw.</summary>
    public static RenderRegistry For(GameWorld world) => PerWorld.GetValue(world, static _ => new RenderRegistry());

    /// <summary>Every enabled mesh renderer.</summary>
    public readonly List<Renderer> renderers = new();
    /// <summary>Every enabled camera.</summary>
    public readonly List<Camera> cameras = new();
    /// <summary>Every enabled light.</summary>
    public readonly List<Light> lights = new();
    /// <summary>Every enabled 3D text.</summary>
    public readonly List<TextMesh> texts = new();
    /// <summary>Every enabled ground shadow.</summary>
    public readonly List<GroundShadow> shadows = new();
    /// <summary>Every enabled particle system.</summary>
    public readonly List<ParticleSystem> particles = new();
}

/// <summary>Geometry questions answered from the drawn meshes (no physics needed).</summary>
public static class RenderQueries
{
    /// <summary>
    /// Casts a ray straight down against the triangles of every enabled mesh renderer not under
    /// <paramref name="ignore"/>; the nearest hit within <paramref name="maxDistance"/> wins.
    /// </summary>
    public static bool RaycastDown(GameWorld world, Vector3 origin, float maxDistance, Transform? ignore, out Vector3 point, out Vector3 normal)
    {
        float best = maxDistance;
        bool hit = false;
        point = default;
        normal = Vector3.UnitY;
        var list = RenderRegistry.For(world).renderers;
        for (int r = 0; r < list.Count; r++)
        {
            if (list[r] is not MeshRenderer mr || mr.mesh is not { } mesh) continue;
            if (ignore is not null && IsUnder(mr.transform, ignore)) continue;
            mr.GetWorldBounds(out var lo, out var hi);
            if (origin.X < lo.X || origin.X > hi.X || origin.Z < lo.Z || origin.Z > hi.Z || lo.Y > origin.Y || origin.Y - hi.Y > best) continue;
            var m = mr.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                if (!DownHit(origin, a, b, c, out float d) || d >= best) continue;
                best = d;
                hit = true;
                var n = Vector3.Cross(b - a, c - a);
                if (n.Y < 0) n = -n;
                normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
        if (hit) point = origin - new Vector3(0, best, 0);
        return hit;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent) if (p == root) return true;
        return false;
    }

    // Vertical ray against a triangle, in the XZ plane with barycentric weights.
    private static bool DownHit(Vector3 o, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return false;
        float w1 = ((b.Z - c.Z) * (o.X - c.X) + (c.X - b.X) * (o.Z - c.Z)) / d;
        float w2 = ((c.Z - a.Z) * (o.X - c.X) + (a.X - c.X) * (o.Z - c.Z)) / d;
        float w3 = 1 - w1 - w2;
        if (w1 < -1e-5f || w2 < -1e-5f || w3 < -1e-5f) return false;
        float y = w1 * a.Y + w2 * b.Y + w3 * c.Y;
        distance = o.Y - y;
        return distance >= 0;
    }
}

/// <summary>
/// The per-frame camera walk both hosts share: the enabled cameras (render-texture cameras first,
/// then by depth, then in the order they were enabled), each with its pre-render hooks, its drawing
/// and its post-render hooks.
/// </summary>
public static class CameraOrder
{
    /// <summary>Fills <paramref name="into"/> with the cameras to render this frame, in order.</summary>
    public static void Collect(GameWorld world, List<Camera> into)
    {
        into.Clear();
        var all = RenderRegistry.For(world).cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            // insertion sort: few cameras, stable, no allocation
            int at = into.Count;
            while (at > 0 && Before(c, into[at - 1])) at--;
            into.Insert(at, c);
        }
    }

    private static bool Before(Camera a, Camera b)
    {
        bool at = a.targetTexture is not null, bt = b.targetTexture is not null;
        if (at != bt) return at;
        return a.depth < b.depth;
    }

    /// <summary>Runs a camera's pre-render callbacks and hooks (for hosts).</summary>
    public static void RunPreRender(Camera c) => c.FirePreRender();
    /// <summary>Runs a camera's post-render callbacks and hooks (for hosts).</summary>
    public static void RunPostRender(Camera c) => c.FirePostRender();
}

/// <summary>
/// A renderer that draws nothing but still runs every camera's pre- and post-render hooks in order,
/// so a world without a window keeps the frame contract.
/// </summary>
public sealed class HooksOnlyRenderer : IRenderer
{
    private readonly List<Camera> _cameras = new();

    /// <inheritdoc/>
    public void Render(GameWorld world)
    {
        CameraOrder.Collect(world, _cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].FirePreRender();
            _cameras[i].FirePostRender();
        }
    }
}
