using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Tests.Rendering;

public class StaticMeshMergeTests
{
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

    private static MeshRenderer OwnBox(GameObject parent, Material mat, Vector3 at, Vector3 scale, int layer = 0)
        => Piece(parent, Mesh.CreateBox(new Vector3(2, 1, 4)), mat, at, scale, layer);

    [Fact]
    public void A_mesh_several_pieces_share_is_left_to_instancing()
    {
        using var w = new TestWorld();
        var root = new GameObject("props");
        var shared = Mesh.CreateBox(Vector3.One);
        var mat = new Material(Shaders.Standard, "prop");
        for (int i = 0; i < 4; i++) Piece(root, shared, mat, new Vector3(i * 3, 0, 0), Vector3.One);
        Assert.Equal(0, StaticMeshMerge.Merge(root));
        Assert.Equal(4, Drawn(root).Count);
    }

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
        var a = OwnBox(root, road, new Vector3(0, 0, 0), Vector3.One);
        var b = OwnBox(root, road, new Vector3(10, 0, 20), new Vector3(-1, 1, 1)); // mirrored
        OwnBox(root, road, new Vector3(10, 0, 30), Vector3.One, layer: 3);          // other layer, alone
        OwnBox(root, wall, new Vector3(0, 0, 5), Vector3.One);                       // other material, alone
        OwnBox(root, road, new Vector3(500, 0, 0), Vector3.One);                     // other chunk, alone
        var hidden = OwnBox(root, road, new Vector3(0, 0, 7), Vector3.One);          // switched off below the root: stays out
        hidden.gameObject.SetActive(false);
        var twoMaterials = OwnBox(root, road, new Vector3(0, 0, 9), Vector3.One);
        twoMaterials.sharedMaterials = new[] { road, wall };
        var expected = new List<Vector3[]>();
        foreach (var r in new[] { a, b }) expected.AddRange(WorldTriangles(r.mesh!, r.transform.localToWorldMatrix));

        root.SetActive(false); // built switched off, like a scene's unused environments
        Assert.Equal(1, StaticMeshMerge.Merge(root));
        root.SetActive(true);
        Assert.True(hidden.enabled);

        var drawn = Drawn(root);
        Assert.Equal(5, drawn.Count); // the merged one, the three loners and the two-material piece
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        Assert.True(a.GetComponent<BoxCollider>() is { enabled: true });
        var merged = drawn.Find(r => r.name.StartsWith("merged"))!;
        Assert.Same(road, merged.sharedMaterial);
        var got = WorldTriangles(merged.mesh!, merged.transform.localToWorldMatrix);
        Assert.Equal(expected.Count, got.Count);
        for (int i = 0; i < got.Count; i++)
        {
            // same corners and the same facing (the winding decides which side is culled)
            Assert.True(Close(Normal(expected[i]), Normal(got[i])), "triangle " + i + " faces another way");
            var centreE = (expected[i][0] + expected[i][1] + expected[i][2]) / 3;
            var centreG = (got[i][0] + got[i][1] + got[i][2]) / 3;
            Assert.True(Close(centreE, centreG), "triangle " + i + " moved");
        }
    }

    private static bool Close(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

    private static Vector3 Normal(Vector3[] t) => Vector3.Normalize(Vector3.Cross(t[1] - t[0], t[2] - t[0]));

    private static List<Vector3[]> WorldTriangles(Mesh mesh, Matrix4x4 m)
    {
        var list = new List<Vector3[]>();
        var v = mesh.vertices;
        var t = mesh.triangles;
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
