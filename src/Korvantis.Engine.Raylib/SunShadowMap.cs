using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// The sun's shadow map: a square depth texture drawn from the sun over the area in front of a
/// camera, and the matrix that takes a world point into it. The area is snapped to whole texels in
/// the sun's view, so shadow edges stand still while the camera moves.
/// </summary>
internal sealed class SunShadowMap : IDisposable
{
    /// <summary>Half the side of the square the map covers, in world units.</summary>
    public const float Radius = 42f;

    /// <summary>How far in front of the camera the square's centre lies, as a share of <see cref="Radius"/>.</summary>
    private const float Lead = 0.7f;

    /// <summary>The sun's camera stands this far back from the area's centre; its depth range is twice that.</summary>
    private const float Distance = 220f;

    private const uint GlNone = 0;

    [DllImport("libGL.so.1", EntryPoint = "glDrawBuffer")]
    private static extern void GlDrawBuffer(uint mode);

    [DllImport("libGL.so.1", EntryPoint = "glReadBuffer")]
    private static extern void GlReadBuffer(uint mode);

    private readonly uint _fbo;
    private readonly uint _depth;

    public int Size { get; }
    public Texture2D Texture { get; }

    /// <summary>World → the map's clip space (row-vector form).</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector3 Eye { get; private set; }

    /// <summary>One texel in the map's 0..1 coordinates, and the depth bias (about 12 cm) in window depth.</summary>
    public Vector2 Params => new(1f / Size, 0.12f / (2f * Distance) * 0.5f);

    private SunShadowMap(int size, uint fbo, uint depth)
    {
        Size = size;
        _fbo = fbo;
        _depth = depth;
        Texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>A map of <paramref name="size"/>² texels, or null (with the reason) when this OpenGL cannot make one.</summary>
    public static SunShadowMap? Create(int size, out string? problem)
    {
        problem = null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { problem = "no framebuffer"; return null; }
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        try
        {
            // depth only: no colour buffer to draw into or read from
            GlDrawBuffer(GlNone);
            GlReadBuffer(GlNone);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "glDrawBuffer is missing";
        }
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = problem is null && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            problem ??= "the depth framebuffer is incomplete";
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        return new SunShadowMap(size, fbo, depth);
    }

    /// <summary>Places the map over the area ahead of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Aim(Vector3 sunDirection, Vector3 eye, Vector3 forward)
    {
        var dir = sunDirection.LengthSquared() > 0 ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var flat = new Vector3(forward.X, 0, forward.Z);
        var centre = eye + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero) * (Radius * Lead);
        // snap the centre to the texel grid of the sun's view
        var turn = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        var local = Vector3.Transform(centre, turn);
        float texel = 2f * Radius / Size;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        Matrix4x4.Invert(turn, out var back);
        centre = Vector3.Transform(local, back);
        Eye = centre - dir * Distance;
        View = Matrix4x4.CreateLookAtLeftHanded(Eye, centre, up);
        Projection = Matrix4x4.CreateOrthographicLeftHanded(2f * Radius, 2f * Radius, 1f, 2f * Distance);
        ViewProjection = View * Projection;
    }

    /// <summary>Starts drawing depth into the map (cleared), with the sun's matrices.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to the window's framebuffer.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_fbo);
        Rlgl.UnloadTexture(_depth);
    }
}
