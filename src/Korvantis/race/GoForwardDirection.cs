using Korvantis.Engine;

namespace Korvantis;

/// <summary>A forward shooter: sends a bullet from <see cref="spawnPoint"/> every frame toward 1000 units along its backward axis.</summary>
public sealed class GoForwardDirection : Component
{
    public Template? bullet;
    public Transform? spawnPoint;

    protected override void Update()
    {
        if (bullet is null || !IsAlive(spawnPoint?.gameObject)) return;
        var b = Instantiate(bullet, spawnPoint!.position, spawnPoint.rotation);
        if (b.GetComponent<enemy_bullet_mover>() is not { } mover) return;
        mover.enabled = true;
        // a point 1000 units from the world's origin in that direction, as the shooter has always aimed
        mover.target = transform.TransformDirection(-System.Numerics.Vector3.UnitZ) * 1000f;
    }
}
