using Korvantis.Engine;

namespace Korvantis;

/// <summary>The weapon's targeting zone: aims the weapon at an AI car inside it and keeps it firing.</summary>
public sealed class checkAI : Component
{
    public GameObject? playerWeapon;

    private enemy_weapon_controller? _weapon;

    protected override void OnTriggerStay(Collider other)
    {
        var target = other.gameObject;
        if (!target.CompareTag(RaceCarsInPlay.AiTag) || !IsAlive(playerWeapon)) return;
        if (_weapon is null || !IsAlive(_weapon)) _weapon = playerWeapon!.GetComponent<enemy_weapon_controller>();
        if (_weapon is null) return;
        _weapon._target = target.transform.position;
        _weapon._targetVelocity = target.GetComponent<Rigidbody>()?.velocity ?? System.Numerics.Vector3.Zero;
        _weapon.start_firing();
    }
}
