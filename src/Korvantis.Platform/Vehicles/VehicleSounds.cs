using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Platform.Audio;

namespace Korvantis.Platform.Vehicles;

/// <summary>
/// A car's engine, skid and crash sounds. Each is its own sound object made by the sound-object rule
/// (registered with the collector, under "All Audio Sources", with the game's sound-setting control);
/// this component then drives their pitch and volume from the car.
/// </summary>
public sealed class VehicleSounds : Component
{
    public string engineClip = "engine_loop", skidClip = "skid_loop", crashClip = "crash";
    public float engineVolume = 0.6f, skidVolume = 0.7f;
    /// <summary>Impact force (N) of a crash at full volume; weaker hits are quieter, below a tenth nothing plays.</summary>
    public float crashForce = 120000f;

    public AudioSource? engine { get; private set; }
    public AudioSource? skid { get; private set; }
    public AudioSource? crash { get; private set; }

    private VehicleController? _car;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        engine = SoundObjectRules.CreateSoundObject(gameObject, "Engine Sound", AudioLibrary.Get(engineClip), true);
        skid = SoundObjectRules.CreateSoundObject(gameObject, "Skid Sound", AudioLibrary.Get(skidClip), true);
        crash = SoundObjectRules.CreateSoundObject(gameObject, "Crash Sound", AudioLibrary.Get(crashClip), false);
        skid.volume = 0f;
        if (engine.clip is not null && !engine.isPlaying) engine.Play();
        if (skid.clip is not null && !skid.isPlaying) skid.Play();
    }

    protected override void Update()
    {
        var car = _car;
        if (car is null || engine is null || skid is null) return;
        float top = MathF.Max(car.maxSpeed, 1f);
        float rev = Math.Clamp(MathF.Abs(car.forwardSpeed) / top, 0f, 1.2f);
        engine.pitch = car.engineRunning ? 0.7f + rev * 1.3f + car.gasInput * 0.15f : 0.5f;
        engine.volume = car.engineRunning ? engineVolume * (0.55f + 0.45f * MathF.Max(car.gasInput, rev)) : 0f;

        // skid: sideways slide of the body while on the wheels, or locked wheels on the handbrake
        float slide = 0f;
        if (car.groundedWheels >= 2 && car.body is { } rb)
        {
            var v = rb.velocity;
            float side = MathF.Abs(Vector3.Dot(v, transform.right));
            slide = Math.Clamp((side - 2.5f) / 8f, 0f, 1f);
            if (car.handbrakeInput > 0.5f && car.speed > 20f) slide = MathF.Max(slide, 0.6f);
        }
        skid.volume = skidVolume * slide;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (crash?.clip is null) return;
        float scale = collision.impactForce / crashForce;
        if (scale < 0.1f) return;
        crash.PlayOneShot(crash.clip, MathF.Min(scale, 1f));
    }
}
