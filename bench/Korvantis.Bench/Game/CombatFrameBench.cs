using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis.Bench.Game;

/// <summary>
/// One headless frame of a race in the thick of it (level 10): the player's car on the autopilot,
/// four AI cars driving, 20 shots in flight and 500 live particles on top of the race's own effects.
/// The weapon's targeting is held so the shots in flight stay 20; the race starts again before the
/// finish.
/// </summary>
[MemoryDiagnoser]
public class CombatFrameBench
{
    public const int AiCars = 4, Shots = 20, Particles = 500;

    private HeadlessRace _race = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _race = new HeadlessRace(10, sound: true);
        StartRace();
    }

    private void StartRace()
    {
        _race.Start("drive autopilot");
        var starter = EngineObject.FindObjectOfType<game_starter>()!;
        foreach (var aim in starter.Player_Car!.GetComponentsInChildren<checkAI>()) aim.enabled = false;

        // every laid-out AI car drives from its own spot, next to the one that started
        var level = starter.Level_Script!;
        var path = level.GetComponentInChildren<Platform.AI.WaypointPath>()!;
        for (int i = 0; i < level.Level_Ai_Cars.Count; i++)
        {
            var car = level.Level_Ai_Cars[i];
            var driver = car.GetComponent<Platform.AI.AIWaypointDriver>()!;
            path.Assign(driver, driver.NearestWaypoint(car.transform.position) + 1);
            level.Enable_Next_AI_Car(i, driver.currentWaypoint);
        }
        int ai = GameObject.FindGameObjectsWithTag(RaceCarsInPlay.AiTag).Length;
        if (ai != AiCars) throw new InvalidOperationException("expected " + AiCars + " AI cars, found " + ai);

        // shots climbing away over the course, far from every car
        for (int i = 0; i < Shots; i++)
        {
            var from = new Vector3(i * 3f, 80f, 0f);
            var shot = EngineObject.Instantiate(CarWeapons.Bullet, from, Quaternion.Identity);
            var mover = shot.GetComponent<enemy_bullet_mover>()!;
            mover.enabled = true;
            mover.target = from + new Vector3(0f, 1e6f, 0f);
        }

        // a steady stream that keeps 500 particles alive
        var fx = new GameObject("bench particles");
        fx.transform.position = new Vector3(0f, 20f, 50f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.maxParticles = Particles;
        ps.lifetime = 1f;
        ps.lifetimeRandom = 0f;
        ps.rate = Particles * 1.2f;
        ps.emitting = true;
        ps.spread = 180f;
        ps.gravity = new Vector3(0f, -9.8f, 0f);
        // past the three switched-on cars' beam-in, so the frames measured are the race's steady ones
        _race.Host.RunFor(4f);
        if (ps.particleCount != Particles) throw new InvalidOperationException("expected " + Particles + " live particles, found " + ps.particleCount);
        int shots = GameObject.FindGameObjectsWithTag(CarWeapons.BulletTag).Length;
        if (shots != Shots) throw new InvalidOperationException("expected " + Shots + " shots in flight, found " + shots);
        _frames = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => _race.Dispose();

    [IterationSetup]
    public void Fresh()
    {
        // a new race well before the player's car reaches the finish of level 10
        if (_frames > 1200) StartRace();
    }

    [Benchmark(Description = "race level 10, 4 AI cars, 20 shots, 500 particles, one frame")]
    public void Frame()
    {
        _race.Host.Step();
        _frames++;
    }
}
