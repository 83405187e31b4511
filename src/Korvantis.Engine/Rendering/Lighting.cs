using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvantis.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From nothing at the start distance to full at the end distance.</summary>
    Linear,
    /// <summary>Thickening with the density times the distance.</summary>
    Exponential,
    /// <summary>Thickening with the square of density times distance: clear near, dense far.</summary>
    ExponentialSquared,
}

/// <summary>
/// Scene-wide look: fog, ambient light and the sky material. Each world has its own; the static
/// <see cref="RenderSettings"/> facade reads and writes the running world's.
/// </summary>
public sealed class SceneRenderSettings
{
    /// <summary>Whether fog is drawn.</summary>
    public bool fog { get; set; }
    /// <summary>How fog thickens with distance.</summary>
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    /// <summary>Colour of the fog.</summary>
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Where linear fog starts.</summary>
    public float fogStartDistance { get; set; }
    /// <summary>Where linear fog is full.</summary>
    public float fogEndDistance { get; set; } = 300f;
    /// <summary>Density of exponential fog.</summary>
    public float fogDensity { get; set; } = 0.01f;
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color ambientLight { get; set; } = new(0.42f, 0.46f, 0.55f);
    /// <summary>The sky drawn behind everything, or null for the cameras' background colours.</summary>
    public Material? skybox { get; set; }

    /// <summary>
    /// How far from the eye the fog leaves nothing of a surface's own colour (less than half a step
    /// of an 8-bit channel): what lies wholly beyond is drawn in the fog's colour alone. Infinity
    /// when there is no fog or it never gets that thick.
    /// </summary>
    public float FogHidesAllBeyond()
    {
        if (!fog) return float.PositiveInfinity;
        const float HalfStep = 1f / 510f;
        switch (fogMode)
        {
            case FogMode.Linear:
                return float.IsFinite(fogEndDistance) ? fogEndDistance : float.PositiveInfinity;
            case FogMode.Exponential:
                // exp(-density * z) <= half a step
                return fogDensity > 0 && float.IsFinite(fogDensity) ? -MathF.Log(HalfStep) / fogDensity : float.PositiveInfinity;
            default:
                // exp(-(density * z)^2) <= half a step
                return fogDensity > 0 && float.IsFinite(fogDensity) ? MathF.Sqrt(-MathF.Log(HalfStep)) / fogDensity : float.PositiveInfinity;
        }
    }

    /// <summary>
    /// How much of a surface's own colour survives the fog at <paramref name="distance"/> (1 = no fog).
    /// The GLSL programs compute the same.
    /// </summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 1f;
        switch (fogMode)
        {
            case FogMode.Linear:
                float span = fogEndDistance - fogStartDistance;
                return span <= 0 ? (distance < fogEndDistance ? 1f : 0f) : MathUtil.Clamp01((fogEndDistance - distance) / span);
            case FogMode.Exponential:
                return MathF.Exp(-fogDensity * distance);
            default:
                float e = fogDensity * distance;
                return MathF.Exp(-e * e);
        }
    }
}

/// <summary>The running world's <see cref="SceneRenderSettings"/>.</summary>
public static class RenderSettings
{
    private static readonly ConditionalWeakTable<GameWorld, SceneRenderSettings> PerWorld = new();

    /// <summary>The render settings of <paramref name="world"/>.</summary>
    public static SceneRenderSettings For(GameWorld world) => PerWorld.GetValue(world, static _ => new SceneRenderSettings());

    private static SceneRenderSettings S => For(GameWorld.Current ?? throw new InvalidOperationException("no running world"));

    /// <summary>Whether fog is drawn.</summary>
    public static bool fog { get => S.fog; set => S.fog = value; }
    /// <summary>How fog thickens with distance.</summary>
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    /// <summary>Colour of the fog.</summary>
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    /// <summary>Where linear fog starts.</summary>
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    /// <summary>Where linear fog is full.</summary>
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    /// <summary>Density of exponential fog.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    /// <summary>Light that reaches every surface from all around.</summary>
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    /// <summary>The sky drawn behind everything, or null for the cameras' background colours.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>Parallel light from far away, like the sun.</summary>
    Directional,
}

/// <summary>
/// A directional light shining along its object's forward. The brightest enabled one lights the
/// scene; with none, a soft sun from above keeps scenes readable.
/// </summary>
public sealed class Light : Component
{
    /// <summary>The kind of light (only directional ones exist).</summary>
    public LightType type { get; set; } = LightType.Directional;
    /// <summary>Colour of the light.</summary>
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    /// <summary>Brightness, 1 normal.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>The direction of the soft sun used when a scene has no light.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.For(world).lights.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).lights.Remove(this);

    /// <summary>Direction and colour (times intensity) of the light that lights the world.</summary>
    public static void Sun(GameWorld world, out Vector3 direction, out Vector3 color)
    {
        Light? best = null;
        foreach (var l in RenderRegistry.For(world).lights)
            if (best is null || l.intensity > best.intensity) best = l;
        if (best is null)
        {
            direction = DefaultDirection;
            color = new Vector3(1f, 0.96f, 0.88f);
            return;
        }
        var f = best.transform.forward;
        direction = f.LengthSquared() > 0 ? Vector3.Normalize(f) : DefaultDirection;
        color = new Vector3(best.color.r, best.color.g, best.color.b) * best.intensity;
    }
}
