/*
 * Tests StaticMeshMerge, which replaces the still pieces under a root by merged meshes and
 * switches off the renderers it has taken in. Each test builds pieces with Piece or OwnBox under
 * one root, calls Merge, and compares its return value, the number of merged meshes, with the
 * renderers that Drawn still finds. Geometry is compared in world space through WorldTriangles,
 * taken from the pieces before the merge and from the merged mesh after it. The pieces share a
 * material, layer, chunk or detail flag as each case needs, since these decide what may merge.
 */
using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Tests.Rendering;

public class StaticMeshMergeTests
{
    /// <summary>
    /// The turn of 30 degrees means a merge that copied only position and scale would be caught.
    /// The collider is there to show that merging leaves it alone.
    /// </summary>
    private static MeshRenderer Piece(GameObject parent, Mesh mesh, Material mat, Vector3 at, Vector3 scale, int layer = 0)
    {
        var go = new GameObject("piece") { layer = layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = MathUtil.FromEuler(0, 30, 0);
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>();
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Builds a new mesh on each call, so these pieces are not copies of a shared mesh and two of
    /// them are enough to merge, where copies need five.
    /// </summary>
    private static MeshRenderer OwnBox(GameObject parent, Material mat, Vector3 at, Vector3 scale, int layer = 0)
        => Piece(parent, Mesh.CreateBox(new Vector3(2, 1, 4)), mat, at, scale, layer);

    [Theory]
    [InlineData(4, 0)] // four instanced copies cost about one call: merging them gains nothing
    [InlineData(5, 1)]
    public void Copies_of_a_shared_mesh_merge_only_when_enough_of_them_share_a_chunk(int copies, int merged)
    {
        using var w = new TestWorld();
        var root = new GameObject("props");
        var shared = Mesh.CreateBox(Vector3.One);
        var mat = new Material(Shaders.Standard, "prop");
        // The copies stand 3 apart, so five of them reach only x = 12 and share a chunk.
        for (int i = 0; i < copies; i++) Piece(root, shared, mat, new Vector3(i * 3, 0, 0), Vector3.One);
        Assert.Equal(merged, StaticMeshMerge.Merge(root));
        // Without a merge every copy is still drawn; with one, the merged mesh alone is.
        Assert.Equal(merged == 0 ? copies : 1, Drawn(root).Count);
    }

    /// <summary>
    /// The enabled flag is not the whole test: GetComponentsInChildren leaves out inactive objects,
    /// so a renderer that is enabled on a switched-off object is not counted. The root must be
    /// active when this is called.
    /// </summary>
    private static List<MeshRenderer> Drawn(GameObject root)
    {
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all);
        return all.FindAll(r => r.enabled);
    }

    [Fact]
    public void Pieces_merge_per_material_layer_and_chunk_with_the_same_triangles_where_they_stood()
    {
        using var w = new TestWorld();
        var root = new GameObject("course");
        root.transform.position = new Vector3(5, 1, -3); // merged meshes sit under a root that is not at the origin
        var road = new Material(Shaders.Standard, "road");
        var wall = new Material(Shaders.Standard, "wall");
        wall.SetFloat("_Glossiness", 0.6f); // not only another colour: another look
        var a = OwnBox(root, road, new Vector3(0, 0, 0), Vector3.One);
        // mirrored and stretched unevenly, with a sloped face whose normal only the inverse transpose keeps square on
        var b = Piece(root, Mesh.CreateWedge(2, 1, 4), road, new Vector3(10, 0, 20), new Vector3(-1, 2, 0.5f));
        OwnBox(root, road, new Vector3(10, 0, 30), Vector3.One, layer: 3);          // other layer, alone
        OwnBox(root, wall, new Vector3(0, 0, 5), Vector3.One);                       // other material, alone
        OwnBox(root, road, new Vector3(500, 0, 0), Vector3.One);                     // other chunk, alone
        var hidden = OwnBox(root, road, new Vector3(0, 0, 7), Vector3.One);          // switched off below the root: stays out
        hidden.gameObject.SetActive(false);
        var twoMaterials = OwnBox(root, road, new Vector3(0, 0, 9), Vector3.One);
        twoMaterials.sharedMaterials = new[] { road, wall };
        // Taken before the merge and in the order a, b, since the comparison below goes by index
        // and so also relies on the merge keeping the order of pieces and of triangles.
        var expected = new List<Vector3[]>();
        foreach (var r in new[] { a, b }) expected.AddRange(WorldTriangles(r.mesh!, r.transform.localToWorldMatrix));

        root.SetActive(false); // built switched off, like a scene's unused environments
        Assert.Equal(1, StaticMeshMerge.Merge(root));
        root.SetActive(true);
        // A piece that is left out keeps its own enabled flag, so it will draw itself when its
        // object is switched on.
        Assert.True(hidden.enabled);

        var drawn = Drawn(root);
        Assert.Equal(5, drawn.Count); // the merged one, the three loners and the two-material piece
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        // Only the drawing moves to the merged mesh; the piece goes on colliding.
        Assert.True(a.GetComponent<BoxCollider>() is { enabled: true });
        var merged = drawn.Find(r => r.name.StartsWith("merged"))!;
        Assert.Same(road, merged.sharedMaterial);
        var got = WorldTriangles(merged.mesh!, merged.transform.localToWorldMatrix);
        Assert.Equal(expected.Count, got.Count);
        for (int i = 0; i < got.Count; i++)
        {
            if (Degenerate(expected[i])) continue; // the wedge's side walls start with a sliver of no area
            // same corners and the same facing (the winding decides which side is culled)
            Assert.True(Close(Normal(expected[i]), Normal(got[i])), "triangle " + i + " faces another way");
            // Centres are compared, not single corners, because turning a mirrored triangle round
            // may change which corner comes second.
            var centreE = (expected[i][0] + expected[i][1] + expected[i][2]) / 3;
            var centreG = (got[i][0] + got[i][1] + got[i][2]) / 3;
            Assert.True(Close(centreE, centreG), "triangle " + i + " moved");
        }
        // every normal stands square on its face, on the side it stood before; texture coordinates are kept
        var sources = new[] { a.mesh!, b.mesh! };
        var mv = merged.mesh!.vertices;
        var mn = merged.mesh.normals;
        // Where the current source begins in the merged mesh: vo counts vertices, to counts
        // triangle indices. Both must move on past each source, or the second would be checked
        // against the first's data.
        int vo = 0, to = 0;
        foreach (var src in sources)
        {
            Assert.Equal(src.uv, merged.mesh.uv[vo..(vo + src.uv.Length)]);
            for (int k = 0; k < src.triangles.Length; k += 3, to += 3)
            {
                var local = Vector3.Cross(src.vertices[src.triangles[k + 1]] - src.vertices[src.triangles[k]], src.vertices[src.triangles[k + 2]] - src.vertices[src.triangles[k]]);
                // Skipping is harmless to the count, as the loop header still moves k and to on
                // together.
                if (local.LengthSquared() < 1e-8f) continue;
                // +1 if the stored normal lies on the side the winding faces in the source, -1 if
                // on the other. The merged mesh must show the same sign.
                float side = MathF.Sign(Vector3.Dot(local, src.normals[src.triangles[k]]));
                var t = merged.mesh.triangles;
                // Both vectors have length 1, so a product within 0.001 of +1 or -1 means the
                // normal is parallel to the face's own. Under the uneven scale (-1, 2, 0.5),
                // normals moved like positions would fail this on the slope.
                var face = Vector3.Normalize(Vector3.Cross(mv[t[to + 1]] - mv[t[to]], mv[t[to + 2]] - mv[t[to]]));
                for (int c = 0; c < 3; c++)
                    Assert.True(MathF.Abs(Vector3.Dot(face, mn[t[to + c]]) - side) < 1e-3f, "normal of triangle " + to / 3 + " is not square on its face");
            }
            vo += src.vertices.Length;
        }
    }

    [Fact]
    public void Materials_differing_only_in_colour_merge_with_their_colours_in_the_vertices()
    {
        using var w = new TestWorld();
        var root = new GameObject("props");
        // Makes a new material on each call, so materials with equal looks are still different
        // objects.
        Material Lit(string shader, Color c) => new(shader, "prop") { color = c };
        var red = Lit(Shaders.Standard, new Color(1, 0, 0));
        var blue = Lit(Shaders.Standard, new Color(0, 0, 1));
        var r = OwnBox(root, red, Vector3.Zero, Vector3.One);
        var bl = OwnBox(root, blue, new Vector3(4, 0, 0), Vector3.One);
        var textured = Lit(Shaders.Standard, new Color(0, 1, 0));
        textured.mainTexture = new Texture2D("grain", 1, 1);
        // Alpha 0.5 in both: apart from that they differ only in colour, like the red and blue
        // that do merge.
        var seeThrough = new[] { Lit(Shaders.Standard, new Color(1, 0, 0, 0.5f)), Lit(Shaders.Standard, new Color(0, 0, 1, 0.5f)) };
        var alone = new[]
        {
            OwnBox(root, textured, new Vector3(8, 0, 0), Vector3.One),                    // another picture: another look
            OwnBox(root, Lit(Shaders.Unlit, new Color(1, 0, 0)), new Vector3(12, 0, 0), Vector3.One), // another shader
            OwnBox(root, seeThrough[0], new Vector3(16, 0, 0), Vector3.One),              // see-through colours stay apart
            OwnBox(root, seeThrough[1], new Vector3(20, 0, 0), Vector3.One),
        };
        // far off, two pieces of one material: merged with that material itself, no colours needed
        var same = new[] { OwnBox(root, red, new Vector3(600, 0, 0), Vector3.One), OwnBox(root, red, new Vector3(604, 0, 0), Vector3.One) };

        // One mesh for the red and blue pieces near the origin, one for the two red pieces around
        // x = 600, which is another chunk.
        Assert.Equal(2, StaticMeshMerge.Merge(root));

        Assert.All(alone, x => Assert.True(x.enabled));
        Assert.All(new[] { r, bl, same[0], same[1] }, x => Assert.False(x.enabled));
        var merged = Drawn(root).FindAll(x => x.name.StartsWith("merged"));
        // The mixed mesh can use neither source material, as each would tint everything; it gets a
        // white one, and the vertices hold the colours.
        var mixed = merged.Find(x => x.sharedMaterial != red)!;
        Assert.Equal(Color.white, mixed.sharedMaterial!.color);
        Assert.Equal(Shaders.Standard, mixed.sharedMaterial.shader);
        // The red piece was added first, so its vertices fill the front of the merged mesh and the
        // blue ones follow.
        int n = r.mesh!.vertices.Length;
        Assert.All(mixed.mesh!.colors[..n], c => Assert.Equal(red.color, c));
        Assert.All(mixed.mesh.colors[n..], c => Assert.Equal(blue.color, c));
        var plain = merged.Find(x => x.sharedMaterial == red)!;
        Assert.Empty(plain.mesh!.colors);
    }

    [Fact]
    public void Small_detail_merges_apart_from_the_rest_and_stays_small_detail()
    {
        using var w = new TestWorld();
        var root = new GameObject("props");
        var mat = new Material(Shaders.Standard, "prop");
        // Both rows share material, layer and chunk, so the flag alone keeps them apart. It has to
        // be set before Merge reads it.
        for (int i = 0; i < 3; i++) OwnBox(root, mat, new Vector3(i * 5, 0, 0), Vector3.One).smallDetail = true;
        for (int i = 0; i < 3; i++) OwnBox(root, mat, new Vector3(i * 5, 0, 10), Vector3.One);

        Assert.Equal(2, StaticMeshMerge.Merge(root));
        var drawn = Drawn(root);
        Assert.Equal(2, drawn.Count);
        Assert.Single(drawn, r => r.smallDetail);
        // the small detail is the first row's boxes, merged round their centre
        Assert.Equal(0f, drawn.Find(r => r.smallDetail)!.transform.position.Z, 2);
        Assert.Equal(10f, drawn.Find(r => !r.smallDetail)!.transform.position.Z, 2);
    }

    [Fact]
    public void A_root_is_merged_once_however_often_it_is_merged_again()
    {
        using var w = new TestWorld();
        var level = new GameObject("level");
        var course = new GameObject("course");
        course.transform.SetParent(level.transform, false);
        var mat = new Material(Shaders.Standard, "road");
        for (int i = 0; i < 3; i++) OwnBox(course, mat, new Vector3(i * 5, 0, 0), Vector3.One);
        Assert.Equal(1, StaticMeshMerge.Merge(course));
        var drawn = Drawn(level);

        Assert.Equal(0, StaticMeshMerge.Merge(course));
        // The level was never merged itself, yet its only renderers are the course's pieces and
        // the mesh made from them, and neither is taken again.
        Assert.Equal(0, StaticMeshMerge.Merge(level)); // what the course's merge made is not merged again from above
        Assert.Equal(drawn, Drawn(level));
        Assert.True(StaticMeshMerge.IsMerged(course));
    }

    /// <summary>
    /// The cross product is twice the area, so this catches triangles of less than 0.00005 square
    /// units.
    /// </summary>
    private static bool Degenerate(Vector3[] t) => Vector3.Cross(t[1] - t[0], t[2] - t[0]).LengthSquared() < 1e-8f;

    private static bool Close(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

    /// <summary>
    /// A triangle without area gives NaN here, and Close would then be false, so callers must check
    /// Degenerate first.
    /// </summary>
    private static Vector3 Normal(Vector3[] t) => Vector3.Normalize(Vector3.Cross(t[1] - t[0], t[2] - t[0]));

    /// <summary>
    /// Returns the triangles with the facing they show in the world, in index order, so source and
    /// merged meshes can be compared one by one.
    /// </summary>
    private static List<Vector3[]> WorldTriangles(Mesh mesh, Matrix4x4 m)
    {
        var list = new List<Vector3[]>();
        var v = mesh.vertices;
        var t = mesh.triangles;
        // A negative determinant means an odd number of flipped axes: the scale (-1, 2, 0.5) gives
        // -1, while the turn and the move do not change it.
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var tri = new[] { Vector3.Transform(v[t[i]], m), Vector3.Transform(v[t[i + 1]], m), Vector3.Transform(v[t[i + 2]], m) };
            // seen in the world, a mirrored piece's triangles are wound the other way round
            if (mirrored) (tri[1], tri[2]) = (tri[2], tri[1]);
            list.Add(tri);
        }
        return list;
    }
}
