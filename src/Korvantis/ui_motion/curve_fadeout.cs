using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Fades its raw image in each time it is shown: from half opacity on the first showing, from clear on
/// later ones, to fully opaque. Only the alpha changes.
/// </summary>
public sealed class curve_fadeout : curve_animator
{
    public RawImage? this_image;
    public Color initial_color;
    public Color target_color;

    protected override void ResetPose(bool firstTime)
    {
        this_image = GetComponent<RawImage>();
        if (this_image is null) return;
        var c = this_image.color;
        // Later showings start clear; every showing ends opaque (an alpha above 1 would show opaque at once).
        initial_color = c with { a = firstTime ? 0.5f : 0f };
        target_color = c with { a = 1f };
        if (!QuickSlideOnEnable) return;
        this_image.color = initial_color;
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f || this_image is null) return;
        float from = initial_color.a;
        float f = Advance(speed);
        this_image.color = this_image.color with { a = from + (target_color.a - from) * f };
    }
}
