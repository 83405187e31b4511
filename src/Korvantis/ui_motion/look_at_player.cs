using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Turns its object's forward axis towards the player: a tenth of the remaining angle per 1/60 s of game
/// time, so it turns alike at any frame rate (about 99.8 % of the angle in one second).
/// </summary>
public sealed class look_at_player : Component
{
    public Transform? player;

    private const float FractionPerTick = 0.1f;

    protected override void Start() => player = GameObject.FindWithTag("Player")?.transform;

    protected override void Update()
    {
        if (player is null || !EngineObject.IsAlive(player.gameObject)) return;
        var to = player.position - transform.position;
        if (to.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        float f = 1f - MathF.Pow(1f - FractionPerTick, Time.deltaTime * 60f);
        transform.rotation = Quaternion.Slerp(transform.rotation, look, f);
    }
}
