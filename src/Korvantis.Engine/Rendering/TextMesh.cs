using System.Numerics;
using Korvantis.Engine.UI;

namespace Korvantis.Engine.Rendering;

/// <summary>
/// Text in the 3D world (a number floating over a car). Glyphs run along the object's right (+X),
/// lines go down its −Y, and the text reads correctly seen from behind it (looking along its +Z),
/// unless <see cref="faceCamera"/> turns it toward each camera.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>The text shown.</summary>
    public string text { get; set; } = "";

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float characterSize { get; set; } = 1f;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Colour of the text.</summary>
    public Color color { get; set; } = Color.white;
    /// <summary>Weight of the font.</summary>
    public FontStyle fontStyle { get; set; } = FontStyle.Bold;

    /// <summary>Turn toward the camera that draws it (keeps its own up).</summary>
    public bool faceCamera { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.For(world).texts.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).texts.Remove(this);

    /// <summary>
    /// The block's top-left corner for a block of the given size (world units), with the axes it
    /// runs along.
    /// </summary>
    public Vector3 Corner(float blockWidth, float blockHeight, Vector3 right, Vector3 up)
    {
        int a = (int)anchor;
        float fx = (a % 3) * 0.5f, fy = (a / 3) * 0.5f;
        return transform.position - right * (blockWidth * fx) + up * (blockHeight * fy);
    }
}

/// <summary>
/// A soft round shadow on whatever lies straight below the object (the ground, a ramp): it shrinks
/// and thins as the object rises but stays on the ground under it for the whole of a jump, so a
/// car in the air shows where it will land.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>Footprint in world units on the ground (X across, Y along the object's forward).</summary>
    public Vector2 size { get; set; } = new(2.4f, 4.4f);

    /// <summary>Opacity when touching the ground.</summary>
    public float opacity { get; set; } = 0.65f;

    /// <summary>Height above the ground over which the shadow thins to <see cref="airOpacity"/>.</summary>
    public float fadeHeight { get; set; } = 25f;

    /// <summary>Share of <see cref="opacity"/> left however high the object is (within <see cref="reach"/>).</summary>
    public float airOpacity { get; set; } = 0.4f;

    /// <summary>How far below the object the ground is looked for; above that, no shadow.</summary>
    public float reach { get; set; } = 80f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => RenderRegistry.For(world).shadows.Add(this);
    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.For(world).shadows.Remove(this);

    /// <summary>
    /// Where the shadow lands: the nearest surface of another renderer straight below the object, and
    /// how strong and large it is there. False when nothing lies below within <see cref="reach"/>.
    /// </summary>
    public bool Resolve(out Vector3 point, out Vector3 normal, out float alpha, out float scale)
    {
        var origin = transform.position;
        alpha = 0; scale = 1;
        if (!RenderQueries.RaycastDown(world, origin + new Vector3(0, 0.5f, 0), reach + 0.5f, transform.root, out point, out normal))
            return false;
        float h = MathF.Max(0, origin.Y - point.Y);
        float k = 1f - MathUtil.Clamp01(h / MathF.Max(0.01f, fadeHeight));
        float floor = MathUtil.Clamp01(airOpacity);
        alpha = opacity * (floor + (1f - floor) * k);
        scale = 0.7f + 0.3f * k;
        return alpha > 0.005f;
    }
}
