using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A bullet or rocket: flies straight to <see cref="target"/> at 150 units per second; entering an AI
/// car damages it, plays the hit sound, leaves hit particles and removes the bullet (back to its
/// weapon's <see cref="pool"/> when it came from one).
/// </summary>
public sealed class enemy_bullet_mover : Component
{
    public const float Speed = 150f;

    public float damage = 10f;
    public Vector3 target;
    public Template? HitParticles;

    /// <summary>Game seconds a shot that reached its point without a hit lingers before it is removed.</summary>
    public float linger = 0.05f;

    /// <summary>The pool a spent shot goes back to; a shot without one is destroyed.</summary>
    public SpawnPool? pool;

    /// <summary>Where the hit particles come from when its weapon keeps them; without one each hit builds its own.</summary>
    public SpawnPool? hitPool;

    private float _arrivedFor;
    private bool _spent;
    private Engine.Rendering.ParticleSystem[]? _trails;

    /// <summary>Sends the shot off to <paramref name="at"/> afresh (a pooled shot keeps its last flight's state).</summary>
    public void Launch(Vector3 at)
    {
        target = at;
        _arrivedFor = 0f;
        _spent = false;
        // a trail's particles live in the world: the last flight's would hang where it ended
        _trails ??= GetComponentsInChildren<Engine.Rendering.ParticleSystem>();
        foreach (var trail in _trails) trail.Clear();
        enabled = true;
    }

    // the message's argument, boxed once for every shot rather than at every hit (boxes never change,
    // so every world may share them)
    [ProcessWide] private static readonly object[] DamageBoxes = MakeBoxes();

    private static object[] MakeBoxes()
    {
        var boxes = new object[256];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i;
        return boxes;
    }

    private object DamageArgument()
    {
        int whole = (int)damage;
        return (uint)whole < (uint)DamageBoxes.Length ? DamageBoxes[whole] : whole;
    }

    private void Retire()
    {
        if (pool is not null) pool.Return(gameObject);
        else Destroy(gameObject);
    }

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
            if (_arrivedFor > linger) Retire();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.gameObject;
        if (_spent || !hit.CompareTag(RaceCarsInPlay.AiTag)) return;
        _spent = true;
        hit.SendMessage("make_damage", DamageArgument());
        GameObject.FindWithTag("interactive_sound")?.SendMessage("play_hit");
        if (hitPool is not null) hitPool.Take(transform.position, Quaternion.Identity, hit.transform.parent);
        else if (HitParticles is not null) Instantiate(HitParticles, transform.position, Quaternion.Identity, hit.transform.parent);
        Retire();
    }
}
