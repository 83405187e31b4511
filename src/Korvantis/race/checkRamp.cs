using Korvantis.Engine;
using Korvantis.Platform.Vehicles;

namespace Korvantis;

/// <summary>
/// The ramp and ground sensor on a child of each car. On a ramp zone the player's car rides with
/// gravity off and ramp drive on, until it leaves the ramp or slows below 50.
/// </summary>
public sealed class checkRamp : Component, IRampBoost
{
    public bool isPlayer;
    public bool _isOnGround = true;
    public bool onRamp;
    public bool do_Boost { get; set; }

    /// <summary>Below this speed a ramp ride ends and gravity comes back.</summary>
    public const float RampRideMinSpeed = 50f;

    private Rigidbody? _rootBody;
    private VehicleController? _rootVehicle;

    bool IRampBoost.do_Boost => do_Boost;

    protected override void Awake()
    {
        var root = transform.root.gameObject;
        _rootBody = root.GetComponent<Rigidbody>();
        _rootVehicle = root.GetComponent<VehicleController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPlayer) return;
        var z = other.gameObject;
        if (z.CompareTag("ramp"))
        {
            do_Boost = true;
            if (_rootBody is not null) _rootBody.useGravity = false;
            onRamp = true;
        }
        else if (z.CompareTag("time2")) Time.timeScale = 1.6f;
        else if (z.CompareTag("time1")) Time.timeScale = 1f;
        else if (z.CompareTag("Ground")) _isOnGround = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isPlayer && other.gameObject.CompareTag("Ground")) _isOnGround = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isPlayer) return;
        var z = other.gameObject;
        if (z.CompareTag("ramp"))
        {
            do_Boost = false;
            onRamp = false;
            if (_rootBody is not null) _rootBody.useGravity = true;
            Time.timeScale = 1f;
        }
        else if (z.CompareTag("Ground")) _isOnGround = false;
    }

    protected override void Update()
    {
        if (_rootBody is { useGravity: false } && _rootVehicle is not null && _rootVehicle.speed < RampRideMinSpeed)
        {
            do_Boost = false;
            _rootBody.useGravity = true;
        }
    }
}
