using System.Numerics;
using Korvantis.Engine;

namespace Korvantis.Platform.Vehicles;

/// <summary>Tells the controller whether its car is an AI car (the game's car status answers).</summary>
public interface ICarRole
{
    bool IsAiCar { get; }
}

/// <summary>Ramp drive: while set, drive torque pushes the car up a ramp ridden with gravity off.</summary>
public interface IRampBoost
{
    bool do_Boost { get; }
}

/// <summary>
/// A ray-cast four-wheel car. Per physics sub-step each wheel casts a ray along the body's down axis;
/// a spring/damper pushes the body up, and the tyre turns drive, brake and cornering into impulses
/// limited by a friction circle of the wheel's load. Speed is in km/h; torques are in the controller's
/// own units (N·m at the wheel).
/// The car needs a <see cref="Rigidbody"/> and a collider on its object.
/// </summary>
public sealed class VehicleController : Component, IPhysicsSubStep
{
    // ---- template values ----
    public float mass = 1200f;
    public float engineTorque = 900f;
    public float finalDrive = 3.5f;
    public float brakeTorque = 4000f;
    /// <summary>Top speed in km/h.</summary>
    public float maxSpeed = 300f;
    public float maxReverseSpeed = 54f;
    /// <summary>Nitro reserve: seconds × 10 of boost.</summary>
    public float nitroReserve = 50f;
    public float nitroAcceleration = 9f;
    public float nitroSpeedBonus = 0.2f;
    public float nitroBurnRate = 10f;
    /// <summary>Extra drive while <see cref="IRampBoost.do_Boost"/> is set.</summary>
    public float rampBoostFactor = 2f;

    public Vector3[] wheelPositions =
    {
        new(-0.82f, -0.15f, 1.42f), new(0.82f, -0.15f, 1.42f),
        new(-0.82f, -0.15f, -1.42f), new(0.82f, -0.15f, -1.42f),
    };
    /// <summary>Optional wheel meshes, in the order of <see cref="wheelPositions"/> (front left, front right, rear left, rear right).</summary>
    public Transform?[] wheelVisuals = new Transform?[4];
    public float wheelRadius = 0.38f;
    public float suspensionLength = 0.45f;
    public float spring = 32000f, damperBump = 3600f, damperRebound = 4200f, antiRoll = 9000f;
    public float gripForward = 1.25f, gripSideways = 1.35f;
    /// <summary>Share of the rear tyres' side grip left under full handbrake (drift).</summary>
    public float handbrakeRearGrip = 0.4f;
    public float handbrakeBrake = 0.5f;
    /// <summary>
    /// Slip angle (degrees between nose and path) at which the rear tyres have their grip back under the
    /// handbrake: the tail swings out that far and is caught, so the car turns instead of spinning. 0: never.
    /// </summary>
    public float handbrakeSlipLimit = 35f;
    /// <summary>Most of a rear tyre's grip the handbrake's braking may take (the wheels slow, not lock); 1: all.</summary>
    public float handbrakeLockShare = 0.6f;
    /// <summary>
    /// Per second, how strongly yaw beyond what the front wheels ask for is taken out on the ground (a
    /// sliding car whose four tyres all slide keeps turning otherwise); off while the handbrake swings the
    /// tail out below <see cref="handbrakeSlipLimit"/>. 0: none.
    /// </summary>
    public float yawAssist = 5f;
    /// <summary>How much of the cornering force rolls the body (0 = none; a low value keeps it on its wheels).</summary>
    public float rollInfluence = 0.15f;
    public float maxSteerAngle = 34f, maxSteerAngleAtSpeed = 5f, steerSpeed = 4f;
    /// <summary>
    /// Speed (km/h) at which the steering lock has fallen halfway from <see cref="maxSteerAngle"/> toward
    /// <see cref="maxSteerAngleAtSpeed"/>; it keeps falling smoothly beyond. 0 keeps the straight fall over 0 to 216 km/h.
    /// </summary>
    public float steerHalfLockSpeed = 75f;
    /// <summary>
    /// How quickly the wheels follow the input, per second (a critically damped spring: 90 % of the way
    /// in about 3.9 / value seconds), at a standstill and at high speed (halfway between at
    /// <see cref="steerHalfLockSpeed"/>); 0 keeps the plain rate of <see cref="steerSpeed"/>.
    /// </summary>
    public float steerResponse = 16f, steerResponseAtSpeed = 5f;
    public float airUpright = 6f, airDamping = 4f;
    /// <summary>Centre of mass below the object's origin.</summary>
    public float centerOfMassHeight = -0.45f;
    /// <summary>Layers the wheels drive on.</summary>
    public int groundLayers = ~((1 << LayerMask.CarSensor) | (1 << LayerMask.Zone));

    // collisions
    public bool damageOnCollision = true;
    public float minCollisionForce = 60000f;
    public int damageLayers = (1 << LayerMask.Default) | (1 << LayerMask.Props) | (1 << LayerMask.Car);

    /// <summary>Seconds upside down and stuck before the car puts itself back on its wheels.</summary>
    public float autoResetTime = 4f;

    // ---- inputs ----
    /// <summary>0..1; 1 holds the car still.</summary>
    public float handbrakeInput;
    /// <summary>0..1 throttle.</summary>
    public float gasInput;
    /// <summary>0..1 brake; at a standstill it drives backwards.</summary>
    public float brakeInput;
    /// <summary>−1 (left) .. 1 (right).</summary>
    public float steerInput;
    public bool nitroInput;

    // ---- state ----
    public bool engineRunning { get; private set; }
    public bool isResettingCar;
    /// <summary>Seconds since the last reset (the controller's own reset timer).</summary>
    public float resetTimer;
    public float nitroAmount;
    public float steerAngle { get; private set; }
    public int groundedWheels { get; private set; }
    public float airTime { get; private set; }
    /// <summary>Speed over the ground in km/h.</summary>
    public float speed { get; private set; }
    /// <summary>Speed along the car's nose in km/h (negative backwards).</summary>
    public float forwardSpeed { get; private set; }
    public bool tuningApplied { get; private set; }
    public bool boosting { get; private set; }
    /// <summary>Times the car lay upside down, stuck, and put itself back on its wheels.</summary>
    public int autoResets { get; private set; }

    /// <summary>What the log says when the car puts itself back on its wheels (after the car's name).</summary>
    public const string AutoResetLine = "car put itself back on its wheels";

    /// <summary>Where ramp drive comes from (found on the car's children when not set).</summary>
    public IRampBoost? rampBoost;

    public Rigidbody? body { get; private set; }

    private PhysicsWorld? _physics;
    private readonly float[] _comp = new float[4], _prevComp = new float[4], _load = new float[4];
    private readonly bool[] _hit = new bool[4], _ok = new bool[4];
    private readonly Vector3[] _point = new Vector3[4], _normal = new Vector3[4];
    private readonly Vector3[] _wf = new Vector3[4], _side = new Vector3[4], _apply = new Vector3[4];
    private readonly float[] _jlAcc = new float[4], _jlLim = new float[4];
    private readonly float[] _spin = new float[4];
    private float _stuckTime;
    private float _steerRate;

    public float topSpeedMs => maxSpeed / 3.6f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.mass = mass;
        body.sleepEnabled = false;
        body.continuousCollision = true;
        body.drag = 0.01f;
        body.angularDrag = 0.05f;
        body.centerOfMass = new Vector3(0, centerOfMassHeight, 0);
        nitroAmount = nitroReserve;
    }

    protected override void OnEnable()
    {
        _physics = PhysicsWorld.For(world);
        _physics.AddSubStep(this);
    }

    // A disabled controller (a parked AI car) still stands on its wheels and keeps its handbrake, as
    // wheels do in a car whose driver left; only deactivating or destroying the car takes them away.
    protected override void OnDisable()
    {
        if (!gameObject.activeInHierarchy) _physics?.RemoveSubStep(this);
    }

    protected override void OnDestroy() => _physics?.RemoveSubStep(this);

    protected override void Start()
    {
        rampBoost ??= GetComponentInChildren<IRampBoost>(true);
        if (GetComponent<ICarRole>() is { IsAiCar: false }) ApplyPlayerTuning();
    }

    // ---- operations the game uses ----

    public void SetEngine(bool on) => engineRunning = on;

    public void KillEngine()
    {
        engineRunning = false;
        gasInput = 0f;
        nitroInput = false;
    }

    /// <summary>Upright with the heading's yaw (pitch and roll 0), 3 units above where the car is, standing still.</summary>
    public void Reset_Car_Btn(Vector3 headingPosition, Quaternion headingRotation)
    {
        isResettingCar = true;
        resetTimer = 0f;
        _stuckTime = 0f;
        var f = Vector3.Transform(Vector3.UnitZ, headingRotation);
        float yaw = MathF.Atan2(f.X, f.Z);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var rb = body;
        var pos = (rb?.position ?? transform.position) + new Vector3(0, 3, 0);
        if (rb is not null)
        {
            rb.Teleport(pos, rot);
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        else transform.SetPositionAndRotation(pos, rot);
        Array.Clear(_comp);
        Array.Clear(_prevComp);
    }

    public void Reset_Car_Btn(Transform heading) => Reset_Car_Btn(heading.position, heading.rotation);

    /// <summary>Ramp drive as the car's sensor reports it.</summary>
    public bool do_Boost => rampBoost?.do_Boost ?? false;

    /// <summary>
    /// Takes top speed, brake torque and nitro reserve from the selected car and its upgrades.
    /// </summary>
    public void ApplyPlayerTuning()
    {
        int n = PlayerPrefs.GetInt(SavedKeys.SelectedCar, 1);
        int clip = Level(SavedKeys.CarUpgrade(n, SavedKeys.ClipSize));
        int dmg = Level(SavedKeys.CarUpgrade(n, SavedKeys.Damage));
        int nos = Level(SavedKeys.CarUpgrade(n, SavedKeys.Nitro));
        var t = Tuning(n, brakeTorque, maxSpeed, nitroReserve, clip, dmg, nos);
        brakeTorque = t.BrakeTorque;
        maxSpeed = t.TopSpeed;
        nitroReserve = t.NitroReserve;
        nitroAmount = nitroReserve;
        tuningApplied = true;
    }

    private static int Level(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 1) : 1;

    /// <summary>The selected car's base values, plus its upgrade levels.</summary>
    public static (float BrakeTorque, float TopSpeed, float NitroReserve) Tuning(int car, float templateBrake, float templateTop, float templateNitro, int clipLevel, int damageLevel, int nosLevel)
    {
        var (b, s, n) = car switch
        {
            1 => (4000f, 300f, 50f),
            2 => (6000f, 400f, 50f),
            3 => (8000f, 500f, 60f),
            4 => (1000f, 580f, 70f),
            _ => (templateBrake, templateTop, templateNitro),
        };
        return (b + 600f * damageLevel, s + 5f * clipLevel, n + 10f * nosLevel);
    }

    // ---- per frame ----

    protected override void Update()
    {
        float dt = Time.deltaTime;
        resetTimer += dt;
        // upside down and not going anywhere: put it back on its wheels after a while
        var up = transform.up;
        if (up.Y < 0.3f && speed < 8f && groundedWheels < 2) _stuckTime += dt; else _stuckTime = 0f;
        if (autoResetTime > 0f && _stuckTime >= autoResetTime)
        {
            autoResets++;
            Log.Info(name + ": " + AutoResetLine);
            Reset_Car_Btn(transform.position, transform.rotation);
        }
        for (int i = 0; i < 4; i++)
        {
            if (wheelVisuals.Length <= i || wheelVisuals[i] is not { } w) continue;
            _spin[i] = (_spin[i] + forwardSpeed / 3.6f / wheelRadius * dt * 57.29578f) % 360f;
            float steer = i < 2 ? steerAngle : 0f;
            var local = wheelPositions[i] - new Vector3(0, suspensionLength - _comp[i], 0);
            w.localPosition = local;
            w.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin[i] * MathF.PI / 180f);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!damageOnCollision || collision.impactForce < minCollisionForce) return;
        if ((damageLayers & (1 << collision.gameObject.layer)) == 0) return;
        if (GetComponent<ICarRole>() is not { IsAiCar: false }) return;
        var cam = GameObject.FindWithTag("MainCamera");
        cam?.SendMessage("shakeCam", null, false);
    }

    // ---- physics ----

    /// <summary>Takes out part of the yaw rate beyond the one the front wheels' angle asks for at this speed.</summary>
    private void SettleYaw(Rigidbody rb, Vector3 up, float vf, float strength, float dt)
    {
        if (strength <= 0f) return;
        float wheelbase = MathF.Abs(wheelPositions[0].Z - wheelPositions[2].Z);
        float asked = wheelbase > 0.1f ? vf * MathF.Tan(steerAngle * MathF.PI / 180f) / wheelbase : 0f;
        var w = rb.angularVelocity;
        float yaw = Vector3.Dot(w, up);
        float excess = yaw - Math.Clamp(yaw, MathF.Min(0f, asked), MathF.Max(0f, asked));
        if (excess == 0f) return;
        rb.angularVelocity = w - up * (excess * MathF.Min(1f, strength * dt));
    }

    /// <summary>1 while the car goes where it points, falling to 0 as its slip nears <see cref="handbrakeSlipLimit"/>.</summary>
    private float HandbrakeSlipFade(Vector3 vel, Vector3 fwd, Vector3 up)
    {
        if (handbrakeSlipLimit <= 0f) return 1f;
        var flat = vel - up * Vector3.Dot(vel, up);
        float v = flat.Length();
        if (v < 2f) return 1f;
        float along = Vector3.Dot(flat, fwd) / v;
        float slip = MathF.Acos(Math.Clamp(MathF.Abs(along), -1f, 1f)) * 57.29578f;
        return Math.Clamp(1f - slip / handbrakeSlipLimit, 0f, 1f);
    }

    /// <summary>
    /// Moves the front wheels toward the input. The lock narrows with speed, and the wheels build up to it
    /// along a critically damped spring that is slower at speed (no jump of angle on a key press), never
    /// faster than <see cref="steerSpeed"/> locks a second; toward the centre they come back half as fast again.
    /// </summary>
    private void Steer(float kmh, float dt)
    {
        float maxSteer;
        float response = steerResponse;
        if (steerHalfLockSpeed > 0f)
        {
            float x = kmh / steerHalfLockSpeed;
            float keep = 1f / (1f + x * x);
            maxSteer = maxSteerAngleAtSpeed + (maxSteerAngle - maxSteerAngleAtSpeed) * keep;
            response = steerResponseAtSpeed + (steerResponse - steerResponseAtSpeed) * keep;
        }
        else maxSteer = maxSteerAngle + (maxSteerAngleAtSpeed - maxSteerAngle) * Math.Clamp(kmh / 216f, 0f, 1f);
        float target = Math.Clamp(steerInput, -1f, 1f) * maxSteer;
        float cap = steerSpeed * maxSteer;
        if (response <= 0f)
        {
            float step = cap * dt;
            steerAngle += Math.Clamp(target - steerAngle, -step, step);
            _steerRate = 0f;
            return;
        }
        // letting go or steering back: the wheels return faster than they leave
        if (MathF.Abs(target) < MathF.Abs(steerAngle) || target * steerAngle < 0f) response *= 1.5f;
        _steerRate += (response * response * (target - steerAngle) - 2f * response * _steerRate) * dt;
        _steerRate = Math.Clamp(_steerRate, -cap, cap);
        float next = steerAngle + _steerRate * dt;
        // a spring that would carry the wheels past the target stops on it
        if ((target - steerAngle) * (target - next) < 0f) { next = target; _steerRate = 0f; }
        steerAngle = next;
    }

    public void PhysicsSubStep(float dt)
    {
        var rb = body;
        if (rb is null || !isAlive || !gameObject.activeInHierarchy || rb.isKinematic || _physics is null) return;
        bool driving = enabled && engineRunning;
        var rot = rb.rotation;
        var com = rb.worldCenterOfMass;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var vel = rb.velocity;
        float vf = Vector3.Dot(vel, fwd);
        speed = vel.Length() * 3.6f;
        forwardSpeed = vf * 3.6f;
        float m = rb.mass;

        Steer(MathF.Abs(vf) * 3.6f, dt);

        // suspension rays along the body's down axis
        int grounded = 0;
        float rayLen = suspensionLength + wheelRadius;
        var origin = rb.position;
        for (int i = 0; i < 4; i++)
        {
            var mount = origin + Vector3.Transform(wheelPositions[i], rot);
            _prevComp[i] = _comp[i];
            if (_physics.Raycast(mount, -up, out var hit, rayLen, groundLayers, false, rb))
            {
                // a mount inside a shape (a crate, a ramp's edge) gets no normal: push along the body's up
                var n = hit.normal.LengthSquared() > 0.5f ? hit.normal : up;
                _hit[i] = true; _comp[i] = rayLen - hit.distance; _point[i] = hit.point; _normal[i] = n; grounded++;
            }
            else { _hit[i] = false; _comp[i] = 0f; }
        }
        groundedWheels = grounded;

        var grav = rb.useGravity ? _physics.gravity : Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            _load[i] = 0f;
            if (!_hit[i]) continue;
            float cv = (_comp[i] - _prevComp[i]) / dt;
            float f = spring * _comp[i] + (cv > 0 ? damperBump : damperRebound) * cv;
            f += antiRoll * (_comp[i] - _comp[i ^ 1]);
            f = Math.Clamp(f, 0f, m * 9.81f * 3f);
            float jn = f * dt;
            if (_comp[i] > suspensionLength * 0.7f)
            {
                // bump stop: takes up what the spring cannot, without throwing the car back up
                float vn = Vector3.Dot(rb.GetPointVelocity(_point[i]), up);
                if (vn < 0) jn = MathF.Max(jn, -vn * rb.GetEffectiveMass(_point[i], up));
            }
            _load[i] = jn / dt;
            rb.ApplyImpulse(up * jn, _point[i] + up * wheelRadius);
        }

        bool hold = handbrakeInput >= 0.99f && MathF.Abs(vf) < 2f;
        boosting = nitroInput && nitroAmount > 0f && driving;
        float top = topSpeedMs * (boosting ? 1f + nitroSpeedBonus : 1f);
        bool ramp = do_Boost;
        float drive = 0f;
        if (driving && !hold)
        {
            float throttle = Math.Clamp(gasInput, 0f, 1f) - (brakeInput > 0f && vf < 1f ? Math.Clamp(brakeInput, 0f, 1f) * 0.5f : 0f);
            float rev = maxReverseSpeed / 3.6f;
            float taper = throttle >= 0f ? Math.Clamp((top - vf) / (0.01f * top), 0f, 1f) : Math.Clamp((rev + vf) / 3f, 0f, 1f);
            drive = throttle * engineTorque * finalDrive / wheelRadius * taper * (ramp ? rampBoostFactor : 1f);
        }

        float share = grounded > 0 ? 1f / grounded : 0f;
        var gt = grav * (dt * share);
        float hb = Math.Clamp(handbrakeInput, 0f, 1f);
        float slipFade = HandbrakeSlipFade(vel, fwd, up);
        float rearGripLoss = (1f - handbrakeRearGrip) * hb * slipFade;
        for (int i = 0; i < 4; i++)
        {
            _ok[i] = false;
            if (!_hit[i]) continue;
            var n = _normal[i];
            bool rear = i >= 2;
            var wf = rear ? fwd : Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * MathF.PI / 180f));
            wf -= n * Vector3.Dot(wf, n);
            if (wf.LengthSquared() < 1e-6f) continue;
            wf = Vector3.Normalize(wf);
            _ok[i] = true; _wf[i] = wf; _side[i] = Vector3.Normalize(Vector3.Cross(n, wf));
            // cornering forces act near the centre of mass height: little roll
            var p = _point[i] + up * ((1f - rollInfluence) * Vector3.Dot(com - _point[i], up));
            _apply[i] = p;
            float load = MathF.Min(_load[i], m * 9.81f * 1.5f);
            float latGrip = gripSideways * (rear && hb > 0.05f && !hold ? 1f - rearGripLoss : 1f);
            float vlong = Vector3.Dot(rb.GetPointVelocity(_point[i]), wf);
            float jf = drive * share * dt;
            float brakeF = brakeInput * brakeTorque / wheelRadius * (vf > 1f ? 1f : 0f);
            if (rear) brakeF += hb * brakeTorque * handbrakeBrake / wheelRadius;
            if (hold) jf = -(vlong + Vector3.Dot(gt, wf)) * rb.GetEffectiveMass(p, wf);
            else if (brakeF > 0f)
            {
                float stop = -vlong * rb.GetEffectiveMass(p, wf);
                float jb = brakeF * dt;
                jf += Math.Clamp(stop, -jb, jb);
            }
            else if (drive == 0f) jf -= vlong * 0.015f * dt * m * share; // rolling resistance
            float jfMax = gripForward * load * dt;
            float jfLim = rear && hb > 0.05f && !hold ? jfMax * handbrakeLockShare : jfMax;
            jf = Math.Clamp(jf, -jfLim, jfLim);
            float rem = jfMax > 0f ? 1f - (jf / jfMax) * (jf / jfMax) : 0f;
            _jlLim[i] = latGrip * load * dt * MathF.Sqrt(MathF.Max(0.15f, rem));
            _jlAcc[i] = 0f;
            rb.ApplyImpulse(wf * jf, p);
        }
        // cornering: a few sequential passes so the four tyres agree instead of fighting
        for (int it = 0; it < 4; it++)
            for (int i = 0; i < 4; i++)
            {
                if (!_ok[i]) continue;
                var side = _side[i];
                float vl = Vector3.Dot(rb.GetPointVelocity(_point[i]), side) + (it == 0 ? Vector3.Dot(gt, side) : 0f);
                float j = -vl * rb.GetEffectiveMass(_apply[i], side);
                float old = _jlAcc[i];
                _jlAcc[i] = Math.Clamp(old + j, -_jlLim[i], _jlLim[i]);
                rb.ApplyImpulse(side * (_jlAcc[i] - old), _apply[i]);
            }

        if (yawAssist > 0f && grounded >= 2 && !hold) SettleYaw(rb, up, vf, yawAssist * grounded / 4f * (1f - hb * slipFade), dt);

        if (hold && grounded >= 3)
        {
            // a held car does not creep: no ground-plane motion, no slide from gravity along the slope
            var n = Vector3.Zero;
            for (int i = 0; i < 4; i++) if (_hit[i]) n += _normal[i];
            n = n.LengthSquared() > 1e-6f ? Vector3.Normalize(n) : up;
            var v = rb.velocity + grav * dt;
            rb.velocity = rb.velocity - (v - n * Vector3.Dot(v, n));
            var w = rb.angularVelocity;
            rb.angularVelocity = w - n * Vector3.Dot(w, n);
        }

        if (boosting)
        {
            nitroAmount = MathF.Max(0f, nitroAmount - nitroBurnRate * dt);
            if (vf < top) rb.ApplyImpulse(fwd * (m * nitroAcceleration * dt), com);
        }
        if (ramp && driving && gasInput > 0f && grounded == 0 && vf < top)
            rb.ApplyImpulse(fwd * (gasInput * engineTorque * finalDrive / wheelRadius * dt), com);

        if (grounded == 0)
        {
            airTime += dt;
            // in the air: level the roll and let the nose follow the flight path; yaw is left alone
            var flatF = new Vector3(fwd.X, 0f, fwd.Z);
            var targetUp = Vector3.UnitY;
            if (flatF.LengthSquared() > 1e-4f && vel.LengthSquared() > 25f)
            {
                flatF = Vector3.Normalize(flatF);
                float hs = MathF.Max(0.1f, Vector3.Dot(new Vector3(vel.X, 0f, vel.Z), flatF));
                float pitch = Math.Clamp(MathF.Atan2(vel.Y, hs), -0.6f, 0.45f);
                var rightF = Vector3.Cross(Vector3.UnitY, flatF);
                targetUp = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(rightF, -pitch));
            }
            var axis = Vector3.Cross(up, targetUp);
            var w = rb.angularVelocity;
            var wy = new Vector3(0f, w.Y, 0f);
            var wpr = w - wy;
            var nw = wpr + (axis * airUpright - wpr) * MathF.Min(1f, airDamping * dt);
            rb.angularVelocity = nw + wy;
        }
        else airTime = 0f;
    }
}
