using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>The one way the scene builders place a mesh with a material.</summary>
public static class MeshParts
{
    public static GameObject Part(Transform? parent, string name, Mesh mesh, Material material, Vector3 localPosition,
                                  Quaternion? localRotation = null, Vector3? localScale = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (localRotation is { } r) go.transform.localRotation = r;
        if (localScale is { } s) go.transform.localScale = s;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return go;
    }

    /// <summary>A part with a lit material of its own colour.</summary>
    public static GameObject Part(Transform? parent, string name, Mesh mesh, Color color, Vector3 localPosition)
        => Part(parent, name, mesh, new Material(Shaders.Standard, name) { color = color }, localPosition);
}
