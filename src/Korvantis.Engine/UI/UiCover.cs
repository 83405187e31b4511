namespace Korvantis.Engine.UI;

/// <summary>
/// Tells whether the UI hides the whole window behind an opaque image (a loading screen, a full
/// backdrop): a shown, unclipped, plain image at full opacity whose rectangle reaches every edge of
/// the canvas and whose picture has no see-through pixel. Whatever the window's cameras would draw
/// that frame could not be seen, so a renderer may leave them out. Rounded (sliced) and partly
/// filled images never count: their corners or their unfilled part let the scene through.
/// </summary>
public sealed class UiCover : IUiVisitor
{
    private readonly Func<Image, bool> _pictureOpaque;
    private UiRect _canvas;
    private readonly List<string> _shownAbove = new();

    /// <param name="pictureOpaque">
    /// Whether an image's picture (its texture or sprite; a flat colour when it has neither) has no
    /// see-through pixel. Only the host that draws the pictures knows.
    /// </param>
    public UiCover(Func<Image, bool> pictureOpaque) => _pictureOpaque = pictureOpaque;

    /// <summary>
    /// The covering image drawn last (on top) as of the last <see cref="Covers"/>: whatever the UI draws
    /// before it is hidden too. Null when nothing covers the window.
    /// </summary>
    public Image? Top { get; private set; }

    /// <summary>Whether some opaque image covers the canvas of the world's window entirely (see <see cref="Top"/>).</summary>
    public bool Covers(GameWorld world)
    {
        var size = Canvas.LayoutSize(world.Input.screenSize);
        _canvas = new UiRect(0, 0, size.X, size.Y);
        Top = null;
        _shownAbove.Clear();
        UiWalker.Walk(world, this);
        return Top is not null;
    }

    /// <summary>
    /// Whether the render texture called <paramref name="textureName"/> is shown by a raw image drawn
    /// above <see cref="Top"/> (a camera drawing into it is still seen, the rest is hidden).
    /// </summary>
    public bool ShowsAbove(string textureName) => _shownAbove.Contains(textureName);

    /// <inheritdoc/>
    public void Visit(Component element, UiRect rect, UiRect clip)
    {
        if (element is RawImage { textureName: { Length: > 0 } shown } && Top is not null && !_shownAbove.Contains(shown)) _shownAbove.Add(shown);
        if (element is not Image img) return;
        if (img.color.a < 0.999f || img.type != ImageType.Simple) return;
        if (!Reaches(rect) || !Reaches(clip)) return;
        // a button's image is drawn as the button's rounded face
        if (img.gameObject.GetComponent<Selectable>() is { enabled: true }) return;
        if (!_pictureOpaque(img)) return;
        Top = img;
        _shownAbove.Clear(); // they are under this one
    }

    // a hair of slack: a stretched rectangle's edges come out of float sums
    private bool Reaches(UiRect r)
    {
        float x0 = MathF.Min(r.x, r.xMax), x1 = MathF.Max(r.x, r.xMax);
        float y0 = MathF.Min(r.y, r.yMax), y1 = MathF.Max(r.y, r.yMax);
        const float Slack = 0.01f;
        return x0 <= _canvas.x + Slack && y0 <= _canvas.y + Slack && x1 >= _canvas.xMax - Slack && y1 >= _canvas.yMax - Slack;
    }
}
