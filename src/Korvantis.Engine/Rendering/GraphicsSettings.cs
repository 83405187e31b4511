namespace Korvantis.Engine.Rendering;

/// <summary>How much of the sun's shadow is drawn.</summary>
public enum ShadowQuality
{
    /// <summary>No shadow map (cars keep their contact shadow).</summary>
    Off,
    /// <summary>A coarse shadow map close around the camera.</summary>
    Low,
    /// <summary>The full shadow map.</summary>
    High,
}

/// <summary>
/// The world's graphics settings that the renderer reads each frame (the player's choices, set by
/// the game from its saved settings). Anti-aliasing is not here: it is chosen when the window opens.
/// </summary>
public sealed class GraphicsSettings
{
    private float _drawDistance = 1f;

    /// <summary>The sun's shadows.</summary>
    public ShadowQuality shadows { get; set; } = ShadowQuality.High;

    /// <summary>Share (0.25 to 1) of each perspective camera's far plane that is drawn; fog hides the edge.</summary>
    public float drawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }
}
