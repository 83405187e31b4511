using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A bullet or rocket: flies straight to <see cref="target"/> at 150 units per second; entering an AI
/// car damages it, plays the hit sound, leaves hit particles and removes the bullet.
/// </summary>
public sealed class enemy_bullet_mover : Component
{
    public const float Speed = 150f;

    public float damage = 10f;
    public Vector3 target;
    public Template? HitParticles;

    /// <summary>Game seconds a shot that reached its point without a hit lingers before it is removed.</summary>
    public float linger = 0.05f;

    private float _arrivedFor;
    private bool _spent;

    protected override void Update()
    {
        var pos = transform.position;
        var to = target - pos;
        float dist = to.Length();
        float step = Speed * Time.deltaTime;
        transform.position = dist <= step ? target : pos + to * (step / dist);
        if (dist > 1e-4f) transform.LookAt(target);
        // a shot that missed is cleared away rather than left hanging in the air
        if (dist <= step)
        {
            _arrivedFor += Time.deltaTime;
            if (_arrivedFor > linger) Destroy(gameObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.gameObject;
        if (_spent || !hit.CompareTag(RaceCarsInPlay.AiTag)) return;
        _spent = true;
        hit.SendMessage("make_damage", (int)damage);
        GameObject.FindWithTag("interactive_sound")?.SendMessage("play_hit");
        if (HitParticles is not null) Instantiate(HitParticles, transform.position, Quaternion.Identity, hit.transform.parent);
        Destroy(gameObject);
    }
}
