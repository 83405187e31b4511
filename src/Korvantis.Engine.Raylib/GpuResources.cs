using System.Numerics;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

internal enum ProgramKind { Lit, Unlit, Dissolve, Ghost, Sky, Shadow, Particle, Depth }

/// <summary>One compiled GLSL program with the uniform locations materials and scenes set.</summary>
internal sealed class GlslProgram
{
    public readonly string Name;
    public readonly Shader Shader;
    public Material Material;

    /// <summary>The engine material whose properties are loaded right now (skips re-sending them for the next mesh).</summary>
    public object? Loaded;

    /// <summary>The renderer's scene-uniform generation last sent to this program (sun, fog, eye, shadow map).</summary>
    public int SceneSet = -1;

    /// <summary>Whether its samplers were told their texture units (once, by the mesh drawer).</summary>
    public bool SamplersSet;
    public readonly int Textured, TexST, ViewPos, Ambient, LightDir, LightColor, FogMode, FogColor, FogParams, Glossiness;
    public readonly int EffectParams, EffectColor;
    public readonly int Rotation, TopColor, HorizonColor, GroundColor, HasTexture, SunDir, Cloudiness;
    public readonly int LightVP, ShadowParams;

    public readonly ProgramKind Kind;

    /// <summary>The order programs were made in: batches are drawn grouped by it.</summary>
    public readonly int Rank = Interlocked.Increment(ref _made);
    [ProcessWide] private static int _made;

    /// <summary>The same surface drawn many times in one call (per-instance model matrices).</summary>
    public GlslProgram? InstancedVariant;

    /// <summary>The same surface in the sun's shadows (built with them), for cameras that draw them.</summary>
    public GlslProgram? SunShadowed;

    public unsafe GlslProgram(string name, string vs, string fs, ProgramKind kind, bool instanced = false)
    {
        Name = name;
        Kind = kind;
        Shader = Rl.LoadShaderFromMemory(vs, fs);
        if (!Rl.IsShaderValid(Shader)) throw new InvalidOperationException($"shader program {name} failed to compile");
        // raylib feeds the instance matrices to the attribute at the model-matrix slot
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Rl.LoadMaterialDefault();
        Material.Shader = Shader;
        int L(string u) => Rl.GetShaderLocation(Shader, u);
        Textured = L("textured"); TexST = L("texST"); ViewPos = L("viewPos"); Ambient = L("ambientColor"); LightDir = L("lightDir");
        LightColor = L("lightColor"); FogMode = L("fogMode"); FogColor = L("fogColor"); FogParams = L("fogParams");
        Glossiness = L("glossiness"); EffectParams = L("effectParams"); EffectColor = L("effectColor"); Rotation = L("rotationCosSin");
        TopColor = L("topColor"); HorizonColor = L("horizonColor"); GroundColor = L("groundColor");
        HasTexture = L("hasTexture"); SunDir = L("sunDir"); Cloudiness = L("cloudiness");
        LightVP = L("lightVP"); ShadowParams = L("shadowParams");
    }

    public void Set(int loc, float v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }
    public void Set(int loc, Vector2 v) { if (loc >= 0) Rl.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    /// <summary>A matrix in System.Numerics' row-vector form (sent transposed, as GLSL reads it).</summary>
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Rl.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m)); }

    /// <summary>The second texture unit ("texture1"): the sun's shadow map, or nothing.</summary>
    public unsafe void SetShadowMap(Texture2D tex) => Material.Maps[(int)MaterialMapIndex.Metalness].Texture = tex;

    public unsafe void SetTexture(Texture2D tex) => Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
    public unsafe void SetColor(Color c) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = c;

    public void Unload() => Rl.UnloadShader(Shader);
}

/// <summary>Uploads engine meshes to the GPU (once per mesh version).</summary>
internal static class GpuMeshes
{
    public sealed class Handle
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public bool Valid;
        /// <summary>Its release is on the garbage list (made at the first upload that went through).</summary>
        public bool Tracked;
    }

    public static unsafe Handle? Get(Korvantis.Engine.Rendering.Mesh m, Action<string> log)
    {
        if (m.HostHandle is Handle h && h.Version == m.Version) return h.Valid ? h : null;
        // a mesh edited after its upload keeps its handle, and the one release tracked for it
        if (m.HostHandle is Handle kept)
        {
            h = kept;
            if (h.Valid) { Rl.UnloadMesh(h.Mesh); h.Valid = false; }
            h.Version = m.Version;
        }
        else
        {
            h = new Handle { Version = m.Version };
            m.HostHandle = h;
        }
        if (!m.IsValid(out string problem)) { log($"mesh {m.name} not drawn: {problem}"); return null; }
        var v = m.vertices;
        var tris = m.triangles;
        if (v.Length == 0 || tris.Length == 0) return null;
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        var mesh = new Raylib_cs.Mesh(count, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var normals = m.normals;
        var uvs = m.uv;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i];
            pos[i] = v[src];
            nor[i] = normals.Length > 0 ? normals[src] : Vector3.UnitY;
            uv[i] = uvs.Length > 0 ? uvs[src] : Vector2.Zero;
        }
        var colours = m.colors;
        if (colours.Length > 0)
        {
            mesh.AllocColors();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < count; i++)
            {
                var c = colours[indexed ? i : tris[i]];
                col[i] = new Raylib_cs.Color(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            }
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        }
        Rl.UploadMesh(ref mesh, false);
        h.Mesh = mesh;
        h.Valid = true;
        if (!h.Tracked) TrackForRelease(m, h);
        return h;
    }

    // rounded as a material's colour is, so a colour moved from a material into the vertices draws the same
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Its own method so the closure is only made on upload, and holds the handle, never the mesh
    // (which would then never be collected).
    private static void TrackForRelease(Korvantis.Engine.Rendering.Mesh owner, Handle handle)
    {
        handle.Tracked = true;
        GpuGarbage.Track(owner, () =>
        {
            if (!handle.Valid) return;
            handle.Valid = false;
            Rl.UnloadMesh(handle.Mesh);
        });
    }
}

/// <summary>
/// Frees GPU copies whose engine object is gone (meshes and pictures of unloaded scenes), a few at
/// a time, so reloading scenes does not pile up video memory.
/// </summary>
internal static class GpuGarbage
{
    // one window per process, and GPU work happens on its thread
    [ProcessWide] private static readonly List<(WeakReference Owner, Action Free)> Tracked = new();
    [ProcessWide] private static int _cursor;

    public static void Track(object owner, Action free) => Tracked.Add((new WeakReference(owner), free));

    public static int Count => Tracked.Count;

    /// <summary>Checks up to <paramref name="budget"/> entries and frees the dead ones.</summary>
    public static void Sweep(int budget)
    {
        for (int n = 0; n < budget && Tracked.Count > 0; n++)
        {
            if (_cursor >= Tracked.Count) _cursor = 0;
            var (owner, free) = Tracked[_cursor];
            if (owner.IsAlive) { _cursor++; continue; }
            Tracked[_cursor] = Tracked[^1];
            Tracked.RemoveAt(Tracked.Count - 1);
            free();
        }
    }
}
