using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Sits on a held button (a pedal or a pad): checks at its first frame that there is a player to drive,
/// and answers the hold with nothing of its own (the button's bindings do the work).
/// </summary>
public sealed class continous_clicked : Component
{
    protected override void Start()
    {
        if (GameObject.FindWithTag("Player") is null) Log.Info("Player object is not found");
    }

    /// <summary>The hold handler.</summary>
    public void on_press() { }
}
