using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Base of everything that draws a surface. <see cref="sharedMaterials"/> are the materials as the
/// scene set them; <see cref="material"/> and <see cref="materials"/> give this renderer its own
/// copies on first use (changing them then changes this renderer only).
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _shared = Array.Empty<Material>();
    private bool _ownsMaterials;

    /// <summary>The materials as set, shared with whatever else uses them.</summary>
    public Material[] sharedMaterials
    {
        get => _shared;
        set { _shared = value ?? Array.Empty<Material>(); _ownsMaterials = false; }
    }

    /// <summary>The material the renderer draws with (shared with every renderer given the same one).</summary>
    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (value is null) { _shared = Array.Empty<Material>(); }
            else if (_shared.Length == 0) { _shared = new[] { value }; }
            else { _shared[0] = value; }
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own materials (copied from the shared ones the first time).</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                var own = new Material[_shared.Length];
                for (int i = 0; i < own.Length; i++) own[i] = new Material(_shared[i]);
                _shared = own;
                _ownsMaterials = true;
            }
            return _shared;
        }
        set { _shared = value ?? Array.Empty<Material>(); _ownsMaterials = true; }
    }

    /// <summary>This renderer's own first material.</summary>
    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) { _shared = Array.Empty<Material>(); }
            else if (_shared.Length == 0) { _shared = new[] { value }; }
            else { _ = materials; _shared[0] = value; }
            _ownsMaterials = true;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.For(world).renderers.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).renderers.Remove(this);
}

/// <summary>Draws a mesh with its materials (each material draws the whole mesh, in order).</summary>
public class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>
    /// A plainer mesh in the same place, drawn instead of <see cref="mesh"/> where the camera is
    /// farther away than <see cref="farFrom"/> metres: a few pixels wide, the detail would not show
    /// but its triangles would still cost. Null: the mesh is drawn at every distance.
    /// </summary>
    public Mesh? farMesh { get; set; }

    /// <summary>The distance from the camera beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farFrom { get; set; }

    /// <summary>The mesh to draw for a camera <paramref name="distanceSquared"/> (squared metres) away.</summary>
    public Mesh? MeshSeenFrom(float distanceSquared)
        => farMesh is not null && distanceSquared > farFrom * farFrom ? farMesh : mesh;

    /// <summary>
    /// Small scenery (a tree, a rock, a barrier): at the lowest quality, or with a shortened draw
    /// distance, it is left out where the fog hides it whole. Larger shapes keep their outline
    /// against the sky.
    /// </summary>
    public bool smallDetail { get; set; }

    /// <summary>World-space bounds of the mesh (corners of the object-space box transformed).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (mesh is null) { min = max = transform.position; return; }
        var m = transform.localToWorldMatrix;
        var lo = mesh.boundsMin;
        var hi = mesh.boundsMax;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}

/// <summary>A mesh renderer on an animated body; drawn exactly like <see cref="MeshRenderer"/>.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
