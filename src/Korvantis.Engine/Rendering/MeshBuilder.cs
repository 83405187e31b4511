using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Collects flat-shaded faces into one <see cref="Mesh"/>: the shape builders of <see cref="Mesh"/>
/// and the game's own models (cars, props) are made with it, so a model of one material is one mesh
/// and one draw. Faces wind counter-clockwise seen from the front; the forms taking a
/// <c>facing</c> direction turn a face round when it was given the other way, so shapes built from
/// profiles need no care over point order.
/// </summary>
public sealed class MeshBuilder
{
    internal readonly List<Vector3> V = new();
    internal readonly List<Vector3> N = new();
    internal readonly List<Vector2> U = new();
    internal readonly List<int> T = new();

    /// <summary>Vertices so far.</summary>
    public int VertexCount => V.Count;

    /// <summary>A flat quad a-b-c-d (counter-clockwise from the front), UVs 0..scale.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float uScale = 1, float vScale = 1)
    {
        // the diagonals give the normal even when one corner pair meets (a ramp's sharp foot)
        var cross = Vector3.Cross(c - a, d - b);
        var n = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : Vector3.UnitY;
        int i = V.Count;
        V.Add(a); V.Add(b); V.Add(c); V.Add(d);
        N.Add(n); N.Add(n); N.Add(n); N.Add(n);
        U.Add(new Vector2(0, vScale)); U.Add(new Vector2(uScale, vScale)); U.Add(new Vector2(uScale, 0)); U.Add(new Vector2(0, 0));
        T.Add(i); T.Add(i + 1); T.Add(i + 2); T.Add(i); T.Add(i + 2); T.Add(i + 3);
    }

    /// <summary>A flat quad whose front looks along <paramref name="facing"/> (roughly), whatever the corner order.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, d - b), facing) < 0) Quad(a, d, c, b);
        else Quad(a, b, c, d);
    }

    /// <summary>A flat quad with its own texture coordinates per corner, its front along <paramref name="facing"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(c - a, d - b), facing) < 0)
        {
            (b, d) = (d, b);
            (ub, ud) = (ud, ub);
        }
        Quad(a, b, c, d);
        int i = U.Count - 4;
        U[i] = ua; U[i + 1] = ub; U[i + 2] = uc; U[i + 3] = ud;
    }

    /// <summary>A flat triangle a-b-c (counter-clockwise from the front).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        var n = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : Vector3.UnitY;
        int i = V.Count;
        V.Add(a); V.Add(b); V.Add(c);
        N.Add(n); N.Add(n); N.Add(n);
        U.Add(new Vector2(0, 1)); U.Add(new Vector2(1, 1)); U.Add(new Vector2(0.5f, 0));
        T.Add(i); T.Add(i + 1); T.Add(i + 2);
    }

    /// <summary>A convex flat polygon (a fan from its first point) whose front looks along <paramref name="facing"/>.</summary>
    public void Polygon(ReadOnlySpan<Vector3> points, Vector3 facing)
    {
        for (int i = 1; i + 1 < points.Length; i++)
        {
            var a = points[0]; var b = points[i]; var c = points[i + 1];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) Tri(a, c, b);
            else Tri(a, b, c);
        }
    }

    /// <summary>A box of full size <paramref name="size"/> at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var h = size * 0.5f;
        var r = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), r);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), size.X, size.Y);     // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), size.X, size.Y); // −Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), size.Z, size.Y);     // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), size.Z, size.Y); // −X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), size.X, size.Z);     // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), size.X, size.Z); // −Y
    }

    /// <summary>
    /// Turns a profile about the X axis: each point is (distance along X, radius). Consecutive points
    /// make a ring of faces whose front is to the left of the profile's direction (walk the profile
    /// with the outside on your left: inner side wall out, tread across, outer side wall in).
    /// </summary>
    public void LatheX(ReadOnlySpan<Vector2> profile, int segments, Vector3 centre = default)
    {
        segments = Math.Max(3, segments);
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var p0 = profile[p];
            var p1 = profile[p + 1];
            var d = p1 - p0;
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                float am = (a0 + a1) * 0.5f;
                var facing = new Vector3(-d.Y, d.X * MathF.Cos(am), d.X * MathF.Sin(am));
                Vector3 R(Vector2 q, float a) => centre + new Vector3(q.X, q.Y * MathF.Cos(a), q.Y * MathF.Sin(a));
                if (p0.Y < 1e-5f) Tri(R(p0, a0), R(p1, a0), R(p1, a1)); // a point on the axis closes the fan
                else if (p1.Y < 1e-5f) Tri(R(p0, a0), R(p1, a0), R(p0, a1));
                else Quad(R(p0, a0), R(p1, a0), R(p1, a1), R(p0, a1), facing);
                if (p0.Y < 1e-5f || p1.Y < 1e-5f)
                {
                    // fix the fan's winding to face the same way as the ring's quads would
                    int last = T.Count - 3;
                    var a = V[T[last]]; var b = V[T[last + 1]]; var c = V[T[last + 2]];
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) FlipLast();
                }
            }
        }
    }

    private void FlipLast()
    {
        int last = T.Count - 3;
        (T[last + 1], T[last + 2]) = (T[last + 2], T[last + 1]);
        for (int k = 0; k < 3; k++) N[T[last + k]] = -N[T[last + k]];
    }

    /// <summary>A mesh of everything added so far.</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.vertices = V.ToArray();
        m.normals = N.ToArray();
        m.uv = U.ToArray();
        m.triangles = T.ToArray();
        return m;
    }
}
