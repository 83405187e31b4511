using System.Numerics;

namespace Korvantis;

/// <summary>
/// Slides its object from <see cref="curve_mover.quickSlideDistance"/> away back to where it stood
/// when shown, then switches itself off (a banner that slides in and goes).
/// </summary>
public sealed class curve_move_disable : curve_mover
{
    protected override float PausedStep => 0.025f;

    protected override void ResetPose(bool firstTime)
    {
        targetToReach = Position;
        if (QuickSlideOnEnable)
        {
            var keep = incrementStep;
            SlideOut();
            if (firstTime) incrementStep = keep; // zero then anyway
        }
        _from = Position;
    }

    protected override void Update()
    {
        if (incrementStep >= 1f || Vector3.Distance(Position, targetToReach) <= 0.00001f)
        {
            gameObject.SetActive(false);
            return;
        }
        Slide(Advance(speed));
    }
}
