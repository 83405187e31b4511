using System.Collections;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Switches its objects off, waits 1.5 s of real time (so also while paused), switches them on and at
/// once begins the next pass: their activation handlers run every 1.5 s, but they never stay shown.
/// </summary>
public sealed class recursive_call : Component
{
    public GameObject?[] Object = Array.Empty<GameObject?>();

    private const float PassSeconds = 1.5f;
    private readonly WaitForSecondsRealtime _wait = new(PassSeconds);

    protected override void Start() => StartCoroutine(on_off());

    /// <summary>The switching loop; each pass ends by starting the next in the same step.</summary>
    public IEnumerator on_off()
    {
        while (true)
        {
            Switch(false);
            yield return _wait;
            Switch(true);
        }
    }

    private void Switch(bool on)
    {
        foreach (var o in Object) Panels.Set(o, on);
    }
}
