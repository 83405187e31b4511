using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using EMesh = Korvantis.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Draws every live particle as a soft round sprite facing the camera: one instanced call for the
/// smoke (alpha blended, drawn first) and one for the glows (added on top). Each instance carries its
/// particle's position and size in the first column of its matrix and its colour in the second.
/// </summary>
internal sealed class ParticlePainter
{
    private readonly GlslProgram _program;
    private readonly int _camRight, _camUp;
    private readonly EMesh _quad;
    private Matrix4x4[] _instances = new Matrix4x4[512];

    public ParticlePainter()
    {
        _program = new GlslProgram("particles", GlslSources.ParticleVertex, GlslSources.ParticleFragment, ProgramKind.Particle, instanced: true);
        _camRight = Rl.GetShaderLocation(_program.Shader, "camRight");
        _camUp = Rl.GetShaderLocation(_program.Shader, "camUp");
        _quad = new EMesh("particle quad")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    public void Draw(RenderRegistry reg, Camera cam)
    {
        var systems = reg.particles;
        if (systems.Count == 0) return;
        var gpu = GpuMeshes.Get(_quad, Log.Error);
        if (gpu is null) return;
        _program.Set(_camRight, cam.transform.right);
        _program.Set(_camUp, cam.transform.up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Pass(systems, cam, ParticleBlend.Alpha, gpu, BlendMode.Alpha);
        Pass(systems, cam, ParticleBlend.Additive, gpu, BlendMode.Additive);
        Rlgl.EnableDepthMask();
    }

    private void Pass(List<ParticleSystem> systems, Camera cam, ParticleBlend blend, GpuMeshes.Handle gpu, BlendMode mode)
    {
        int n = 0;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.blend != blend || ps.particleCount == 0 || !ps.isActiveAndEnabled) continue;
            if ((cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            var live = ps.particles;
            if (n + live.Length > _instances.Length) Array.Resize(ref _instances, Math.Max(_instances.Length * 2, n + live.Length));
            for (int i = 0; i < live.Length; i++)
            {
                var c = ps.ColorAt(live[i]);
                var p = live[i].position;
                float size = ps.SizeAt(live[i]);
                // column 0: position and size; column 1: colour (what the vertex program reads)
                _instances[n++] = new Matrix4x4(
                    p.X, c.r, 0, 0,
                    p.Y, c.g, 0, 0,
                    p.Z, c.b, 0, 0,
                    size, c.a, 0, 0);
            }
        }
        if (n == 0) return;
        Rl.BeginBlendMode(mode);
        Rl.DrawMeshInstanced(gpu.Mesh, _program.Material, _instances, n);
        Rl.EndBlendMode();
    }
}
