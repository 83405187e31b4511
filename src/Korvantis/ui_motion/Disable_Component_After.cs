using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Switches a spinning component on its object off again about a second after anything switched it on,
/// for as long as the object is active.
/// </summary>
public sealed class Disable_Component_After : Component
{
    public bool can_run = true;

    protected override void Update()
    {
        if (!can_run) return;
        can_run = false;
        Invoke(nameof(stop_spinning), 1f);
    }

    /// <summary>End of the one-second wait (game time).</summary>
    public void stop_spinning()
    {
        if (GetComponent<rotate>() is { enabled: true } spin) spin.enabled = false;
        can_run = true;
    }
}
