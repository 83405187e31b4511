using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// Hides a marker's floating label while the camera is close: driving through a checkpoint the
/// label would sweep up the screen and under the HUD's timer card, so it goes before it gets there.
/// </summary>
public sealed class hide_label_when_near : Component
{
    public GameObject? label;
    /// <summary>Metres from the camera within which the label hides.</summary>
    public float distance = 28f;

    protected override void LateUpdate()
    {
        if (label is null || Camera.main is not { } cam) return;
        bool show = (cam.transform.position - label.transform.position).LengthSquared() > distance * distance;
        if (label.activeSelf != show) label.SetActive(show);
    }
}
