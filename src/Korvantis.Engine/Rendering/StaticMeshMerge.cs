using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Merges the still one-off meshes under a root into a few large ones, one per material, layer and
/// square chunk of the ground, so a course of hundreds of pieces is drawn in tens of calls and the chunks out
/// of view are skipped whole. The merged renderers are switched off; their objects (colliders,
/// triggers) stay as they were. Only for objects that never move, change or hide once built.
/// </summary>
public static class StaticMeshMerge
{
    /// <summary>Side of a chunk in metres: small enough to cull behind the camera, big enough for few calls.</summary>
    public const float DefaultChunkSize = 120f;

    // a merged mesh stays within 16-bit indices, which every GL draws
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Merges the enabled single-material mesh renderers under <paramref name="root"/> (not the root
    /// itself) whose mesh no other renderer there shares into children of <paramref name="root"/>. Returns how many merged meshes were made.
    /// </summary>
    public static int Merge(GameObject root, float chunkSize = DefaultChunkSize)
    {
        var found = new List<MeshRenderer>();
        // a root built switched off (a scene's unused environments) is merged all the same
        root.GetComponentsInChildren(found, includeInactive: true);
        var toRoot = Matrix4x4.Invert(root.transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        // a mesh that several renderers share is drawn instanced already: merging it per chunk would
        // only make more calls; the one-off meshes (each piece's own box) are what merging is for
        var uses = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        foreach (var r in found)
            if (r.mesh is { } m) uses[m] = uses.GetValueOrDefault(m) + 1;
        var groups = new Dictionary<(Material, int, int, int), List<(MeshRenderer R, Matrix4x4 M)>>();
        foreach (var r in found)
        {
            if (r.mesh is { } shared && uses[shared] > 1) continue;
            if (r.gameObject == root || !r.enabled || !ShownWithRoot(r.transform, root) || r is SkinnedMeshRenderer || r.mesh is not { } mesh || r.sharedMaterials.Length != 1 || r.sharedMaterial is not { } mat) continue;
            if (!mesh.IsValid(out _) || mesh.vertices.Length > MaxVertices) continue;
            var m = r.transform.localToWorldMatrix * toRoot;
            var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, m);
            var key = (mat, r.gameObject.layer, (int)MathF.Floor(centre.X / chunkSize), (int)MathF.Floor(centre.Z / chunkSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
            list.Add((r, m));
        }
        int made = 0;
        foreach (var ((mat, layer, cx, cz), list) in groups)
        {
            if (list.Count < 2) continue;
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && vertices + list[end].R.mesh!.vertices.Length <= MaxVertices) vertices += list[end++].R.mesh!.vertices.Length;
                var merged = Combine(list, start, end, vertices, mat.name + " " + cx + "," + cz);
                var go = new GameObject("merged " + merged.name) { layer = layer };
                go.transform.SetParent(root.transform, false);
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = merged;
                mr.sharedMaterial = mat;
                for (int i = start; i < end; i++) list[i].R.enabled = false;
                made++;
                start = end;
            }
        }
        return made;
    }

    // switched off below the root (a hidden effect) stays out: merged, it would show with the root
    private static bool ShownWithRoot(Transform t, GameObject root)
    {
        for (; t is not null && t.gameObject != root; t = t.parent!)
            if (!t.gameObject.activeSelf) return false;
        return true;
    }

    private static Mesh Combine(List<(MeshRenderer R, Matrix4x4 M)> list, int start, int end, int vertexCount, string name)
    {
        int indexCount = 0;
        for (int i = start; i < end; i++) indexCount += list[i].R.mesh!.triangles.Length;
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var t = new int[indexCount];
        int vo = 0, to = 0;
        for (int i = start; i < end; i++)
        {
            var (r, m) = list[i];
            var mesh = r.mesh!;
            var src = mesh.vertices;
            var srcN = mesh.normals;
            var srcUv = mesh.uv;
            // normals go through the inverse transpose, so a stretched box keeps square-on normals
            var normalM = Matrix4x4.Invert(m, out var im) ? Matrix4x4.Transpose(im) : m;
            for (int k = 0; k < src.Length; k++)
            {
                v[vo + k] = Vector3.Transform(src[k], m);
                if (srcN.Length == src.Length)
                {
                    var nn = Vector3.TransformNormal(srcN[k], normalM);
                    n[vo + k] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : nn;
                }
                if (srcUv.Length == src.Length) uv[vo + k] = srcUv[k];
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
        return new Mesh(name) { vertices = v, normals = n, uv = uv, triangles = t };
    }
}
