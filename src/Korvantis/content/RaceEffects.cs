/*
 * Builds the race's effects in code as small object trees carrying particle emitters. One group of
 * builders is wrapped in templates and makes new objects; the other hangs emitters on an object
 * the caller already has, such as a rocket or a car. Both go through the same two helpers, one
 * parenting a child and one adding a capped emitter, and then tune the emitter's fields. Two
 * components drive emitters at run time: the launcher fires bursts on a real-time beat, and the
 * tyre component reads the car's controller and body every frame to switch smoke and raise dust.
 */
using System.Globalization;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// The race's particle effects as templates: muzzle flash, hit sparks with a floating damage number,
/// the explosion of an AI car and its smoking wreck, rocket trails, the finish fireworks, tyre smoke
/// and landing dust.
/// </summary>
public static class RaceEffects
{
    /// <summary>
    /// Sits on the wreck's root object only; the body, wheels and emitters below it are untagged
    /// children.
    /// </summary>
    public const string WreckTag = "wreck";

    /// <summary>
    /// These three builders take no arguments, so one shared template each is enough; HitSparks
    /// captures its damage and therefore makes a new template per call.
    /// </summary>
    public static readonly Template MuzzleFlash = new("muzzle flash", BuildMuzzleFlash);
    public static readonly Template Explosion = new("explosion", BuildExplosion);
    public static readonly Template Wreck = new("destroyed car", BuildWreck);

    /// <summary>Sparks and the number that a hit of <paramref name="damage"/> shows.</summary>
    public static Template HitSparks(int damage) => new("hit sparks", () => BuildHitSparks(damage));

    /// <summary>
    /// Sets only the particle cap; callers tune the rest. Keep the cap above the number alive at
    /// once, roughly rate times lifetime for a steady emitter: the rocket trail needs 160 × 0.6 =
    /// 96 and has 120.
    /// </summary>
    private static ParticleSystem Emitter(GameObject go, int max)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = max;
        return ps;
    }

    /// <summary>
    /// Parents without keeping the world pose, so the child starts at the parent's origin and a
    /// localPosition set afterwards is an offset from it.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static GameObject BuildMuzzleFlash()
    {
        var go = new GameObject("muzzle flash");
        var ps = Emitter(go, 16);
        ps.burstCount = 12;
        ps.direction = Vector3.UnitZ;
        ps.spread = 18f;
        ps.startSpeed = 9f;
        // At speed 9 a particle covers only about 0.8 units in this time, which keeps the flash
        // close to the muzzle.
        ps.lifetime = 0.09f;
        ps.startSize = 0.9f;
        ps.endSize = 0.2f;
        ps.startColor = new Color(1f, 0.95f, 0.7f, 1f);
        ps.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        // The emitter sits on the root, so the whole one-shot object goes once its particles have
        // died.
        ps.destroyWhenDone = true;
        return go;
    }

    private static GameObject BuildHitSparks(int damage)
    {
        // the root is the floating number; the sparks are thrown from where the bullet struck
        var go = new GameObject("hit");
        var text = go.AddComponent<TextMesh>();
        // The minus sign is put on here, so a damage of 25 passed as a positive number reads
        // "-25".
        text.text = "-" + damage.ToString(CultureInfo.InvariantCulture);
        text.characterSize = 0.9f;
        text.color = Color.FromHex("#FFD166");
        text.faceCamera = true;
        var floating = go.AddComponent<HitText>();
        floating.Offset = new Vector3(0f, 1.6f, 0f);
        floating.RandomizeIntensity = new Vector3(0.7f, 0f, 0.7f);
        // The sparks hang under this root and have no removal of their own, so keep this above
        // their 0.4 s lifetime or they are cut short.
        floating.DestroyTime = 0.7f;

        var sparks = Emitter(Child(go, "sparks"), 24);
        sparks.burstCount = 18;
        sparks.spread = 180f;
        sparks.startSpeed = 9f;
        sparks.speedRandom = 0.5f;
        sparks.gravity = new Vector3(0, -18f, 0);
        sparks.lifetime = 0.4f;
        sparks.startSize = 0.22f;
        sparks.endSize = 0.04f;
        sparks.startColor = new Color(1f, 0.9f, 0.5f, 1f);
        sparks.endColor = new Color(1f, 0.35f, 0.05f, 0f);
        return go;
    }

    private static GameObject BuildExplosion()
    {
        // the smoke lasts longest, so it carries the object and takes the rest with it when done
        var go = new GameObject("explosion");
        var smoke = Emitter(go, 48);
        smoke.burstCount = 40;
        smoke.direction = Vector3.UnitY;
        smoke.spread = 70f;
        smoke.startSpeed = 4f;
        smoke.startRadius = 1.2f;
        // Points upwards, so the smoke keeps rising while drag slows the initial burst.
        smoke.gravity = new Vector3(0, 1.5f, 0);
        smoke.drag = 0.8f;
        smoke.lifetime = 2.6f;
        smoke.startSize = 2f;
        smoke.endSize = 6.5f;
        smoke.startColor = new Color(0.22f, 0.2f, 0.19f, 0.85f);
        smoke.endColor = new Color(0.4f, 0.4f, 0.4f, 0f);
        // Dark smoke has to cover what is behind it; added to the scene's light, it would hardly
        // show.
        smoke.blend = ParticleBlend.Alpha;
        // Works only while 2.6 s stays the longest lifetime here: the debris lasts 1.3 s, the
        // fireball 0.9 s and the flash 0.18 s. A child given more than the smoke would vanish
        // early.
        smoke.destroyWhenDone = true;

        var fire = Emitter(Child(go, "fireball"), 70);
        fire.burstCount = 64;
        fire.spread = 180f;
        fire.startSpeed = 7f;
        fire.startRadius = 0.8f;
        fire.drag = 2f;
        fire.lifetime = 0.9f;
        fire.startSize = 2.2f;
        fire.endSize = 4.5f;
        fire.startColor = new Color(1f, 0.85f, 0.4f, 1f);
        fire.endColor = new Color(0.9f, 0.15f, 0.02f, 0f);

        // A single motionless particle that swells from 14 to 18 while fading; with the random
        // factors at zero, every explosion flashes at the same size and length.
        var flash = Emitter(Child(go, "flash"), 1);
        flash.burstCount = 1;
        flash.startSpeed = 0f;
        flash.lifetime = 0.18f;
        flash.lifetimeRandom = 0f;
        flash.sizeRandom = 0f;
        flash.startSize = 14f;
        flash.endSize = 18f;
        flash.startColor = new Color(1f, 0.95f, 0.8f, 1f);
        flash.endColor = new Color(1f, 0.7f, 0.3f, 0f);

        var debris = Emitter(Child(go, "debris"), 50);
        debris.burstCount = 44;
        debris.spread = 75f;
        debris.startSpeed = 20f;
        debris.speedRandom = 0.5f;
        debris.gravity = new Vector3(0, -22f, 0);
        debris.lifetime = 1.3f;
        debris.startSize = 0.3f;
        debris.endSize = 0.1f;
        debris.startColor = new Color(1f, 0.75f, 0.3f, 1f);
        debris.endColor = new Color(0.6f, 0.1f, 0f, 0f);
        return go;
    }

    /// <summary>
    /// Unlike the explosion, the wreck has no end of its own: both emitters run continuously and
    /// nothing here destroys it.
    /// </summary>
    private static GameObject BuildWreck()
    {
        var go = new GameObject("Destroyed_Car") { tag = WreckTag };
        var burnt = new Material(Shaders.Standard, "burnt body") { color = Color.FromHex("#1E1B18") };
        burnt.SetFloat("_Glossiness", 0.05f);
        var rust = new Material(Shaders.Standard, "burnt trim") { color = Color.FromHex("#4A2C1D") };
        var body = Child(go, "body");
        body.transform.localPosition = new Vector3(0, -0.15f, 0);
        // The tilt and the slight drop apply to the three boxes parented to the body; the wheels
        // hang on the root and stay level.
        body.transform.localRotation = MathUtil.FromEuler(4f, 0f, -6f);
        Part(body, Mesh.CreateBox(new Vector3(1.9f, 0.55f, 4.3f)), burnt, Vector3.Zero);
        Part(body, Mesh.CreateBox(new Vector3(1.45f, 0.45f, 1.8f)), burnt, new Vector3(0.05f, 0.45f, -0.4f));
        Part(body, Mesh.CreateBox(new Vector3(1.95f, 0.2f, 0.15f)), rust, new Vector3(0, -0.2f, 2.2f));
        var wheel = Mesh.CreateCylinder(0.36f, 0.25f, 10);
        // Three of the four corners are listed, so the one at x 0.9, z -1.4 has no wheel.
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f) })
        {
            var w = Part(go, wheel, rust, new Vector3(x, -0.45f, z));
            // Turns the cylinder's upright axis to lie across the car, as an axle does.
            w.transform.localRotation = MathUtil.FromEuler(0f, 0f, 90f);
        }

        var smoke = Emitter(Child(go, "smoke"), 60);
        smoke.transform.localPosition = new Vector3(0, 0.6f, 0.3f);
        smoke.emitting = true;
        // About 14 × 3.5 = 49 particles are alive at once, under the cap of 60; raise the cap
        // along with the rate or lifetime.
        smoke.rate = 14f;
        smoke.direction = Vector3.UnitY;
        smoke.spread = 15f;
        smoke.startSpeed = 2.5f;
        // Used as lift plus a slight sideways pull, so the column leans as it climbs.
        smoke.gravity = new Vector3(0.6f, 0.8f, 0);
        smoke.lifetime = 3.5f;
        smoke.startSize = 1.2f;
        smoke.endSize = 4.5f;
        smoke.startColor = new Color(0.15f, 0.14f, 0.13f, 0.7f);
        smoke.endColor = new Color(0.45f, 0.45f, 0.45f, 0f);
        smoke.blend = ParticleBlend.Alpha;

        var embers = Emitter(Child(go, "flames"), 40);
        embers.transform.localPosition = new Vector3(0, 0.4f, 0.8f);
        embers.emitting = true;
        embers.rate = 30f;
        embers.spread = 20f;
        embers.startSpeed = 2f;
        embers.startRadius = 0.5f;
        embers.lifetime = 0.6f;
        embers.startSize = 0.9f;
        embers.endSize = 0.2f;
        embers.startColor = new Color(1f, 0.7f, 0.2f, 1f);
        embers.endColor = new Color(0.8f, 0.15f, 0f, 0f);
        return go;
    }

    /// <summary>The glowing trail a rocket leaves behind it.</summary>
    public static void AddRocketTrail(GameObject rocket)
    {
        var trail = Emitter(Child(rocket, "trail"), 120);
        trail.transform.localPosition = new Vector3(0, 0, -0.5f);
        trail.emitting = true;
        trail.rate = 160f;
        trail.direction = -Vector3.UnitZ;
        trail.spread = 12f;
        trail.startSpeed = 2f;
        trail.lifetime = 0.6f;
        trail.startSize = 0.45f;
        trail.endSize = 1.3f;
        trail.startColor = new Color(1f, 0.8f, 0.35f, 1f);
        trail.endColor = new Color(0.5f, 0.5f, 0.5f, 0f);
    }

    /// <summary>One firework launcher: a burst of coloured stars every <see cref="FireworkLauncher.interval"/> seconds.</summary>
    public static GameObject FireworkLauncher(GameObject parent, Vector3 at, Color colour, float delay)
    {
        var go = Child(parent, "firework");
        go.transform.localPosition = at;
        var ps = Emitter(go, 120);
        ps.spread = 180f;
        ps.startSpeed = 13f;
        ps.speedRandom = 0.15f;
        ps.gravity = new Vector3(0, -5f, 0);
        ps.drag = 0.9f;
        ps.lifetime = 1.7f;
        ps.lifetimeRandom = 0.35f;
        ps.startSize = 1.3f;
        ps.endSize = 0.4f;
        // laid over the daylight sky rather than added to it, so the colours stay colours
        ps.blend = ParticleBlend.Alpha;
        ps.startColor = colour;
        ps.endColor = colour.WithAlpha(0f);
        // Matches the launcher's unscaled clock; on scaled time the stars would crawl in a slowed
        // finish while new bursts kept coming.
        ps.useUnscaledTime = true;
        // As a type argument this name means the component class below, not the method it is
        // written in.
        var l = go.AddComponent<FireworkLauncher>();
        l.delay = delay;
        return go;
    }

    /// <summary>Tyre smoke and landing dust for a car.</summary>
    public static void AddTyreEffects(GameObject car)
    {
        // Call this on a car that already has its VehicleController and Rigidbody, since the
        // component looks them up once, in Awake.
        var fx = car.AddComponent<CarTyreEffects>();
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            var smoke = Emitter(Child(car, "tyre smoke"), 90);
            smoke.transform.localPosition = new Vector3(x, -0.55f, -1.4f);
            // Only the rate is set; CarTyreEffects switches emission on and off. At full slide
            // about 45 × 1.6 = 72 particles are alive, under the cap of 90.
            smoke.rate = 45f;
            smoke.direction = Vector3.UnitY;
            smoke.spread = 50f;
            smoke.startSpeed = 1.5f;
            smoke.lifetime = 1.6f;
            smoke.startSize = 0.8f;
            smoke.endSize = 3.2f;
            smoke.drag = 0.6f;
            smoke.startColor = new Color(0.85f, 0.85f, 0.85f, 0.55f);
            smoke.endColor = new Color(0.9f, 0.9f, 0.9f, 0f);
            smoke.blend = ParticleBlend.Alpha;
            fx.smoke.Add(smoke);
        }
        // Gets no rate, because the dust comes in single puffs that CarTyreEffects emits on
        // landing; keep dustPuff (40) within this cap of 60.
        var dust = Emitter(Child(car, "landing dust"), 60);
        dust.transform.localPosition = new Vector3(0, -0.6f, 0);
        dust.direction = Vector3.UnitY;
        dust.spread = 85f;
        dust.startSpeed = 6f;
        dust.startRadius = 1.4f;
        dust.drag = 2.5f;
        dust.gravity = new Vector3(0, -2f, 0);
        dust.lifetime = 1.2f;
        dust.startSize = 1.2f;
        dust.endSize = 3.5f;
        dust.startColor = new Color(0.62f, 0.52f, 0.4f, 0.7f);
        dust.endColor = new Color(0.7f, 0.62f, 0.52f, 0f);
        dust.blend = ParticleBlend.Alpha;
        fx.dust = dust;
    }

    /// <summary>
    /// Mesh and material are shared, not copied per part: the three wheels use one mesh, and a
    /// change to the burnt material shows on both boxes that use it.
    /// </summary>
    private static GameObject Part(GameObject parent, Mesh mesh, Material mat, Vector3 at)
    {
        var go = Child(parent, "part");
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return go;
    }
}

/// <summary>Sends up a burst from its emitter at a steady beat, starting after <see cref="delay"/> (real time, so a slowed finish still celebrates).</summary>
public sealed class FireworkLauncher : Component
{
    /// <summary>
    /// Read only in OnEnable, so a new value counts from the next time the launcher is enabled.
    /// </summary>
    public float delay;
    public float interval = 1.1f;
    public int stars = 90;

    private float _next;
    private ParticleSystem? _ps;

    /// <summary>
    /// Restarts the schedule at every enable, so launchers kept inactive until the finish count
    /// their delay from the moment they are shown.
    /// </summary>
    protected override void OnEnable() => _next = Time.unscaledTime + delay;

    protected override void Update()
    {
        if (Time.unscaledTime < _next) return;
        // Steps from the planned time rather than the current one, so a late frame doesn't shift
        // the beat: enabled at 10 s with delay 0.12, bursts fall due at 10.12, 11.22 and 12.32.
        // After a long stall, overdue bursts go out one per frame.
        _next += interval;
        (_ps ??= GetComponent<ParticleSystem>())?.Emit(stars);
    }
}

/// <summary>
/// Smoke from the rear tyres while the car slides sideways or spins its wheels on the handbrake, and a
/// puff of dust when it lands after a jump.
/// </summary>
public sealed class CarTyreEffects : Component
{
    public List<ParticleSystem> smoke = new();
    public ParticleSystem? dust;
    /// <summary>Sideways speed (m/s) from which the tyres smoke.</summary>
    public float slideSpeed = 5f;
    /// <summary>Seconds in the air after which a landing raises dust.</summary>
    public float jumpTime = 0.45f;
    public int dustPuff = 40;

    private Platform.Vehicles.VehicleController? _vc;
    private Rigidbody? _rb;
    /// <summary>
    /// Seconds so far with no wheel on the ground; any wheel touching down sets it back to zero.
    /// </summary>
    private float _air;

    protected override void Awake()
    {
        _vc = GetComponent<Platform.Vehicles.VehicleController>();
        _rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_vc is null || _rb is null) return;
        // Smoke needs two wheels down, while a jump needs all of them up, so a car on one wheel
        // neither smokes nor gathers air time.
        bool grounded = _vc.groundedWheels >= 2;
        var v = _rb.velocity;
        // Takes the part of the velocity along the car's right axis, either way: facing +Z at (6,
        // 0, 20) gives 6, enough to smoke, while driving straight gives 0.
        float side = MathF.Abs(Vector3.Dot(v, transform.right));
        // The speed condition keeps a car standing on its handbrake from smoking.
        bool skidding = grounded && (side > slideSpeed || (_vc.handbrakeInput > 0.5f && v.Length() > 6f));
        for (int i = 0; i < smoke.Count; i++) smoke[i].emitting = skidding;
        if (_vc.groundedWheels == 0) _air += Time.deltaTime;
        else
        {
            // Checked before the reset below, so a landing gives one puff, at the first wheel's
            // contact: 0.5 s in the air raises dust, a 0.3 s hop doesn't.
            if (_air >= jumpTime && dust is not null) dust.Emit(dustPuff);
            _air = 0f;
        }
    }
}
