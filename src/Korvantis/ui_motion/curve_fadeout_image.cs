using Korvantis.Engine;
using Korvantis.Engine.UI;

namespace Korvantis;

/// <summary>
/// Fades its image from <see cref="initial_offset"/> to <see cref="final_offset"/> opacity each time it
/// is shown; at the end it may switch itself off (<see cref="should_disable"/>) and shows its follow-on
/// objects. Its fixed paused step also applies at any slowed game speed up to 0.9.
/// </summary>
public sealed class curve_fadeout_image : curve_animator
{
    public Image? this_image;
    public Color initial_color;
    public Color target_color;
    public float initial_offset = 0.5f;
    public float final_offset = 1f;
    public bool should_disable;
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;

    protected override float PausedBelow => 0.9f;

    protected override void ResetPose(bool firstTime)
    {
        if (!firstTime)
        {
            once = false;
            SetAll(next_obj, false);
        }
        this_image = GetComponent<Image>();
        if (this_image is null) return;
        var c = this_image.color;
        initial_color = c with { a = initial_offset };
        target_color = c with { a = final_offset };
        if (!QuickSlideOnEnable) return;
        this_image.color = initial_color;
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f)
        {
            if (should_disable) gameObject.SetActive(false);
            if (!once)
            {
                once = true;
                SetAll(next_obj, true);
            }
            return;
        }
        if (this_image is null) return;
        float f = Advance(speed);
        this_image.color = this_image.color with { a = initial_offset + (final_offset - initial_offset) * f };
    }
}
