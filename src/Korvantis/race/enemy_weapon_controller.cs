using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// The car's weapon: once the race runs, fires at the point its targeting zone last gave it, at most
/// once per <see cref="fire_rate"/> seconds of game time, from a muzzle position drawn at random. A
/// rocket weapon switches by chance between bursts of bullets and single rockets.
/// </summary>
public sealed class enemy_weapon_controller : Component
{
    // ---- template ----
    public float fire_rate = 0.04f;
    public Template? bullet;
    public Template? rocket;
    public List<Transform> bullet_pos = new();
    public Template? muzzle;
    public Transform? MuzzleOuter;
    public bool has_rocket;
    public GameObject? Turret_gun_Rotate;
    public Transform? Turret_gun_lookat;

    // ---- run-time ----
    public System.Numerics.Vector3 _target;
    /// <summary>How the target moves (m/s); shots are led by it.</summary>
    public System.Numerics.Vector3 _targetVelocity;
    public bool can_fire;
    public float next_fire_time;
    public float simple_fire_rate;
    public float rocket_fire_rate;
    public bool fire_rocket_on;
    public int number_of_fire;
    public int bullet_counter;

    /// <summary>Game seconds without a target after which the barrels stop spinning.</summary>
    public const float IdleAfter = 0.3f;

    private Animator? _animator;
    private float _lastAimedAt = float.NegativeInfinity;
    private SpawnPool? _bullets, _rockets;
    // what the shots' hits leave behind (sparks and a floating number), one pool per kind of hit
    private readonly List<SpawnPool> _hits = new();
    // one flash kept at the muzzle and burst again on every shot
    private Engine.Rendering.ParticleSystem? _flash;

    public Animator? animator => _animator;

    /// <summary>Shots (and what their hits leave) made ahead at the first frame: about the most a weapon has out at once.</summary>
    public const int PrewarmedBullets = 12, PrewarmedRockets = 2, PrewarmedHits = 20;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        Prewarm();
        if (!has_rocket) return;
        simple_fire_rate = fire_rate;
        rocket_fire_rate = 3f;
        DrawMode();
    }

    protected override void Update()
    {
        // nothing in the zone for a while: the weapon goes idle
        if (can_fire && Time.time - _lastAimedAt > IdleAfter)
        {
            can_fire = false;
            SetSpinning(false);
        }
    }

    protected override void OnDestroy()
    {
        _bullets?.Clear();
        _rockets?.Clear();
        foreach (var hits in _hits) hits.Clear();
    }

    public void start_firing()
    {
        if (!game_starter.is_Race_Begin) return;
        can_fire = true;
        _lastAimedAt = Time.time;
        shoot();
        SetSpinning(true);
    }

    private void SetSpinning(bool on)
    {
        if (IsAlive(Turret_gun_Rotate) && Turret_gun_Rotate!.GetComponent<rotate>() is { } spin) spin.enabled = on;
    }

    public void shoot()
    {
        if (!(Time.time > next_fire_time + fire_rate) || bullet_pos.Count == 0) return;
        next_fire_time = Time.time;
        var from = bullet_pos[Rng.Range(0, bullet_pos.Count)];
        if (!IsAlive(from.gameObject)) return;
        if (!has_rocket)
        {
            if (Pool(ref _bullets, bullet) is not { } bullets) return;
            var b = bullets.Take(from.position, System.Numerics.Quaternion.Identity);
            Aim(b);
            var aim = LeadPoint(b.transform.position);
            if (IsAlive(Turret_gun_lookat?.gameObject)) Turret_gun_lookat!.LookAt(aim);
            b.transform.LookAt(aim);
            GameObject.FindWithTag("interactive_sound")?.SendMessage("play_fire");
            Flash();
            return;
        }
        if (!fire_rocket_on)
        {
            if (Pool(ref _bullets, bullet) is { } bullets) Aim(bullets.Take(from.position, from.rotation));
            number_of_fire++;
            can_fire_change(50);
            bullet_counter++;
        }
        else
        {
            if (Pool(ref _rockets, rocket) is { } rockets) Aim(rockets.Take(from.position, System.Numerics.Quaternion.Identity));
            GameObject.FindWithTag("interactive_sound")?.SendMessage("Rocket_Vocals", null, false);
            number_of_fire++;
            can_fire_change(1);
        }
    }

    // Every shot flies at the target it was fired at (a shot left with its template's aim would fly to
    // the world's origin).
    private void Aim(GameObject shot)
    {
        if (shot.GetComponent<enemy_bullet_mover>() is not { } mover) return;
        if (mover.hitPool is null && mover.HitParticles is { } hit) mover.hitPool = HitsOf(hit);
        mover.Launch(LeadPoint(shot.transform.position));
    }

    // each kind of shot gets its pool when first fired
    private static SpawnPool? Pool(ref SpawnPool? pool, Template? template)
    {
        if (template is null) return null;
        return pool ??= new SpawnPool(template);
    }

    // Fills the pools before the race, so the weapon's first shots and hits build nothing mid-race.
    private void Prewarm()
    {
        if (Pool(ref _bullets, bullet) is { } bullets) PrewarmShots(bullets, PrewarmedBullets, PrewarmedHits);
        if (has_rocket && Pool(ref _rockets, rocket) is { } rockets) PrewarmShots(rockets, PrewarmedRockets, PrewarmedRockets);
    }

    private void PrewarmShots(SpawnPool shots, int count, int hits)
    {
        shots.Prewarm(count);
        var sample = shots.Take(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (sample.GetComponent<enemy_bullet_mover>() is { HitParticles: { } hit }) HitsOf(hit).Prewarm(hits);
        shots.Return(sample);
    }

    private SpawnPool HitsOf(Template hit)
    {
        foreach (var pool in _hits)
            if (pool.Template == hit) return pool;
        var made = new SpawnPool(hit);
        _hits.Add(made);
        return made;
    }

    private void Flash()
    {
        if (muzzle is null || !IsAlive(MuzzleOuter?.gameObject)) return;
        if (IsAlive(_flash?.gameObject))
        {
            _flash!.transform.rotation = transform.rotation;
            _flash.Emit(_flash.burstCount);
            return;
        }
        // the first shot builds the flash, which bursts as it appears
        var go = Instantiate(muzzle, MuzzleOuter!.position, transform.rotation, MuzzleOuter);
        _flash = go.GetComponent<Engine.Rendering.ParticleSystem>();
        if (_flash is not null) _flash.destroyWhenDone = false;
    }

    /// <summary>
    /// Where the target will be when a shot from <paramref name="from"/> gets there: aimed at where a
    /// car is, a shot lands behind one that drives away, which in a race is the usual case.
    /// </summary>
    public System.Numerics.Vector3 LeadPoint(System.Numerics.Vector3 from)
    {
        float flight = System.Numerics.Vector3.Distance(from, _target) / enemy_bullet_mover.Speed;
        return _target + _targetVelocity * flight;
    }

    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        DrawMode();
    }

    private void DrawMode()
    {
        fire_rocket_on = Rng.Range(0, 2) == 1;
        fire_rate = fire_rocket_on ? rocket_fire_rate : simple_fire_rate;
    }
}
