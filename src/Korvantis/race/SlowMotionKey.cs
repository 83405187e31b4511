using Korvantis.Engine;

namespace Korvantis;

/// <summary>The desktop binding of the slow-motion switch: T toggles it during a race.</summary>
public sealed class SlowMotionKey : Component
{
    public KeyCode key = KeyCode.T;
    public float slowMoSpeed = 5f;

    private SlowMotion? _slow;

    protected override void Awake() => _slow = GetComponent<SlowMotion>();

    protected override void Update()
    {
        if (_slow is not null && game_starter.is_Race_Begin && Input.GetKeyDown(key)) _slow.StartSlowMo(slowMoSpeed);
    }
}
