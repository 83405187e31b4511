using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// What a course looks like beyond its boxes: runs of flat road pieces laid end to end (a bend is a
/// fan of short pieces) are drawn as one continuous surface with mitred joins, red-and-white kerbs
/// along both edges and a dashed centre line; every raised piece stands on concrete pillars down
/// to the land. The pieces' colliders are untouched, so nothing here changes how a course drives.
/// </summary>
public static class CourseDressing
{
    /// <summary>Pieces meeting within this (metres, on the ground plan) continue each other.</summary>
    private const float JoinGap = 1.0f;

    /// <summary>Height difference up to which two flat pieces still continue each other.</summary>
    private const float JoinStep = 0.05f;

    public const float KerbWidth = 0.9f;
    private const float DashEvery = 8f, DashLength = 3f, DashWidth = 0.25f;

    /// <summary>Pillars stand at most this far apart under a piece.</summary>
    public const float PillarSpacing = 30f;

    /// <summary>A piece this little above the land needs no pillar.</summary>
    private const float LowestSupported = 3f;

    /// <summary>The runs of flat road pieces (index lists in course order) that are drawn as one surface.</summary>
    public static List<List<int>> RoadRuns(IReadOnlyList<LevelPiece> pieces)
    {
        var runs = new List<List<int>>();
        List<int>? run = null;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Kind != "road" || !IsFlat(p))
            {
                // walls stand beside the road and do not break a run
                if (p.Kind != "wall") run = null;
                continue;
            }
            if (run is not null && Continues(pieces[run[^1]], p)) run.Add(i);
            else
            {
                run = new List<int> { i };
                runs.Add(run);
            }
        }
        runs.RemoveAll(r => r.Count < 2);
        return runs;
    }

    private static bool IsFlat(LevelPiece p)
    {
        var up = Vector3.Transform(Vector3.UnitY, p.Pose.Rotation);
        return up.Y > 0.999f;
    }

    private static Vector3 Forward(LevelPiece p)
    {
        var f = Vector3.Transform(Vector3.UnitZ, p.Pose.Rotation);
        f.Y = 0;
        return Vector3.Normalize(f);
    }

    private static Vector3 End(LevelPiece p, float side) => p.Pose.Position + Forward(p) * (p.Size.Z * 0.5f * side) + new Vector3(0, p.Size.Y * 0.5f, 0);

    private static bool Continues(LevelPiece a, LevelPiece b)
    {
        var e = End(a, 1);
        var s = End(b, -1);
        var d = e - s;
        return MathF.Abs(d.Y) < JoinStep && new Vector2(d.X, d.Z).Length() < JoinGap;
    }

    /// <summary>Meshes of one run: surface and side walls, kerbs, centre dashes (level coordinates).</summary>
    public sealed record RunMeshes(Mesh Surface, Mesh Kerbs, Mesh Dashes);

    /// <summary>
    /// One run as a ribbon through stations at its two ends and every join. A join's station lies
    /// halfway between the two pieces' ends, across the bisector of their headings and as wide as
    /// the narrower piece (widened by the mitre so the road keeps its width through the turn).
    /// </summary>
    public static RunMeshes BuildRun(IReadOnlyList<LevelPiece> pieces, IReadOnlyList<int> run)
    {
        int n = run.Count + 1;
        var centre = new Vector3[n];
        var across = new Vector3[n]; // to the right, scaled to half the road's width
        var distance = new float[n];
        for (int k = 0; k < n; k++)
        {
            Vector3 c, dir;
            float width;
            if (k == 0) { var p = pieces[run[0]]; c = End(p, -1); dir = Forward(p); width = p.Size.X; }
            else if (k == n - 1) { var p = pieces[run[^1]]; c = End(p, 1); dir = Forward(p); width = p.Size.X; }
            else
            {
                var a = pieces[run[k - 1]];
                var b = pieces[run[k]];
                c = (End(a, 1) + End(b, -1)) * 0.5f;
                var da = Forward(a);
                dir = Vector3.Normalize(da + Forward(b));
                width = MathF.Min(a.Size.X, b.Size.X) / MathF.Max(0.3f, Vector3.Dot(dir, da));
            }
            centre[k] = c;
            across[k] = new Vector3(dir.Z, 0, -dir.X) * (width * 0.5f);
            if (k > 0) distance[k] = distance[k - 1] + Vector3.Distance(centre[k - 1], c);
        }
        float thickness = pieces[run[0]].Size.Y;
        var surface = new MeshBuilder();
        var kerbs = new MeshBuilder();
        var dashes = new MeshBuilder();
        for (int k = 0; k + 1 < n; k++)
        {
            Vector3 ca = centre[k], cb = centre[k + 1], ra = across[k], rb = across[k + 1];
            // texture coordinates in metres, as the pieces' boxes have them
            float va = distance[k], vb = distance[k + 1];
            float wa = ra.Length() * 2f, wb = rb.Length() * 2f;
            surface.Quad(ca - ra, ca + ra, cb + rb, cb - rb, new(0, va), new(wa, va), new(wb, vb), new(0, vb), Vector3.UnitY);
            var down = new Vector3(0, -thickness, 0);
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 ta = ca + ra * side, tb = cb + rb * side;
                surface.Quad(ta, tb, tb + down, ta + down, ra * side);
                // kerbs: a band along the edge, striped every metre along the road
                var ia = ta - Vector3.Normalize(ra) * (KerbWidth * side);
                var ib = tb - Vector3.Normalize(rb) * (KerbWidth * side);
                var lift = new Vector3(0, 0.015f, 0);
                float ka = distance[k] * 0.5f, kb = distance[k + 1] * 0.5f;
                kerbs.Quad(ia + lift, ta + lift, tb + lift, ib + lift, new(0, ka), new(1, ka), new(1, kb), new(0, kb), Vector3.UnitY);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            // the run's two ends, where it meets a ramp or the open air
            int k = side < 0 ? 0 : n - 1;
            var c = centre[k];
            var r = across[k];
            var outward = k == 0 ? centre[0] - centre[1] : centre[n - 1] - centre[n - 2];
            surface.Quad(c - r, c + r, c + r + new Vector3(0, -thickness, 0), c - r + new Vector3(0, -thickness, 0), outward);
        }
        // dashes every 8 m along the centre line, each following the road's heading where it lies
        for (float at = DashEvery * 0.5f; at + DashLength < distance[n - 1]; at += DashEvery)
        {
            var a = PointAt(centre, distance, at);
            var b = PointAt(centre, distance, at + DashLength);
            var along = b - a;
            var side = Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * (DashWidth * 0.5f);
            var lift = new Vector3(0, 0.012f, 0);
            dashes.Quad(a - side + lift, a + side + lift, b + side + lift, b - side + lift, Vector3.UnitY);
        }
        return new RunMeshes(surface.Build("road run"), kerbs.Build("kerbs"), dashes.Build("centre line"));
    }

    private static Vector3 PointAt(Vector3[] centre, float[] distance, float at)
    {
        for (int k = 1; k < centre.Length; k++)
            if (at <= distance[k])
            {
                float span = distance[k] - distance[k - 1];
                return Vector3.Lerp(centre[k - 1], centre[k], span > 0 ? (at - distance[k - 1]) / span : 0);
            }
        return centre[^1];
    }

    /// <summary>
    /// Concrete pillars from under every raised piece (ramps and kickers too) down to
    /// <paramref name="groundLevel"/>, each with a cap across the piece; none where another piece lies
    /// below, so a pillar never stands on or through the course.
    /// </summary>
    public static Mesh Pillars(IReadOnlyList<LevelPiece> pieces, float groundLevel)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Kind == "wall") continue;
            int count = Math.Max(1, (int)MathF.Round(p.Size.Z / PillarSpacing));
            var yaw = Yaw(p);
            for (int k = 0; k < count; k++)
            {
                float z = -p.Size.Z * 0.5f + (k + 0.5f) * p.Size.Z / count;
                var foot = p.Pose.Position + Vector3.Transform(new Vector3(0, -p.Size.Y * 0.5f, z), p.Pose.Rotation);
                float height = foot.Y - groundLevel;
                if (height < LowestSupported || AnotherPieceBelow(pieces, i, foot)) continue;
                b.Box(new Vector3(foot.X, groundLevel + height * 0.5f, foot.Z), new Vector3(1.4f, height, 1.4f), yaw);
                b.Box(foot - new Vector3(0, 0.3f, 0), new Vector3(Math.Min(p.Size.X * 0.7f, 9f), 0.6f, 1.8f), yaw);
            }
        }
        return b.Build("pillars");
    }

    private static Quaternion Yaw(LevelPiece p)
    {
        var f = Forward(p);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    private static bool AnotherPieceBelow(IReadOnlyList<LevelPiece> pieces, int self, Vector3 foot)
    {
        for (int j = 0; j < pieces.Count; j++)
        {
            if (j == self) continue;
            var q = pieces[j];
            var local = Vector3.Transform(foot - q.Pose.Position, Quaternion.Inverse(q.Pose.Rotation));
            // a piece lower down whose footprint takes in the pillar's line (one level with this one does not count)
            if (MathF.Abs(local.X) < q.Size.X * 0.5f + 0.7f && MathF.Abs(local.Z) < q.Size.Z * 0.5f + 0.7f && local.Y > -q.Size.Y * 0.5f + 0.05f)
                return true;
        }
        return false;
    }
}
