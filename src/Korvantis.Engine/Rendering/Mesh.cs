using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals, UVs and a triangle index list
/// (three indices per triangle, counter-clockwise seen from the front: normal = cross(b − a, c − a)).
/// The shape builders centre boxes and cylinders on the origin; ramps and wedges stand on y = 0.
/// Hosts upload a mesh the first time they draw it and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>An empty mesh called <paramref name="name"/>.</summary>
    public Mesh(string name = "mesh") { this.name = name; }

    /// <summary>The mesh's name.</summary>
    public string name { get; set; }

    /// <summary>Vertex positions in object space.</summary>
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    /// <summary>One normal per vertex.</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    /// <summary>One texture coordinate per vertex.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Changed(); } }
    /// <summary>
    /// One colour per vertex, multiplied into the material's colour (none: white). Merged meshes carry
    /// their pieces' material colours here, so pieces differing only in colour draw in one call.
    /// </summary>
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Changed(); } }
    /// <summary>Triangles, three vertex indices each.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Changed(); } }

    /// <summary>Axis-aligned bounds of the vertices in object space.</summary>
    public Vector3 boundsMin { get; private set; }
    /// <summary>Axis-aligned bounds of the vertices in object space (the largest corner).</summary>
    public Vector3 boundsMax { get; private set; }

    /// <summary>Raised on every change so hosts know to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>Host-side handle (a GPU mesh), owned by whichever host drew it.</summary>
    public object? HostHandle { get; set; }

    private void Changed()
    {
        Version++;
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        boundsMin = lo; boundsMax = hi;
    }

    /// <summary>
    /// Checks that every index names a vertex and that normals, UVs and colours, where given, match the
    /// vertex count. Hosts skip (and log) meshes that fail this rather than crash on them.
    /// </summary>
    public bool IsValid(out string problem)
    {
        if (triangles.Length % 3 != 0) { problem = $"index count {triangles.Length} is not a multiple of 3"; return false; }
        if (normals.Length != 0 && normals.Length != vertices.Length) { problem = "normal count differs from vertex count"; return false; }
        if (uv.Length != 0 && uv.Length != vertices.Length) { problem = "UV count differs from vertex count"; return false; }
        if (colors.Length != 0 && colors.Length != vertices.Length) { problem = "colour count differs from vertex count"; return false; }
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length) { problem = $"index {triangles[i]} out of range"; return false; }
        }
        problem = "";
        return true;
    }

    /// <summary>Flat normals from the triangles (each vertex takes the normal of the last face using it).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[triangles[i]] += f; n[triangles[i + 1]] += f; n[triangles[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    // ---- shape builders -------------------------------------------------------------------

    /// <summary>A box of the given full size centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size);
        return b.Build("box");
    }

    /// <summary>
    /// Boxes of one size at the given centres, in one mesh: a row of road markings is one object to
    /// draw however long the road is.
    /// </summary>
    public static Mesh CreateBoxes(ReadOnlySpan<Vector3> centres, Vector3 size)
    {
        var b = new MeshBuilder();
        foreach (var c in centres) b.Box(c, size);
        return b.Build("boxes");
    }

    /// <summary>
    /// A ramp rising along +Z: <paramref name="width"/> across X (centred), <paramref name="length"/>
    /// along Z from −length/2 to +length/2, up to <paramref name="height"/> at the far end.
    /// <paramref name="curveSegments"/> above 1 bends the driving surface into a smooth entry.
    /// </summary>
    public static Mesh CreateRamp(float width, float height, float length, int curveSegments = 1)
    {
        curveSegments = Math.Max(1, curveSegments);
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        float Y(float t) => curveSegments == 1 ? t * height : height * t * t; // quadratic entry, flat at the foot
        for (int i = 0; i < curveSegments; i++)
        {
            float t0 = (float)i / curveSegments, t1 = (float)(i + 1) / curveSegments;
            float z0 = -hl + t0 * length, z1 = -hl + t1 * length;
            float y0 = Y(t0), y1 = Y(t1);
            b.Quad(new(hw, y0, z0), new(-hw, y0, z0), new(-hw, y1, z1), new(hw, y1, z1), width, length / curveSegments);
            // side walls: strips down to the ground
            b.Quad(new(hw, 0, z1), new(hw, 0, z0), new(hw, y0, z0), new(hw, y1, z1));
            b.Quad(new(-hw, 0, z0), new(-hw, 0, z1), new(-hw, y1, z1), new(-hw, y0, z0));
        }
        b.Quad(new(-hw, 0, hl), new(hw, 0, hl), new(hw, height, hl), new(-hw, height, hl), width, height); // back face
        b.Quad(new(hw, 0, -hl), new(hw, 0, hl), new(-hw, 0, hl), new(-hw, 0, -hl), width, length);         // bottom
        return b.Build("ramp");
    }

    /// <summary>A wedge: a right triangle of <paramref name="height"/> over <paramref name="length"/> (Z) extruded over <paramref name="width"/> (X).</summary>
    public static Mesh CreateWedge(float width, float height, float length)
    {
        var m = CreateRamp(width, height, length, 1);
        m.name = "wedge";
        return m;
    }

    /// <summary>An upright cylinder of the given radius and full height centred on the origin.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hh = height * 0.5f;
        int ringStart = b.V.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.V.Add(new Vector3(n.X * radius, -hh, n.Z * radius)); b.N.Add(n); b.U.Add(new Vector2((float)i / segments, 1));
            b.V.Add(new Vector3(n.X * radius, hh, n.Z * radius)); b.N.Add(n); b.U.Add(new Vector2((float)i / segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = ringStart + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            b.T.Add(a0); b.T.Add(b0); b.T.Add(b1);
            b.T.Add(a0); b.T.Add(b1); b.T.Add(a1);
        }
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? hh : -hh;
            var n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int c = b.V.Count;
            b.V.Add(new Vector3(0, y, 0)); b.N.Add(n); b.U.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                b.V.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius)); b.N.Add(n);
                b.U.Add(new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                if (cap == 0) { b.T.Add(c); b.T.Add(c + 1 + i); b.T.Add(c + 2 + i); }
                else { b.T.Add(c); b.T.Add(c + 2 + i); b.T.Add(c + 1 + i); }
            }
        }
        return b.Build("cylinder");
    }

    /// <summary>A flat square of the given size on the XZ plane facing up.</summary>
    public static Mesh CreatePlane(float sizeX, float sizeZ, float uvTiles = 1)
    {
        var b = new MeshBuilder();
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        b.Quad(new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), new(-hx, 0, -hz), uvTiles, uvTiles);
        return b.Build("plane");
    }

    /// <summary>A UV sphere of the given radius centred on the origin.</summary>
    public static Mesh CreateSphere(float radius, int rings = 16, int slices = 24)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float th = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.V.Add(n * radius); b.N.Add(n); b.U.Add(new Vector2((float)s / slices, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * (slices + 1) + s, c = a + slices + 1;
                b.T.Add(a); b.T.Add(c + 1); b.T.Add(a + 1);
                b.T.Add(a); b.T.Add(c); b.T.Add(c + 1);
            }
        }
        return b.Build("sphere");
    }
}
