using System.Numerics;

namespace Korvantis.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clear to the sky material (or the background colour when there is none).</summary>
    Skybox,
    /// <summary>Clear to the background colour.</summary>
    SolidColor,
    /// <summary>Keep the colours drawn so far, clear only depth (a camera drawing on top).</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>A viewport in fractions of the target (x, y from the bottom-left, width, height).</summary>
public readonly record struct ViewportRect(float x, float y, float width, float height)
{
    /// <summary>The whole window.</summary>
    public static readonly ViewportRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// Components on a camera's object that implement this are called just before and just after that
/// camera renders (for example to switch fog off for one camera).
/// </summary>
public interface ICameraRenderCallbacks
{
    /// <summary>Before the camera draws.</summary>
    void OnPreRender();
    /// <summary>After the camera has drawn.</summary>
    void OnPostRender();
}

/// <summary>
/// A view of the world. Cameras render in order of <see cref="depth"/> (lower first, so higher ones
/// draw on top); cameras with a <see cref="targetTexture"/> render before the screen cameras so
/// their pictures are current when the screen shows them. The camera looks along its object's
/// forward (+Z) with its up (+Y), X to the right.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Nearest distance drawn.</summary>
    public float nearClipPlane { get; set; } = 0.3f;
    /// <summary>Farthest distance drawn.</summary>
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Drawing order: lower depths draw first, so higher ones land on top.</summary>
    public float depth { get; set; }
    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic { get; set; }

    /// <summary>
    /// Whether surfaces this camera draws show the sun's shadows, where the window's quality has them
    /// (a small map view can do without the extra pass).
    /// </summary>
    public bool sunShadows { get; set; } = true;

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>The part of the window the camera draws into, 0..1 on each axis.</summary>
    public ViewportRect rect { get; set; } = ViewportRect.Full;
    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>The colour it clears to when it does not clear to the sky.</summary>
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask { get; set; } = ~0;

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Called just before this camera renders, after its components' <see cref="ICameraRenderCallbacks.OnPreRender"/>.</summary>
    public event Action<Camera>? onPreRender;
    /// <summary>Raised after the camera has drawn.</summary>
    public event Action<Camera>? onPostRender;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            var world = GameWorld.Current;
            if (world is null) return null;
            var list = RenderRegistry.For(world).cameras;
            foreach (var c in list) if (c.CompareTag("MainCamera")) return c;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.For(world).cameras.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).cameras.Remove(this);

    private readonly List<ICameraRenderCallbacks> _callbacks = new();

    internal void FirePreRender()
    {
        _callbacks.Clear();
        gameObject.GetComponents(_callbacks);
        for (int i = 0; i < _callbacks.Count; i++)
        {
            if (_callbacks[i] is Component { isActiveAndEnabled: false }) continue;
            try { _callbacks[i].OnPreRender(); }
            catch (Exception e) { world.ReportException(_callbacks[i], e); }
        }
        try { onPreRender?.Invoke(this); }
        catch (Exception e) { world.ReportException("a pre-render hook of " + name, e); }
    }

    internal void FirePostRender()
    {
        for (int i = 0; i < _callbacks.Count; i++)
        {
            if (_callbacks[i] is Component { isActiveAndEnabled: false }) continue;
            try { _callbacks[i].OnPostRender(); }
            catch (Exception e) { world.ReportException(_callbacks[i], e); }
        }
        try { onPostRender?.Invoke(this); }
        catch (Exception e) { world.ReportException("a post-render hook of " + name, e); }
    }

    /// <summary>World to view: looks along the transform's forward, left-handed (X right, Y up, Z ahead).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var p = transform.position;
            var r = transform.rotation;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Vector3.Transform(Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        }
    }

    /// <summary>View to clip space for a target of the given aspect (width / height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = MathF.Max(0.01f, nearClipPlane);
        float far = MathF.Max(near + 0.01f, farClipPlane);
        if (aspect <= 0 || float.IsNaN(aspect)) aspect = 16f / 9f;
        if (orthographic)
        {
            float h = MathF.Max(0.001f, orthographicSize) * 2f;
            return Matrix4x4.CreateOrthographicLeftHanded(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
        // the player's draw distance shortens what the screen's views draw, not what a texture camera sees
        if (targetTexture is null && gameObjectOrNull is not null) far = MathF.Max(near + 0.01f, far * world.Graphics.drawDistance);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect, near, far);
    }

    /// <summary>The pixel rectangle (x, y from the top-left, width, height) of this camera in a target of the given size.</summary>
    public (int x, int y, int width, int height) PixelRect(int targetWidth, int targetHeight)
    {
        var r = rect;
        float x0 = Math.Clamp(r.x, 0f, 1f), x1 = Math.Clamp(r.x + r.width, 0f, 1f);
        float y0 = Math.Clamp(r.y, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
        int px = (int)MathF.Round(x0 * targetWidth), pw = (int)MathF.Round(x1 * targetWidth) - px;
        int top = (int)MathF.Round((1f - y1) * targetHeight), ph = (int)MathF.Round((1f - y0) * targetHeight) - top;
        return (px, top, Math.Max(0, pw), Math.Max(0, ph));
    }

    /// <summary>
    /// Where a world point lands in a target of the given size: pixels from the top-left, and Z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 targetSize)
    {
        var (px, py, pw, ph) = PixelRect((int)targetSize.X, (int)targetSize.Y);
        var view = Vector3.Transform(worldPoint, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(ph == 0 ? 1 : (float)pw / ph));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3(px + (nx * 0.5f + 0.5f) * pw, py + (0.5f - ny * 0.5f) * ph, view.Z);
    }
}

/// <summary>A picture a camera renders into; shown on the UI by a raw image naming it.</summary>
public sealed class RenderTexture
{
    private sealed class Named { public readonly Dictionary<string, RenderTexture> ByName = new(StringComparer.Ordinal); }

    /// <summary>A render target of <paramref name="width"/> × <paramref name="height"/> pixels, found by <paramref name="name"/> in this world.</summary>
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        if (GameWorld.Current is { } world) ClassWide<Named>.Of(world).ByName[name] = this;
    }

    /// <summary>The name raw images use to show it.</summary>
    public string name { get; }
    /// <summary>Width in pixels.</summary>
    public int width { get; }
    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>Host-side handle (a GPU render target), owned by whichever host drew into it.</summary>
    public object? HostHandle { get; set; }

    /// <summary>The render texture last created with this name in the running world.</summary>
    public static RenderTexture? Find(string name)
        => GameWorld.Current is { } world && ClassWide<Named>.Of(world).ByName.TryGetValue(name, out var t) ? t : null;
}
