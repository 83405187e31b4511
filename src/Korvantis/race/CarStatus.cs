/*
 * Turns what the car touches and how it flies into race events. Each frame Update weighs a
 * downward ray against the ramp sensor to open and close the air-time display, while
 * OnTriggerEnter passes finish, fail, XP and checkpoint zones on to the game manager, the GUI and
 * the race starter. An AI car uses only the flash clean-up of Update and the front and back zones
 * of the trigger, and make_damage acts on it alone. The player's car shows no air time unless
 * Awake found the GUI.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// On every car. For the player's car it turns the course zones into game events (finish, fail, XP,
/// checkpoints) and watches the car in the air for the air-time display; for AI cars it records
/// whether the car is ahead of the player and keeps its health.
/// </summary>
public sealed class CarStatus : Component, ICarRole
{
    // ---- template ----
    public bool Is_AiCar;
    public int Ai_CarHealth = 100;
    public Template? Explosion;
    public Template? Destroyed_Car;
    public GameObject? Hit_Effect;
    public Template? hit_text;
    /// <summary>Showcase cameras of the countdown; index 1-3 are shown at the steps 3, 2, 1.</summary>
    public List<GameObject> animation_Cameras = new();
    public GameObject? lights;
    public GameObject? colliders;
    public GameObject? checkRampCollider;

    // ---- run-time ----
    public bool in_FrontOfPlayer;
    public float _timer;
    /// <summary>
    /// Set once the air-time display has been opened for the current flight; the landing clears it.
    /// </summary>
    public bool _once;
    /// <summary>
    /// Set once a landing has been handled; leaving the ground clears it, so the landing steps run
    /// once per flight.
    /// </summary>
    public bool check;
    /// <summary>
    /// Set by the first win or lose zone touched; this class then ignores later ones.
    /// </summary>
    public bool _Once;
    public InGameGUI? gui_script;
    public GameManager? game_manager;

    /// <summary>Air-time points that make a landing show the XP pop-up.</summary>
    public const int XpLandingPoints = 550;

    public bool IsAiCar => Is_AiCar;

    private checkRamp? _sensor;
    private VehicleController? _vc;
    private Rigidbody? _rb;
    private int _groundMask;

    // Every hit turns its flash off 0.5 s later: the pending ends, oldest first, kept in a ring
    // rather than a routine per hit (a car under fire takes 25 hits a second).
    public const float FlashTime = 0.5f;
    /// <summary>
    /// With 25 hits a second and 0.5 s each, about 13 ends are pending at once, so 64 slots leave
    /// room.
    /// </summary>
    private readonly float[] _flashEnds = new float[64];
    private int _flashHead, _flashCount;
    private Material? _flashMaterial;

    protected override void Awake()
    {
        Physics.IgnoreLayerCollision(8, 16);
        var gui = GameObject.FindWithTag("ingamegui");
        gui_script = gui?.GetComponent<InGameGUI>();
        game_manager = gui?.GetComponent<GameManager>();
        _vc = GetComponent<VehicleController>();
        _rb = GetComponent<Rigidbody>();
        int ground = LayerMask.NameToLayer("Ground");
        // A missing layer gives a negative number, which must not be used as a shift; the mask 0
        // then lets the ray hit nothing. Layer 9 would give 512.
        _groundMask = ground >= 0 ? 1 << ground : 0;
    }

    protected override void Start()
    {
        if (!Is_AiCar) StartCoroutine(ShowCollidersLater());
    }

    private IEnumerator ShowCollidersLater()
    {
        yield return new WaitForSeconds(3f);
        if (IsAlive(colliders)) colliders!.SetActive(true);
    }

    protected override void Update()
    {
        // Runs before the AI return because make_damage starts flashes on AI cars only.
        EndFlashes();
        if (Is_AiCar) return;
        if (_sensor is null && checkRampCollider is not null) _sensor = checkRampCollider.GetComponent<checkRamp>();
        var sensor = _sensor;
        if (sensor is null || gui_script is null) return;
        // The ray points down in the world, not along the car's own axis, so a tilted car is
        // measured the same way.
        bool grounded = Physics.Raycast(transform.position, -Vector3.UnitY, 3f, _groundMask);

        if (sensor._isOnGround && gui_script.airTimePoints >= XpLandingPoints)
        {
            _timer = 0f;
            gui_script.Show_XP();
        }
        // A landing needs both the ray and the sensor to report ground, and a flight needs both to
        // report none. When they disagree, neither branch changes the state.
        if (grounded)
        {
            if (!check && sensor._isOnGround)
            {
                // The flag holds back the air-time start below, so it is released only at a real
                // touchdown.
                if (_vc is not null) _vc.isResettingCar = false;
                _timer = 0f;
                _once = false;
                check = true;
                gui_script.Disable_AirTime();
                if (_rb is not null) _rb.constraints = RigidbodyConstraints.None;
            }
        }
        else if (!sensor._isOnGround)
        {
            check = false;
            if (!_once && game_starter.is_Race_Begin && !sensor.onRamp)
            {
                // a car put back on its wheels is not flying: wait until it has touched the ground
                if (_vc is { isResettingCar: true }) return;
                _timer = 0f;
                gui_script.Show_AirTime();
                _once = true;
            }
            if (game_starter.is_Race_Begin && !sensor.onRamp)
            {
                _timer += Time.time;
                if (_timer >= 900f)
                {
                    _timer = 0f;
                    gui_script.Update_AirTime(Rng.Range(90, 170));
                    GameObject.FindWithTag("interactive_sound")?.SendMessage("play_update");
                }
            }
            // Holds the car's yaw while it is airborne; the landing branch lifts every constraint
            // again.
            if (_rb is not null) _rb.constraints = RigidbodyConstraints.FreezeRotationY;
        }
        if (sensor._isOnGround) gui_script.Disable_AirTime();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.gameObject;
        if (Is_AiCar)
        {
            if (zone.CompareTag("playerFront")) in_FrontOfPlayer = true;
            else if (zone.CompareTag("playerBack")) in_FrontOfPlayer = false;
            return;
        }
        if (zone.CompareTag("win") && !_Once)
        {
            End_Game();
            _Once = true;
        }
        else if (zone.CompareTag("lose") && !_Once)
        {
            End_Game_Fail();
            _Once = true;
        }
        if (zone.CompareTag("XP")) gui_script?.Show_XP();
        if (zone.CompareTag("checkPoint"))
        {
            zone.GetComponentInChildren<point_Checked>()?._checked();
            var starter = GameObject.FindWithTag("gamestarter")?.GetComponent<game_starter>();
            // The latest zone touched becomes the return point, even one passed before, whereas
            // its marker reacts only the first time.
            if (starter is not null) starter.recentCheckPoint = zone.transform;
        }
    }

    public void End_Game()
    {
        // SlowMotion counts its spell only at its own scale of 0.3, so its timer does not run
        // during this slowed finish.
        Time.timeScale = 0.4f;
        if (game_manager is null) return;
        game_manager.is_game_status = true;
        game_manager.call_game_end();
    }

    /// <summary>
    /// Does not end the race itself: it restores normal speed and leaves the outcome to the GUI's
    /// revive offer. Car_Level_Fail_Complete holds back its own ending for the player's car for
    /// that reason.
    /// </summary>
    public void End_Game_Fail()
    {
        Time.timeScale = 1f;
        gui_script?.get_Paid_Life();
    }

    /// <summary>
    /// Switches on the one camera at the index and the others off; an index outside the list turns
    /// them all off.
    /// </summary>
    public void Enable_Animation_Camera(int cam_Index)
    {
        if (Is_AiCar) return;
        for (int i = 0; i < animation_Cameras.Count; i++)
            if (IsAlive(animation_Cameras[i])) animation_Cameras[i].SetActive(i == cam_Index);
    }

    public void off_Animation_Cam()
    {
        foreach (var cam in animation_Cameras)
            if (IsAlive(cam)) cam.SetActive(false);
        if (IsAlive(lights)) Destroy(lights);
    }

    public void make_damage(int damage)
    {
        if (!Is_AiCar) return;
        Ai_CarHealth -= damage;
        // The flash is optional: without a skinned renderer on the effect object the damage still
        // counts.
        if (Hit_Effect is not null && Hit_Effect.GetComponent<SkinnedMeshRenderer>() is { } skin && skin.material is { } m)
        {
            m.shader = Shaders.Ghost;
            m.SetFloat("_Brightness", 1.5f);
            _flashMaterial = m;
            if (_flashCount < _flashEnds.Length)
            {
                // Each end is now plus a fixed time, so the ring stays in time order and
                // EndFlashes need only look at the head. With head 62 and 3 pending, the new end
                // goes to slot 65 % 64 = 1. When the ring is full the hit adds no end, and those
                // pending still turn the flash off.
                _flashEnds[(_flashHead + _flashCount) % _flashEnds.Length] = Time.time + FlashTime;
                _flashCount++;
            }
        }
        // Health may pass below zero: 10 left and 25 damage gives -15, which still destroys the
        // car.
        if (Ai_CarHealth <= 0)
        {
            if (Explosion is not null) Instantiate(Explosion, transform.position, Quaternion.Identity);
            if (Destroyed_Car is not null) Instantiate(Destroyed_Car, transform.position, transform.rotation);
            GameObject.FindWithTag("interactive_sound")?.SendMessage("play_explode");
            Destroy(gameObject);
        }
    }

    private void EndFlashes()
    {
        while (_flashCount > 0 && Time.time >= _flashEnds[_flashHead])
        {
            _flashHead = (_flashHead + 1) % _flashEnds.Length;
            _flashCount--;
            _flashMaterial?.SetFloat("_Brightness", 0f);
        }
    }

    public void ShowHitText()
    {
        if (hit_text is null) return;
        var t = Instantiate(hit_text, transform.position + new Vector3(50f, 0f, 0f), Quaternion.Identity, transform);
        // Shows the health left, not the size of the hit.
        if (t.GetComponentInChildren<TextMesh>() is { } text) text.text = Ai_CarHealth.ToString(CultureInfo.InvariantCulture);
    }
}
