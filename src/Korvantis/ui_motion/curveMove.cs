using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Slides its panel in from <see cref="curve_mover.quickSlideDistance"/> away to where it stood when
/// created, every time it is shown. At 40 % of the way it shows <see cref="next_obj"/> and, for the
/// success panel, tells the in-game interface that its slide-in is done.
/// </summary>
public sealed class curveMove : curve_mover
{
    public GameObject?[] next_obj = Array.Empty<GameObject?>();
    public bool once;
    public bool effect_completed_msg;

    private const float RevealAt = 0.4f;

    protected override float PausedStep => 0.025f;

    protected override void Awake() => targetToReach = Position;

    protected override void ResetPose(bool firstTime)
    {
        once = false;
        SetAll(next_obj, false);
        if (QuickSlideOnEnable)
        {
            Position = targetToReach;
            SlideOut();
        }
        _from = Position;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f) { Reveal(); return; }
        Slide(Advance(speed));
        if (incrementStep >= RevealAt) Reveal();
    }

    private void Reveal()
    {
        if (once) return;
        once = true;
        SetAll(next_obj, true);
        if (effect_completed_msg && GameObject.FindWithTag("ingamegui") is { } gui)
            gui.GetComponent<InGameGUI>()?.success_effect_completed();
    }
}
