using System.Numerics;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Draws uploaded meshes while keeping the program, the two texture units and the vertex array
/// bound across draws that share them. raylib's own mesh call binds and unbinds all of them around
/// every draw, and a software OpenGL then checks its whole pipeline again each time: about 30 µs of
/// the game thread per draw call, half a race frame on a dressed course.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private const uint Unbound = uint.MaxValue; // no GL name is this
    private Matrix4x4 _viewProjection; // as GL reads it: column vectors
    private uint _albedo, _shadowMap;
    private uint _vertexArray;
    private bool _drawing;

    // Per-copy model matrices go through one of a few buffers, taken in turn from frame to frame,
    // so a frame never writes into a buffer an earlier frame's draws may still be reading.
    private const int InstanceBufferCount = 3;
    private readonly uint[] _instanceBuffers = new uint[InstanceBufferCount];
    private readonly int[] _instanceCapacity = new int[InstanceBufferCount]; // matrices
    private int _instanceBuffer, _instanceUsed;

    /// <summary>Starts a run of draws with the projection and view rlgl holds now.</summary>
    public void Begin()
    {
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        _albedo = _shadowMap = Unbound;
        _vertexArray = Unbound;
        _drawing = true;
    }

    /// <summary>Moves on to the next frame's instance buffer (call once a frame).</summary>
    public void NextFrame()
    {
        _instanceBuffer = (_instanceBuffer + 1) % InstanceBufferCount;
        _instanceUsed = 0;
    }

    /// <summary>
    /// Binds <paramref name="p"/> with its material's colour and textures (what <see cref="GlslProgram.Material"/>
    /// holds); a texture already bound is left as it is.
    /// </summary>
    public void Use(GlslProgram p)
    {
        // always bound: setting a program's uniforms binds it, so another may be current by now
        // (binding the current one again costs nothing)
        Rlgl.EnableShader(p.Shader.Id);
        if (!p.SamplersSet)
        {
            // the texture units each sampler reads never change, so they are sent once
            int unit0 = 0, unit1 = 1;
            int loc0 = p.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            int loc1 = p.Shader.Locs[(int)ShaderLocationIndex.MapMetalness];
            if (loc0 >= 0) Rlgl.SetUniform(loc0, &unit0, (int)ShaderUniformDataType.Int, 1);
            if (loc1 >= 0) Rlgl.SetUniform(loc1, &unit1, (int)ShaderUniformDataType.Int, 1);
            p.SamplersSet = true;
        }
        var maps = p.Material.Maps;
        var colour = maps[(int)MaterialMapIndex.Albedo].Color;
        int colourLoc = p.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colourLoc >= 0)
        {
            var c = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
            Rlgl.SetUniform(colourLoc, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        uint albedo = maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        uint shadow = maps[(int)MaterialMapIndex.Metalness].Texture.Id;
        if (shadow != _shadowMap)
        {
            Rlgl.ActiveTextureSlot(1);
            if (shadow > 0) Rlgl.EnableTexture(shadow); else Rlgl.DisableTexture();
            _shadowMap = shadow;
            _albedo = Unbound; // the active unit moved
        }
        if (albedo != _albedo)
        {
            Rlgl.ActiveTextureSlot(0);
            if (albedo > 0) Rlgl.EnableTexture(albedo); else Rlgl.DisableTexture();
            _albedo = albedo;
        }
    }

    private void BindVertexArray(in Mesh mesh)
    {
        if (mesh.VaoId == _vertexArray) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        _vertexArray = mesh.VaoId;
    }

    /// <summary>One copy of <paramref name="mesh"/> at <paramref name="model"/> (row vectors, as the engine keeps them) with the program last used.</summary>
    public void Draw(GlslProgram p, in Mesh mesh, in Matrix4x4 model)
    {
        BindVertexArray(mesh);
        var world = Matrix4x4.Transpose(model);
        var locs = p.Shader.Locs;
        int modelLoc = locs[(int)ShaderLocationIndex.MatrixModel];
        int normalLoc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, world);
        if (normalLoc >= 0)
        {
            Matrix4x4.Invert(world, out var inverse);
            Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Transpose(inverse));
        }
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _viewProjection * world);
        DrawElements(mesh, 0);
    }

    /// <summary>
    /// <paramref name="count"/> copies of <paramref name="mesh"/> in one call, their model matrices
    /// (row vectors) fed to the bound instanced program's per-copy matrix.
    /// </summary>
    public void DrawInstanced(GlslProgram p, in Mesh mesh, Matrix4x4[] models, int count)
    {
        int attribute = p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (attribute < 0 || count <= 0) return;
        uint buffer = InstanceSpace(count, out int first);
        // a row-vector matrix's memory is the column-major matrix GL wants: copied as it is
        fixed (Matrix4x4* src = models)
            Rlgl.UpdateVertexBuffer(buffer, src, count * sizeof(Matrix4x4), first * sizeof(Matrix4x4));
        BindVertexArray(mesh);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)attribute + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, 0x1406 /* GL_FLOAT */, false, sizeof(Matrix4x4), first * sizeof(Matrix4x4) + (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.SetUniformMatrix(p.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _viewProjection);
        DrawElements(mesh, count);
    }

    private static void DrawElements(in Mesh mesh, int instances)
    {
        bool indexed = mesh.Indices != null;
        if (instances == 0)
        {
            if (indexed) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
        else if (indexed) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, instances);
    }

    // Room for `count` matrices in this frame's buffer, grown (made anew) when it is full.
    private uint InstanceSpace(int count, out int first)
    {
        int b = _instanceBuffer;
        if (_instanceUsed + count > _instanceCapacity[b])
        {
            int capacity = Math.Max(256, Math.Max(_instanceCapacity[b] * 2, _instanceUsed + count));
            if (_instanceBuffers[b] != 0) Rlgl.UnloadVertexBuffer(_instanceBuffers[b]);
            _instanceBuffers[b] = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            _instanceCapacity[b] = capacity;
            // what this frame wrote earlier went with the old buffer; its draws are already made
            _instanceUsed = 0;
        }
        first = _instanceUsed;
        _instanceUsed += count;
        return _instanceBuffers[b];
    }

    /// <summary>Unbinds what the draws left bound, as raylib's own drawing expects to find it.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DisableVertexArray();
        if (_shadowMap != Unbound)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
