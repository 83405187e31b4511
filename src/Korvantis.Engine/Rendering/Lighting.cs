using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvantis.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide look: fog, ambient light and the sky material. Each world has its own; the static
/// <see cref="RenderSettings"/> facade reads and writes the running world's.
/// </summary>
public sealed class SceneRenderSettings
{
    public bool fog { get; set; }
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public float fogStartDistance { get; set; }
    public float fogEndDistance { get; set; } = 300f;
    public float fogDensity { get; set; } = 0.01f;
    public Color ambientLight { get; set; } = new(0.42f, 0.46f, 0.55f);
    public Material? skybox { get; set; }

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

    public static SceneRenderSettings For(GameWorld world) => PerWorld.GetValue(world, static _ => new SceneRenderSettings());

    private static SceneRenderSettings S => For(GameWorld.Current ?? throw new InvalidOperationException("no running world"));

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
}

public enum LightType { Directional }

/// <summary>
/// A directional light shining along its object's forward. The brightest enabled one lights the
/// scene; with none, a soft sun from above keeps scenes readable.
/// </summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);
    public float intensity { get; set; } = 1f;

    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    protected internal override void OnEnable() => RenderRegistry.For(world).lights.Add(this);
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
