using System.Numerics;
using Korvantis.Engine.Rendering;

namespace Korvantis.Engine.Hosts.Raylib;

using Raylib_cs;
using Color = Korvantis.Engine.Color;
using Texture2D = Korvantis.Engine.Texture2D;
using EMaterial = Korvantis.Engine.Rendering.Material;
using EMesh = Korvantis.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

/// <summary>
/// Draws a world into the window: every camera (render-texture cameras first, then by depth) with
/// the sky, the lit meshes, ground shadows and 3D texts, then the UI canvases on top. Materials are
/// drawn with the GLSL program their shader name maps to. Must only be created once the window is
/// open (it compiles shaders and loads the font).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IScreenshotSource
{
    private readonly GlslProgram _lit, _unlit, _dissolve, _ghost, _sky, _blob, _depth;
    private readonly GlslProgram? _gradientSky; // the lowest preset's sky, when it has no picture
    private readonly EMaterial _caster = new(Shaders.Standard, "shadow caster");
    private SunShadowMap? _shadowMap;
    private bool _castPass, _shadowMapFailed;
    private readonly Dictionary<string, GlslProgram> _byShader = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownShaders = new(StringComparer.Ordinal);
    private readonly GpuTextures _textures;
    private readonly List<Camera> _cameras = new();
    private readonly EMesh _skyMesh = EMesh.CreateSphere(1f, 16, 24);
    private readonly EMesh _gradientSkyMesh = EMesh.CreateSphere(1f, 48, 32); // rings close enough for a smooth gradient from the vertices
    private readonly EMesh _shadowQuad = EMesh.CreatePlane(1f, 1f);
    private readonly RaylibUi _ui;
    private readonly ParticlePainter _particles;
    private readonly MeshDrawer _drawer = new();
    private readonly RasterHandOver _handOver;
    private Texture2D? _clouds; // made at the first sky drawn, not while the window opens
    private string? _screenshotPath;
    private string? _lastScreenshotError;

    internal FontFace Regular { get; }
    internal FontFace Bold { get; }

    /// <summary>True once <see cref="Render"/> drew and presented this frame (the host presents otherwise).</summary>
    internal bool Presented { get; set; }

    /// <summary>A development line drawn over everything at the top left (the frame-time overlay), or null.</summary>
    public string? Overlay { get; set; }

    /// <summary>
    /// Texels along a side of the sun's shadow map at the world's high shadow setting (half of it at
    /// low; 0 for no sun shadows at all). It may change between frames.
    /// </summary>
    public int ShadowMapSize { get; set; }

    /// <summary>Mesh draw calls (instanced ones count once) of the last frame.</summary>
    public int DrawCalls { get; private set; }
    private int _drawCalls;

    /// <summary>How the lit surfaces and the sky are shaded (chosen by the quality preset).</summary>
    public ShadingPath Shading { get; }

    /// <summary>Loads the shaders and fonts from <paramref name="assetsFolder"/>; needs the window to be open.</summary>
    public RaylibRenderer(string assetsFolder, ShadingPath shading = ShadingPath.PerPixel)
        : this(assetsFolder, shading, StartFonts(assetsFolder)) { }

    /// <summary>The game's two faces at the sizes the UI draws, rasterising on the thread pool (no window needed yet).</summary>
    internal static (FontFace Regular, FontFace Bold) StartFonts(string assetsFolder)
        => (new FontFace(RegularFont(assetsFolder), FontSizes), new FontFace(Path.Combine(assetsFolder, "fonts", "DejaVuSans-Bold.ttf"), FontSizes));

    /// <summary>The pixel sizes of each face's atlases (small text would blur from the big one).</summary>
    internal static readonly int[] FontSizes = { 32, 72 };

    internal static string RegularFont(string assetsFolder) => Path.Combine(assetsFolder, "fonts", "DejaVuSans.ttf");

    internal RaylibRenderer(string assetsFolder, ShadingPath shading, (FontFace Regular, FontFace Bold) fonts)
    {
        Shading = shading;
        if (shading == ShadingPath.PerVertex)
        {
            _lit = VertexLit(Shaders.Standard + " (vertex lit)");
            // with the sun's shadows asked for anyway, the shadowed surfaces are lit per pixel as at the high preset
            _lit.SunShadowed = Surface(Shaders.Standard + " (sun shadows)", GlslSources.WithSunShadows(GlslSources.LitFragment), ProgramKind.Lit);
            _gradientSky = new GlslProgram(Shaders.Sky + " (gradient)", GlslSources.GradientSkyVertex, GlslSources.GradientSkyFragment, ProgramKind.Sky);
        }
        else _lit = Surface(Shaders.Standard, GlslSources.LitFragment, ProgramKind.Lit, sunShadows: true);
        _unlit = Surface(Shaders.Unlit, GlslSources.UnlitFragment, ProgramKind.Unlit);
        _dissolve = Surface(Shaders.Dissolve, GlslSources.DissolveFragment, ProgramKind.Dissolve, sunShadows: true);
        _ghost = Surface(Shaders.Ghost, GlslSources.GhostFragment, ProgramKind.Ghost, sunShadows: true);
        _sky = new GlslProgram(Shaders.Sky, GlslSources.SkyVertex, GlslSources.SkyFragment, ProgramKind.Sky);
        _blob = new GlslProgram("shadow", GlslSources.SurfaceVertex, GlslSources.BlobShadowFragment, ProgramKind.Shadow);
        _depth = Surface("sun depth", GlslSources.DepthFragment, ProgramKind.Depth);
        // what the CPU rasterises is paced and double-buffered differently
        bool software = GlInfo.IsSoftware(GlInfo.Renderer());
        _textures = new GpuTextures(assetsFolder, software);
        _handOver = new RasterHandOver(software);
        (Regular, Bold) = fonts;
        _ui = new RaylibUi(this, _textures);
        _particles = new ParticlePainter();
    }

    private static GlslProgram Surface(string name, string fragment, ProgramKind kind, bool sunShadows = false)
    {
        var p = new GlslProgram(name, GlslSources.SurfaceVertex, fragment, kind);
        p.InstancedVariant = new GlslProgram(name + " (instanced)", GlslSources.InstancedSurfaceVertex, fragment, kind, instanced: true);
        // a second build that reads the sun's shadow map: without shadows a surface pays nothing for them
        if (sunShadows) p.SunShadowed = Surface(name + " (sun shadows)", GlslSources.WithSunShadows(fragment), kind);
        return p;
    }

    private static GlslProgram VertexLit(string name)
    {
        var p = new GlslProgram(name, GlslSources.VertexLitSurfaceVertex, GlslSources.VertexLitFragment, ProgramKind.Lit);
        p.InstancedVariant = new GlslProgram(name + " (instanced)", GlslSources.InstancedVertexLitSurfaceVertex, GlslSources.VertexLitFragment, ProgramKind.Lit, instanced: true);
        return p;
    }

    /// <summary>Saves the next presented frame to <paramref name="path"/> (PNG).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Whether a screenshot was asked for and not yet taken.</summary>
    public bool ScreenshotPending => _screenshotPath is not null;

    /// <summary>Why the last screenshot failed, or null.</summary>
    public string? LastScreenshotError => _lastScreenshotError;

    /// <inheritdoc/>
    public void Render(GameWorld world)
    {
        if (world.Scenes.LoadCount != _scenesLoaded) ReleaseLastScene(world.Scenes.LoadCount);
        _textures.BeginFrame();
        Rl.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();

        CameraOrder.Collect(world, _cameras);
        // a camera that clears the whole window makes the window's own clear wasted pixel work
        if (!ScreenClearedByACamera(w, h)) Rl.ClearBackground(new RlColor(12, 20, 38, 255));
        float now = world.Time.unscaledTime;
        bool windowHidden = _ui.HidesTheWindow(world); // e.g. a loading screen: what the cameras draw would not be seen
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.isActiveAndEnabled || (windowHidden && (cam.targetTexture is not { } t || !_ui.SeenAboveTheCover(t)))) continue;
            if (cam.targetTexture is not null && !TextureCameraDue(cam, now)) continue;
            cam.FirePreRender();
            try { DrawCamera(world, cam, w, h); }
            catch (Exception e) { Log.Error("camera " + cam.name + " failed to draw: " + e.Message); }
            cam.FirePostRender();
        }
        _cameras.Clear();

        Rlgl.DrawRenderBatchActive();
        _handOver.Now();
        Begin2D(w, h);
        _ui.Draw(world, w, h);
        DrawNotice(world.PlayerNotice, h);
        DrawOverlay(h);
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Rl.EndDrawing();
        Presented = true;
        DrawCalls = _drawCalls;
        _drawCalls = 0;
        GpuGarbage.Sweep(32);
        _drawer.NextFrame();
    }

    private int _scenesLoaded = -1;

    // GPU copies are freed once their meshes and pictures are collected, and the old scene's sit in
    // the oldest generation, which collects rarely: resident memory climbed by a scene's worth with
    // every restart. A full collection started as the new scene shows its first frame gives them
    // back within a few frames (the sweep at each frame's end frees what it found dead); it runs in
    // the background, as a blocking one held that frame up by 10-25 ms.
    private void ReleaseLastScene(int loadCount)
    {
        bool first = _scenesLoaded < 0;
        _scenesLoaded = loadCount;
        _textureCameraDrawn.Clear(); // it would keep the old scene's cameras, and their textures, alive
        if (first) return;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
    }

    // A camera that clears all of its target leaves nothing of the last drawing in it.
    private static bool DrawsWholePicture(Camera cam, int w, int h)
    {
        if (cam.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return false;
        var (px, py, pw, ph) = cam.PixelRect(w, h);
        return px <= 0 && py <= 0 && px + pw >= w && py + ph >= h;
    }

    private bool ScreenClearedByACamera(int w, int h)
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.isActiveAndEnabled && cam.targetTexture is null && DrawsWholePicture(cam, w, h)) return true;
        }
        return false;
    }

    /// <summary>Cameras drawing into a texture (the minimap, the showroom) are redrawn at most this often a second.</summary>
    public const float TextureCameraRate = 30f;

    private readonly Dictionary<Camera, float> _textureCameraDrawn = new(ReferenceEqualityComparer.Instance);

    // A texture camera's picture is shown small or behind the UI: half the window's rate is enough
    // and spares a whole second scene pass on every other frame.
    private bool TextureCameraDue(Camera cam, float now)
    {
        if (_textureCameraDrawn.TryGetValue(cam, out float last) && now >= last && now - last < 1f / TextureCameraRate - 1e-4f) return false;
        if (_textureCameraDrawn.Count > 64) _textureCameraDrawn.Clear(); // cameras of scenes long gone
        _textureCameraDrawn[cam] = now;
        return true;
    }

    /// <summary>A small line in the bottom-left corner, over everything, while the world has a notice.</summary>
    private void DrawNotice(string? notice, int h)
    {
        if (notice is null) return;
        float size = Math.Max(14, h / 36f);
        float pad = size / 2;
        float width = Regular.Measure(notice, 0, notice.Length, size);
        Rl.DrawRectangleRec(new Rectangle(pad, h - size - 3 * pad, width + 2 * pad, size + 2 * pad), new RlColor(0, 0, 0, 190));
        Regular.Draw(notice, 0, notice.Length, new Vector2(2 * pad, h - size - 2 * pad), size, new RlColor(255, 210, 90, 255));
    }

    private void DrawOverlay(int h)
    {
        if (Overlay is not { } text) return;
        float size = Math.Max(14, h / 40f);
        float width = Regular.Measure(text, 0, text.Length, size);
        Rl.DrawRectangleRec(new Rectangle(0, 0, width + size, size * 1.8f), new RlColor(0, 0, 0, 200));
        Regular.Draw(text, 0, text.Length, new Vector2(size / 2, size * 0.4f), size, new RlColor(120, 255, 140, 255));
    }

    private void SaveScreenshot(string path)
    {
        _lastScreenshotError = null;
        try
        {
            // written only where asked: a missing folder is an error, not something to make
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) throw new DirectoryNotFoundException("the folder " + dir + " does not exist");
            var img = Rl.LoadImageFromScreen();
            bool ok = Rl.ExportImage(img, path);
            Rl.UnloadImage(img);
            if (!ok) _lastScreenshotError = "could not write " + path;
            else Log.Info("screenshot saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _lastScreenshotError = "could not write " + path + ": " + e.Message;
        }
        if (_lastScreenshotError is not null) Log.Error(_lastScreenshotError);
    }

    private static void Begin2D(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    // ------------------------------------------------------------------ 3D

    private void DrawCamera(GameWorld world, Camera cam, int screenW, int screenH)
    {
        bool shadows = cam.sunShadows && DrawShadowMap(world, cam);
        bool toTexture = cam.targetTexture is not null;
        int tw = screenW, th = screenH;
        if (toTexture)
        {
            tw = cam.targetTexture!.width;
            th = cam.targetTexture.height;
            Rl.BeginTextureMode(_textures.DrawTarget(cam.targetTexture, DrawsWholePicture(cam, tw, th)));
        }
        Rlgl.DrawRenderBatchActive();
        var (px, py, pw, ph) = cam.PixelRect(tw, th);
        if (pw <= 0 || ph <= 0)
        {
            if (toTexture) Rl.EndTextureMode();
            return;
        }
        int glY = th - py - ph; // GL counts from the bottom
        Rlgl.Viewport(px, glY, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, glY, pw, ph);

        var settings = RenderSettings.For(world);
        var bg = cam.backgroundColor;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var clear = cam.clearFlags == CameraClearFlags.Skybox && settings.fog ? settings.fogColor : bg;
                Rlgl.ClearColor(B(clear.r), B(clear.g), B(clear.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var proj = cam.ProjectionMatrix((float)pw / ph);
        var view = cam.worldToCameraMatrix;
        SetFrustum(view * proj);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        var eye = cam.transform.position;
        SetSceneUniforms(world, settings, eye, shadows);
        // The lowest preset and a shortened draw distance leave out small scenery that lies wholly
        // in the fog: it would be drawn in the fog's colour alone, a speck against the sky, and on
        // the software rasteriser every triangle costs the game thread.
        bool leaveOutFogged = Shading == ShadingPath.PerVertex || world.Graphics.drawDistance < 1f;
        _fogCull = leaveOutFogged && !toTexture && cam.clearFlags == CameraClearFlags.Skybox
            ? settings.FogHidesAllBeyond()
            : float.PositiveInfinity;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var reg = RenderRegistry.For(world);
        var renderers = reg.renderers;
        _eye = eye;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr.mesh is null || !mr.isActiveAndEnabled) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            CollectMeshRenderer(mr);
        }
        // The engine's meshes wind the other way round from GL's default, so the faces turned away
        // from the eye are GL's front faces.
        Rlgl.EnableBackfaceCulling();
        DrawBatches(eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        // the sky sits at the far plane and is drawn after the solid meshes, so only the pixels
        // they leave uncovered pay for it
        if (cam.clearFlags == CameraClearFlags.Skybox && settings.skybox is { } skyMat) DrawSky(skyMat, eye, cam);
        DrawShadows(reg, cam);
        _particles.Draw(reg, cam);
        DrawTexts(reg, cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        if (toTexture) Rl.EndTextureMode();
        else Rlgl.Viewport(0, 0, screenW, screenH);
    }

    private readonly Vector4[] _planes = new Vector4[6];

    // Planes of the view volume from the view-projection matrix (row vectors, depth 0..1), facing inwards.
    private void SetFrustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            _planes[i] = len > 0 ? p / len : p;
        }
    }

    /// <summary>False when the mesh's bounding sphere lies wholly outside the camera's view (or, for small detail, wholly in the fog this camera leaves out).</summary>
    private bool Visible(EMesh mesh, in Matrix4x4 world, bool smallDetail)
    {
        var centre = Vector3.Transform((mesh.boundsMin + mesh.boundsMax) * 0.5f, world);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float radius = ((mesh.boundsMax - mesh.boundsMin) * 0.5f).Length() * MathF.Max(sx, MathF.Max(sy, sz));
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        // the sun's map still takes casters in the fog: their shadows may fall nearer
        if (smallDetail && !_castPass && _fogCull < float.PositiveInfinity && Vector3.Distance(centre, _sceneEye) - radius > _fogCull) return false;
        return true;
    }

    private float _fogCull = float.PositiveInfinity; // this camera leaves out what lies wholly beyond

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    private int _sceneGeneration;
    private Vector3 _sceneEye, _ambient, _lightDir, _lightColor, _fogColor, _fogParams;
    private int _fogMode;
    private SunShadowMap? _sceneShadows;

    // Taken once per camera; each program gets them when it is first used in that camera's pass, so
    // the programs a pass does not draw with are not switched to at all.
    private void SetSceneUniforms(GameWorld world, SceneRenderSettings s, Vector3 eye, bool shadows)
    {
        _sceneShadows = shadows ? _shadowMap : null;
        Light.Sun(world, out _lightDir, out _lightColor);
        _sceneEye = eye;
        _ambient = new Vector3(s.ambientLight.r, s.ambientLight.g, s.ambientLight.b);
        _fogMode = !s.fog ? 0 : s.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        _fogColor = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b);
        _fogParams = new Vector3(s.fogStartDistance, s.fogEndDistance, s.fogDensity);
        _sceneGeneration++;
    }

    /// <summary><paramref name="p"/> with this camera's scene uniforms sent (once per pass); the sun-depth program takes none.</summary>
    private GlslProgram Prepared(GlslProgram p)
    {
        if (p.SceneSet == _sceneGeneration || p.Kind == ProgramKind.Depth) return p;
        p.SceneSet = _sceneGeneration;
        p.Loaded = null; // material values may have changed since the last pass
        p.Set(p.ViewPos, _sceneEye);
        p.Set(p.Ambient, _ambient);
        p.Set(p.LightDir, _lightDir);
        p.Set(p.LightColor, _lightColor);
        p.Set(p.FogMode, _fogMode);
        p.Set(p.FogColor, _fogColor);
        p.Set(p.FogParams, _fogParams);
        p.Set(p.SunDir, _lightDir);
        var map = _sceneShadows;
        if (map is null || p.LightVP < 0) return p;
        p.SetShadowMap(map.Texture);
        p.Set(p.LightVP, map.ViewProjection);
        p.Set(p.ShadowParams, map.Params);
        return p;
    }

    /// <summary>
    /// Draws the sun's depth over the area ahead of <paramref name="cam"/> from every lit surface it
    /// could see; false when sun shadows are off (or this OpenGL cannot draw them).
    /// </summary>
    private bool DrawShadowMap(GameWorld world, Camera cam)
    {
        // the player's setting: none, a map of half the texels, or the whole
        var quality = world.Graphics.shadows;
        int size = quality == ShadowQuality.Off ? 0 : quality == ShadowQuality.Low ? ShadowMapSize / 2 : ShadowMapSize;
        if (size <= 0 || _shadowMapFailed) return false;
        if (_shadowMap is not null && _shadowMap.Size != size) { _shadowMap.Dispose(); _shadowMap = null; }
        if (_shadowMap is null)
        {
            _shadowMap = SunShadowMap.Create(size, out var problem);
            if (_shadowMap is null)
            {
                _shadowMapFailed = true;
                Log.Warning("window: no sun shadows (" + problem + ")");
                return false;
            }
        }
        var map = _shadowMap;
        Light.Sun(world, out var sun, out _);
        map.Aim(sun, cam.transform.position, cam.transform.forward);
        map.Begin();
        SetFrustum(map.ViewProjection);
        _eye = map.Eye;
        _castPass = true;
        var renderers = RenderRegistry.For(world).renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || mr.mesh is null || !mr.isActiveAndEnabled) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            CollectMeshRenderer(mr);
        }
        _castPass = false;
        // both faces cast, so thin and open shapes shadow too
        Rlgl.DisableBackfaceCulling();
        DrawBatches(map.Eye);
        map.End();
        return true;
    }

    /// <summary>Whether a material's surface casts a sun shadow: lit ones do; glows, markings and a dissolving body do not.</summary>
    private bool CastsShadow(EMaterial m, GlslProgram p)
        => (p == _lit || p == _ghost || p == _dissolve) && m.GetFloat("_DisintegrateAmount") < 0.5f && m.color.a > 0.5f;

    private void DrawSky(EMaterial m, Vector3 eye, Camera cam)
    {
        var tex = m.mainTexture;
        var program = tex is null && _gradientSky is not null ? _gradientSky : _sky;
        var gpu = GpuMeshes.Get(program == _sky ? _skyMesh : _gradientSkyMesh, Log.Error);
        if (gpu is null) return;
        var p = Prepared(program);
        float turn = m.GetFloat("_Rotation") * (MathF.PI / 180f);
        p.Set(p.Rotation, new Vector2(MathF.Cos(turn), MathF.Sin(turn)));
        p.Set(p.TopColor, V4(m.TryGetColor("_SkyTint", out var top) ? top : new Color(0.23f, 0.47f, 0.86f)));
        p.Set(p.HorizonColor, V4(m.TryGetColor("_HorizonColor", out var hor) ? hor : new Color(0.73f, 0.84f, 0.93f)));
        p.Set(p.GroundColor, V4(m.TryGetColor("_GroundColor", out var gr) ? gr : new Color(0.36f, 0.4f, 0.42f)));
        p.Set(p.Cloudiness, m.GetFloat("_Clouds", 0.8f));
        p.Set(p.HasTexture, tex is null ? 0 : 1);
        if (program == _sky) p.SetTexture(_textures.Get(tex ?? (_clouds ??= CloudNoise(256))));
        p.SetColor(ToRl(m.TryGetColor("_Tint", out var tint) ? tint : Color.white));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        float radius = MathF.Max(1f, (cam.nearClipPlane + cam.farClipPlane) * 0.5f);
        Rl.DrawMesh(gpu.Mesh, p.Material, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
    }

    /// <summary>Tiling value-noise (four octaves) the sky draws its clouds from; made once, so the sky costs a texture read per pixel.</summary>
    private static Texture2D CloudNoise(int size)
    {
        var t = new Texture2D("sky_clouds", size, size);
        var rng = new Random(20261222);
        float Sample(int period, float x, float y, float[] lattice)
        {
            float fx = x * period / size, fy = y * period / size;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            float L(int i, int j) => lattice[(j % period) * period + (i % period)];
            float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
            float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
            return a + (b - a) * ty;
        }
        var octaves = new float[4][];
        for (int o = 0; o < 4; o++)
        {
            int period = 4 << o;
            octaves[o] = new float[period * period];
            for (int i = 0; i < octaves[o].Length; i++) octaves[o][i] = (float)rng.NextDouble();
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float v = 0, amp = 0.5f;
                for (int o = 0; o < 4; o++) { v += amp * Sample(4 << o, x, y, octaves[o]); amp *= 0.5f; }
                byte b = (byte)Math.Clamp((int)(v / 0.9375f * 255f), 0, 255);
                int i = (y * size + x) * 4;
                t.Pixels[i] = b; t.Pixels[i + 1] = b; t.Pixels[i + 2] = b; t.Pixels[i + 3] = 255;
            }
        }
        return t;
    }

    private static Vector4 V4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>The program a shader name draws with (unknown names: the lit program, logged once).</summary>
    internal GlslProgram ProgramFor(EMaterial m)
    {
        var name = m.shader ?? "";
        if (_byShader.TryGetValue(name, out var p)) return p;
        if (name == Shaders.Ghost || name.Contains("Ghost", StringComparison.OrdinalIgnoreCase)) p = _ghost;
        else if (name == Shaders.Dissolve || name.Contains("Dissolve", StringComparison.OrdinalIgnoreCase) || name.Contains("Disintegrat", StringComparison.OrdinalIgnoreCase)) p = _dissolve;
        else if (name.Contains("Unlit", StringComparison.OrdinalIgnoreCase)) p = _unlit;
        else if (name.StartsWith("Skybox", StringComparison.OrdinalIgnoreCase)) p = _unlit;
        else
        {
            p = _lit;
            bool known = name == Shaders.Standard || name.Contains("Diffuse", StringComparison.OrdinalIgnoreCase)
                         || name.Contains("Standard", StringComparison.OrdinalIgnoreCase) || name.Contains("Lit", StringComparison.OrdinalIgnoreCase);
            if (!known && _unknownShaders.Add(name)) Log.Warning("shader \"" + name + "\" is not known here; drawn with the standard lit shader");
        }
        _byShader[name] = p;
        return p;
    }

    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / _BACK

    // Renderers that share a mesh, a material, a program and handedness are drawn in one instanced call.
    private sealed class Batch
    {
        public bool Mirrored;
        public EMesh Mesh = null!;
        public GpuMeshes.Handle Gpu = null!;
        public EMaterial Material = null!;
        public GlslProgram Program = null!;
        public Matrix4x4[] Models; // row vectors, as the engine keeps them
        public float[] Distances;

        public Batch(int capacity)
        {
            Models = new Matrix4x4[capacity];
            Distances = new float[capacity];
        }
        public float Nearest;
        public int Count;
        public bool Translucent;
    }

    private readonly Dictionary<(EMesh, EMaterial, GlslProgram, bool), Batch> _batchIndex = new();
    private readonly List<Batch> _batches = new();
    private int _batchesUsed;
    // Batches are handed to whatever mesh and material come next, so which one holds the most copies
    // changes as the camera turns: a batch that must grow takes at once the most copies any batch has
    // held, and new batches start there, instead of doubling again on frame after frame.
    private int _widestBatch = 16;

    private void CollectMeshRenderer(MeshRenderer mr)
    {
        var mesh = mr.mesh!;
        var gpu = GpuMeshes.Get(mesh, Log.Error);
        if (gpu is null) return;
        // the far mesh goes up with the full one, not at the first frame it is seen from afar
        var farGpu = mr.farMesh is { } farMesh ? GpuMeshes.Get(farMesh, Log.Error) : null;
        var mats = mr.sharedMaterials;
        var model = mr.transform.localToWorldMatrix;
        if (!Visible(mesh, model, mr.smallDetail)) return;
        // Sorted by the object's origin. Sorting by the near side of the bounds put the ground and the
        // long course chunks, which reach under the camera, first: every pixel of them was shaded
        // before what stands on them hid it (10-15 % more CPU a frame on the software rasteriser).
        float d = Vector3.DistanceSquared(new Vector3(model.M41, model.M42, model.M43), _eye);
        if (farGpu is not null && !ReferenceEquals(mr.MeshSeenFrom(d), mesh))
        {
            mesh = mr.farMesh!;
            gpu = farGpu;
        }
        bool mirrored = model.GetDeterminant() < 0; // a negative scale turns the winding round
        if (_castPass)
        {
            var first = mats.Length > 0 ? mats[0] : null;
            if (first is null) return;
            var fp = ProgramFor(first);
            if (!CastsShadow(first, fp)) return;
            AddToBatch(mesh, gpu, _caster, _depth, false, d, model);
            return;
        }
        if (mats.Length == 0)
        {
            Prepared(_lit).Loaded = null;
            _lit.SetTexture(_textures.White);
            _lit.Set(_lit.Textured, 0);
            _lit.SetColor(new RlColor(255, 0, 255, 255)); // a missing material shows loudly
            _lit.Set(_lit.TexST, new Vector4(1, 1, 0, 0));
            _lit.Set(_lit.Glossiness, 0f);
            Rl.DrawMesh(gpu.Mesh, _lit.Material, Matrix4x4.Transpose(model));
            _drawCalls++;
            return;
        }
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (m is null) continue;
            var p = ProgramFor(m);
            // a material carrying the dissolve amount dissolves whatever its shader is called
            if (p == _lit && m.HasProperty("_DisintegrateAmount")) p = _dissolve;
            // the shadow-reading build of the program only while this camera has the sun's map
            if (_sceneShadows is not null && p.SunShadowed is { } shadowed) p = shadowed;
            AddToBatch(mesh, gpu, m, p, mirrored, d, model);
        }
    }

    private void AddToBatch(EMesh mesh, GpuMeshes.Handle gpu, EMaterial m, GlslProgram p, bool mirrored, float d, in Matrix4x4 model)
    {
        var key = (mesh, m, p, mirrored);
        if (!_batchIndex.TryGetValue(key, out var batch))
        {
            if (_batchesUsed == _batches.Count) _batches.Add(new Batch(_widestBatch));
            batch = _batches[_batchesUsed++];
            batch.Mesh = mesh;
            batch.Gpu = gpu;
            batch.Material = m;
            batch.Program = p;
            batch.Mirrored = mirrored;
            batch.Translucent = m.color.a < 0.99f;
            batch.Count = 0;
            _batchIndex[key] = batch;
        }
        if (batch.Count == batch.Models.Length)
        {
            _widestBatch = Math.Max(_widestBatch, batch.Count * 2);
            Array.Resize(ref batch.Models, _widestBatch);
            Array.Resize(ref batch.Distances, _widestBatch);
        }
        if (batch.Count == 0 || d < batch.Nearest) batch.Nearest = d;
        batch.Distances[batch.Count] = d;
        batch.Models[batch.Count++] = model;
    }

    private Vector3 _eye;
    private Batch[] _order = new Batch[16];
    private long[] _orderKeys = new long[16];

    // Batches by program, then by picture, then near to far, and the copies in each near to far.
    // On the software rasteriser every change of program or picture makes it prepare its pixel
    // stage again (15-25 µs of the game thread), which costs more than the hidden pixels a strict
    // near-to-far order would spare; within one program the depth test still spares most of them.
    private void DrawBatches(Vector3 eye)
    {
        if (_order.Length < _batchesUsed)
        {
            _order = new Batch[_batchesUsed * 2];
            _orderKeys = new long[_batchesUsed * 2];
        }
        for (int i = 0; i < _batchesUsed; i++)
        {
            var b = _batches[i];
            _order[i] = b;
            var tex = b.Material.mainTexture;
            uint picture = tex is null ? 0 : _textures.Get(tex).Id;
            // see-through surfaces (a ghost car) go after everything solid, without writing depth
            var program = b.Count > 1 && b.Program.InstancedVariant is { } instanced ? instanced : b.Program;
            long group = (b.Translucent ? 1L << 15 : 0) | (long)(program.Rank & 0x7FFF);
            // a distance is never negative, so its bits sort as the number does
            _orderKeys[i] = (group << 48) | ((long)(picture & 0xFFFF) << 32) | BitConverter.SingleToUInt32Bits(b.Nearest);
        }
        Array.Sort(_orderKeys, _order, 0, _batchesUsed);
        Rlgl.DrawRenderBatchActive();
        _drawer.Begin();
        int cullFace = -1;
        bool depthWrites = true;
        for (int i = 0; i < _batchesUsed; i++)
        {
            var b = _order[i];
            _order[i] = null!;
            if (b.Translucent == depthWrites)
            {
                if (b.Translucent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                depthWrites = !b.Translucent;
            }
            int cull = b.Mirrored ? CullBack : CullFront;
            if (cull != cullFace) Rlgl.SetCullFace(cullFace = cull);
            if (b.Count > 1) Array.Sort(b.Distances, b.Models, 0, b.Count);
            if (b.Count == 1 || b.Program.InstancedVariant is null)
            {
                LoadMaterial(Prepared(b.Program), b.Material);
                _drawer.Use(b.Program);
                for (int k = 0; k < b.Count; k++) _drawer.Draw(b.Program, b.Gpu.Mesh, b.Models[k]);
                _drawCalls += b.Count;
            }
            else
            {
                var ip = Prepared(b.Program.InstancedVariant);
                LoadMaterial(ip, b.Material);
                _drawer.Use(ip);
                _drawer.DrawInstanced(ip, b.Gpu.Mesh, b.Models, b.Count);
                _drawCalls++;
            }
            b.Mesh = null!;
            b.Material = null!;
            b.Gpu = null!;
            if (!_castPass) _handOver.BatchDrawn();
        }
        _drawer.End();
        if (!depthWrites) Rlgl.EnableDepthMask();
        _batchesUsed = 0;
        _batchIndex.Clear();
    }

    private void LoadMaterial(GlslProgram p, EMaterial m)
    {
        if (ReferenceEquals(p.Loaded, m)) return;
        p.Loaded = m;
        var tex = m.mainTexture;
        p.SetTexture(tex is null ? _textures.White : _textures.Get(tex));
        p.Set(p.Textured, tex is null ? 0 : 1);
        p.SetColor(ToRl(m.color));
        var scale = m.mainTextureScale;
        var offset = m.mainTextureOffset;
        p.Set(p.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        p.Set(p.Glossiness, m.GetFloat("_Glossiness", 0.25f));
        if (p.Kind == ProgramKind.Dissolve)
        {
            p.Set(p.EffectParams, new Vector4(m.GetFloat("_DisintegrateAmount"), m.GetFloat("_EdgeWidth", 0.08f), m.GetFloat("_NoiseScale", 1.4f), 0f));
            p.Set(p.EffectColor, V4(m.TryGetColor("_EdgeColor", out var ec) ? ec : new Color(0.25f, 0.85f, 1f)));
        }
        else if (p.Kind == ProgramKind.Ghost)
        {
            p.Set(p.EffectParams, new Vector4(m.GetFloat("_Brightness"), 0f, 0f, 0f));
            p.Set(p.EffectColor, V4(m.TryGetColor("_RimColor", out var rc) ? rc : new Color(1f, 0.55f, 0.5f)));
        }
    }

    private void DrawShadows(RenderRegistry reg, Camera cam)
    {
        var shadows = reg.shadows;
        if (shadows.Count == 0) return;
        var gpu = GpuMeshes.Get(_shadowQuad, Log.Error);
        if (gpu is null) return;
        Rlgl.DisableDepthMask();
        Prepared(_blob).Set(_blob.TexST, new Vector4(1, 1, 0, 0));
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.isActiveAndEnabled || (cam.cullingMask & (1 << s.gameObject.layer)) == 0) continue;
            if (!s.Resolve(out var point, out var normal, out float alpha, out float scale)) continue;
            // lie on the surface, turned with the object's heading
            var fwd = s.transform.forward;
            fwd -= normal * Vector3.Dot(fwd, normal);
            if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
            fwd = Vector3.Normalize(fwd);
            var right = Vector3.Cross(normal, fwd);
            var basis = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                normal.X, normal.Y, normal.Z, 0,
                fwd.X, fwd.Y, fwd.Z, 0,
                0, 0, 0, 1);
            var m = Matrix4x4.CreateScale(s.size.X * scale, 1, s.size.Y * scale) * basis * Matrix4x4.CreateTranslation(point + normal * 0.04f);
            _blob.SetColor(new RlColor((byte)0, (byte)0, (byte)0, B(alpha)));
            Rl.DrawMesh(gpu.Mesh, _blob.Material, Matrix4x4.Transpose(m));
            _drawCalls++;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawTexts(RenderRegistry reg, Camera cam)
    {
        var texts = reg.texts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || (cam.cullingMask & (1 << t.gameObject.layer)) == 0) continue;
            var font = t.fontStyle == UI.FontStyle.Bold ? Bold : Regular;
            Vector3 right, up;
            if (t.faceCamera)
            {
                right = cam.transform.right;
                up = cam.transform.up;
            }
            else
            {
                right = t.transform.right;
                up = t.transform.up;
            }
            float size = t.characterSize * MathF.Abs(t.transform.lossyScale.Y);
            float width = font.Measure3D(t.text, size);
            var corner = t.Corner(width, size, right, up);
            font.Draw3D(t.text, corner, right, up, size, ToRl(t.color));
        }
    }
}

/// <summary>A renderer that can save what it shows (only the windowed one).</summary>
public interface IScreenshotSource
{
    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);
}
