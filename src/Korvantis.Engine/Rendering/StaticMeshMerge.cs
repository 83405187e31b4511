using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Merges the meshes under a root into a few large ones, one per look, layer and square chunk of the
/// ground, so a course of hundreds of pieces and props is drawn in tens of calls and the chunks out of
/// view are skipped whole. A look is a material; opaque lit or unlit materials that differ only in
/// colour share one, their colours moved into the merged mesh's vertices. The merged renderers are
/// switched off; their objects (colliders, triggers) stay as they were. Only for objects that never
/// move, change or hide once built.
/// </summary>
public static class StaticMeshMerge
{
    /// <summary>
    /// Side of a chunk in metres: small enough that the chunks behind and beside the camera are culled,
    /// big enough that a chunk gathers many pieces into one call.
    /// </summary>
    public const float DefaultChunkSize = 120f;

    /// <summary>
    /// What an instanced copy costs against a draw call of its own (measured on a software rasteriser:
    /// about 7-10 us a copy against 30 us a call).
    /// </summary>
    public const float InstancedCopyCost = 0.25f;

    // a merged mesh stays within 16-bit indices, which every GL draws
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>Whether <paramref name="root"/> was merged already (a second merge would merge the merged meshes again).</summary>
    public static bool IsMerged(GameObject root) => root.GetComponent<MergedStatics>() is not null;

    private sealed class Group
    {
        public readonly List<(MeshRenderer R, Matrix4x4 M)> Pieces = new();
        public required Material Look;
        public required int Layer;
        public required string Chunk;
        public bool SmallDetail; // kept apart: the renderer may leave it out in the fog
    }

    /// <summary>
    /// Merges the enabled single-material mesh renderers under <paramref name="root"/> (not the root
    /// itself) into children of <paramref name="root"/>, one per look, layer and chunk. A root merged
    /// before is left as it is. Returns how many merged meshes were made.
    /// </summary>
    public static int Merge(GameObject root, float chunkSize = DefaultChunkSize)
    {
        if (IsMerged(root)) return 0;
        root.AddComponent<MergedStatics>();
        var found = new List<MeshRenderer>();
        // a root built switched off (a scene's unused environments) is merged all the same
        root.GetComponentsInChildren(found, includeInactive: true);
        found.RemoveAll(r => !Mergeable(r, root) || WiderThan(r, chunkSize));
        var toRoot = Matrix4x4.Invert(root.transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        // how many renderers draw each mesh with each material: those are drawn instanced together
        var uses = new Dictionary<(Mesh, Material), int>();
        foreach (var r in found) uses[(r.mesh!, r.sharedMaterial!)] = uses.GetValueOrDefault((r.mesh!, r.sharedMaterial!)) + 1;
        var looks = new List<Material>();
        var groups = new Dictionary<(Material, int, int, int, bool), Group>();
        var order = new List<Group>(); // groups in the order met, so a build is the same every time
        foreach (var r in found)
        {
            var mesh = r.mesh!;
            var m = r.transform.localToWorldMatrix * toRoot;
            var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, m);
            // chunks centred on the root's origin, so a small root (an arch) is one chunk, not four
            int cx = (int)MathF.Floor(centre.X / chunkSize + 0.5f), cz = (int)MathF.Floor(centre.Z / chunkSize + 0.5f);
            var look = LookOf(r.sharedMaterial!, looks);
            var key = (look, r.gameObject.layer, cx, cz, r.smallDetail);
            if (!groups.TryGetValue(key, out var g))
            {
                groups[key] = g = new Group { Look = look, Layer = r.gameObject.layer, Chunk = cx + "," + cz, SmallDetail = r.smallDetail };
                order.Add(g);
            }
            g.Pieces.Add((r, m));
        }
        var whites = new Dictionary<Material, Material>();
        int made = 0;
        foreach (var g in order)
        {
            var list = g.Pieces;
            if (!WorthMerging(list, uses)) continue;
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && vertices + list[end].R.mesh!.vertices.Length <= MaxVertices) vertices += list[end++].R.mesh!.vertices.Length;
                if (end - start > 1) // a lone piece left by the vertex limit draws as it did
                {
                    var shared = OneMaterial(list, start, end);
                    var material = shared ?? InWhite(g.Look, whites);
                    var merged = Combine(list, start, end, vertices, g.Look.name + " " + g.Chunk, shared is null, out var centre);
                    var go = new GameObject("merged " + merged.name) { layer = g.Layer };
                    go.transform.SetParent(root.transform, false);
                    // placed where its pieces are, so the renderer's near-to-far order still sorts the chunks
                    go.transform.localPosition = centre;
                    var mr = go.AddComponent<MeshRenderer>();
                    mr.mesh = merged;
                    mr.sharedMaterial = material;
                    mr.smallDetail = g.SmallDetail;
                    for (int i = start; i < end; i++) list[i].R.enabled = false;
                    made++;
                }
                start = end;
            }
        }
        return made;
    }

    // The look a material draws with: the first one met that it equals but for its colour. Only
    // opaque lit and unlit surfaces, whose shaders multiply the vertex colour in, share a look.
    private static Material LookOf(Material m, List<Material> looks)
    {
        if (m.shader is not (Shaders.Standard or Shaders.Unlit) || m.color.a < 1f) return m;
        foreach (var look in looks)
            if (look.SameLookButColour(m)) return look;
        looks.Add(m);
        return m;
    }

    // the look with its colour moved into the vertices: one white material per look for every chunk
    private static Material InWhite(Material look, Dictionary<Material, Material> whites)
    {
        if (!whites.TryGetValue(look, out var white))
            whites[look] = white = new Material(look) { name = look.name + " (merged)", color = Color.white };
        return white;
    }

    // the material every piece of the range shares, if they share one
    private static Material? OneMaterial(List<(MeshRenderer R, Matrix4x4 M)> list, int start, int end)
    {
        var first = list[start].R.sharedMaterial!;
        for (int i = start + 1; i < end; i++)
            if (!ReferenceEquals(list[i].R.sharedMaterial, first)) return null;
        return first;
    }

    // A merged mesh is one call. It pays when what it replaces costs more: pieces that each draw
    // alone cost a call each, copies of a shared mesh are drawn instanced already and cost a share of
    // one, so a chunk holding only a few of them is left to the instancing.
    private static bool WorthMerging(List<(MeshRenderer R, Matrix4x4 M)> list, Dictionary<(Mesh, Material), int> uses)
    {
        float cost = 0;
        foreach (var (r, _) in list) cost += uses[(r.mesh!, r.sharedMaterial!)] > 1 ? InstancedCopyCost : 1f;
        return list.Count > 1 && cost > 1f;
    }

    // Left out: the root's own renderer, anything switched off or hidden below the root (it may be
    // shown later), skinned or several-material renderers, meshes without a normal per vertex or with
    // colours of their own, and what an earlier merge below this root made.
    private static bool Mergeable(MeshRenderer r, GameObject root)
    {
        if (r.gameObject == root || !r.enabled || r is SkinnedMeshRenderer) return false;
        if (r.mesh is not { } mesh || r.sharedMaterials.Length != 1 || r.sharedMaterial is null) return false;
        if (!mesh.IsValid(out _) || mesh.vertices.Length > MaxVertices || mesh.normals.Length != mesh.vertices.Length || mesh.colors.Length > 0) return false;
        for (var t = r.transform; t is not null && t.gameObject != root; t = t.parent!)
            if (!t.gameObject.activeSelf || t.gameObject.GetComponent<MergedStatics>() is not null) return false;
        return true;
    }

    // a piece wider than a chunk (the land, a long road run) would keep its chunk from ever being culled
    private static bool WiderThan(MeshRenderer r, float chunkSize)
    {
        r.GetWorldBounds(out var lo, out var hi);
        return hi.X - lo.X > chunkSize || hi.Z - lo.Z > chunkSize;
    }

    private static Mesh Combine(List<(MeshRenderer R, Matrix4x4 M)> list, int start, int end, int vertexCount, string name, bool colours, out Vector3 centre)
    {
        int indexCount = 0;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = start; i < end; i++)
        {
            var mesh = list[i].R.mesh!;
            indexCount += mesh.triangles.Length;
            foreach (var p in mesh.vertices)
            {
                var w = Vector3.Transform(p, list[i].M);
                lo = Vector3.Min(lo, w);
                hi = Vector3.Max(hi, w);
            }
        }
        centre = (lo + hi) * 0.5f;
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var c = colours ? new Color[vertexCount] : Array.Empty<Color>();
        var t = new int[indexCount];
        int vo = 0, to = 0;
        for (int i = start; i < end; i++)
        {
            var (r, m) = list[i];
            var mesh = r.mesh!;
            var src = mesh.vertices;
            var srcN = mesh.normals;
            var srcUv = mesh.uv;
            var colour = r.sharedMaterial!.color;
            // normals go through the inverse transpose, so a stretched box keeps square-on normals
            var normalM = Matrix4x4.Invert(m, out var im) ? Matrix4x4.Transpose(im) : m;
            for (int k = 0; k < src.Length; k++)
            {
                v[vo + k] = Vector3.Transform(src[k], m) - centre;
                var nn = Vector3.TransformNormal(srcN[k], normalM);
                n[vo + k] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : nn;
                // the texture's scale and offset stay on the material
                if (srcUv.Length == src.Length) uv[vo + k] = srcUv[k];
                if (colours) c[vo + k] = colour;
            }
            var tris = mesh.triangles;
            bool mirrored = m.GetDeterminant() < 0; // a negative scale turns the winding round
            for (int k = 0; k < tris.Length; k += 3)
            {
                t[to + k] = tris[k] + vo;
                t[to + k + 1] = tris[mirrored ? k + 2 : k + 1] + vo;
                t[to + k + 2] = tris[mirrored ? k + 1 : k + 2] + vo;
            }
            vo += src.Length;
            to += tris.Length;
        }
        return new Mesh(name) { vertices = v, normals = n, uv = uv, colors = c, triangles = t };
    }
}

/// <summary>Marks a root whose static meshes were merged, so building on it again merges nothing twice.</summary>
public sealed class MergedStatics : Component
{
}
