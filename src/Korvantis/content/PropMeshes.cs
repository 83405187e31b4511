using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// The props' shapes, made once per level and shared by every prop of a kind (scaled to its size,
/// so props of one colour draw together): a faceted boulder, a pine's tiered crown, rows of windows
/// for a tower, a concrete road barrier and its bands. Each stands on y = 0 within a unit box.
/// </summary>
public static class PropMeshes
{
    /// <summary>A lumpy rock: a sphere's points pushed in and out by a fixed pattern, its base flattened.</summary>
    public static Mesh Boulder()
    {
        var sphere = Mesh.CreateSphere(0.5f, 5, 8);
        var v = sphere.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            // the same point (seams included) always moves the same way
            float bump = MathF.Sin(p.X * 9.1f + p.Z * 3.7f) * MathF.Cos(p.Y * 7.3f - p.Z * 5.9f);
            p *= 0.85f + 0.18f * bump;
            p.Y = MathF.Max(p.Y * 0.9f, -0.3f) + 0.3f;
            v[i] = p;
        }
        // flat faces read as rock: split into separate triangles so each keeps its own normal
        var b = new MeshBuilder();
        var t = sphere.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], c1 = v[t[i + 1]], c2 = v[t[i + 2]];
            if (Vector3.Cross(c1 - a, c2 - a).LengthSquared() < 1e-10f) continue;
            b.Tri(a, c1, c2);
        }
        var rock = b.Build("boulder");
        float top = rock.boundsMax.Y;
        // back to a unit height, so the prop's size is its size
        var scaled = rock.vertices;
        for (int i = 0; i < scaled.Length; i++) scaled[i] = new Vector3(scaled[i].X, scaled[i].Y / top, scaled[i].Z);
        rock.vertices = scaled;
        return rock;
    }

    /// <summary>A pine's crown of four tiers, each a cone overlapping the one below, from y = 0 to 1.</summary>
    public static Mesh PineCrown()
    {
        var b = new MeshBuilder();
        const int sides = 8;
        Span<Vector3> ring = stackalloc Vector3[sides];
        for (int tier = 0; tier < 4; tier++)
        {
            float y0 = tier * 0.22f, y1 = tier == 3 ? 1f : y0 + 0.34f;
            float r = 0.5f * (1f - tier * 0.2f);
            var apex = new Vector3(0, y1, 0);
            for (int i = 0; i < sides; i++)
            {
                float a = MathF.Tau * (i + tier * 0.5f) / sides;
                ring[i] = new Vector3(MathF.Sin(a) * r, y0, MathF.Cos(a) * r);
            }
            for (int i = 0; i < sides; i++)
            {
                var p0 = ring[i];
                var p1 = ring[(i + 1) % sides];
                var outward = (p0 + p1) * 0.5f - new Vector3(0, y0, 0) + new Vector3(0, 0.2f, 0);
                if (Vector3.Dot(Vector3.Cross(p1 - apex, p0 - apex), outward) > 0) b.Tri(apex, p1, p0);
                else b.Tri(apex, p0, p1);
            }
            b.Polygon(ring, -Vector3.UnitY);
        }
        return b.Build("pine crown");
    }

    /// <summary>Four rows of windows round a unit tower, a hair proud of its walls.</summary>
    public static Mesh WindowRows()
    {
        var b = new MeshBuilder();
        const float proud = 0.505f;
        for (int row = 0; row < 4; row++)
        {
            float y0 = 0.18f + row * 0.2f, y1 = y0 + 0.08f;
            for (int col = 0; col < 4; col++)
            {
                float u0 = -0.4f + col * 0.21f, u1 = u0 + 0.13f;
                b.Quad(new(u0, y0, proud), new(u1, y0, proud), new(u1, y1, proud), new(u0, y1, proud), Vector3.UnitZ);
                b.Quad(new(u0, y0, -proud), new(u1, y0, -proud), new(u1, y1, -proud), new(u0, y1, -proud), -Vector3.UnitZ);
                b.Quad(new(proud, y0, u0), new(proud, y0, u1), new(proud, y1, u1), new(proud, y1, u0), Vector3.UnitX);
                b.Quad(new(-proud, y0, u0), new(-proud, y0, u1), new(-proud, y1, u1), new(-proud, y1, u0), -Vector3.UnitX);
            }
        }
        return b.Build("window rows");
    }

    // the barrier's cross-section (x across, y up), wide foot to narrow top
    private static readonly Vector2[] Jersey =
    {
        new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.12f), new(0.22f, 0.32f), new(0.16f, 1f), new(-0.16f, 1f), new(-0.22f, 0.32f), new(-0.5f, 0.12f),
    };

    /// <summary>A concrete road barrier one unit long (along Z).</summary>
    public static Mesh JerseyBarrier() => Extrude(Jersey, -0.5f, 0.5f, 1f, "barrier");

    /// <summary>White bands round a unit barrier, every other fifth of its length, a hair proud of it.</summary>
    public static Mesh JerseyBands()
    {
        var b = new MeshBuilder();
        for (int band = 0; band < 5; band += 2)
        {
            float z0 = -0.5f + band * 0.2f + 0.02f, z1 = z0 + 0.16f;
            AddExtrusion(b, Jersey, z0, z1, 1.02f, caps: false);
        }
        return b.Build("barrier bands");
    }

    private static Mesh Extrude(Vector2[] section, float z0, float z1, float grow, string name)
    {
        var b = new MeshBuilder();
        AddExtrusion(b, section, z0, z1, grow, caps: true);
        return b.Build(name);
    }

    private static void AddExtrusion(MeshBuilder b, Vector2[] section, float z0, float z1, float grow, bool caps)
    {
        var centre = new Vector2(0, 0.4f);
        Vector3 P(Vector2 q, float z) => new(q.X * grow, q.Y * (grow > 1f ? 1.01f : 1f), z);
        for (int i = 0; i < section.Length; i++)
        {
            var q0 = section[i];
            var q1 = section[(i + 1) % section.Length];
            var mid = (q0 + q1) * 0.5f - centre;
            b.Quad(P(q0, z0), P(q1, z0), P(q1, z1), P(q0, z1), new Vector3(mid.X, mid.Y, 0));
        }
        if (!caps) return;
        Span<Vector3> end = stackalloc Vector3[section.Length];
        for (int i = 0; i < section.Length; i++) end[i] = P(section[i], z0);
        b.Polygon(end, -Vector3.UnitZ);
        for (int i = 0; i < section.Length; i++) end[i] = P(section[i], z1);
        b.Polygon(end, Vector3.UnitZ);
    }
}
