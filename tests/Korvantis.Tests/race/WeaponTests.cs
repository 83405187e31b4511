/*
 * Follows the car weapon from the call to fire through to damage, and checks the feedback that
 * goes with a hit or a crash. Armed builds a level 1 race, holds the rig's own firing, hangs
 * ShotEars on the sound object and gives the weapon a target; a test then calls start_firing or
 * shoot, or makes a bullet straight from its template, and steps the host so the shot can fly.
 * Results are read from ShotEars' counters, car health and tagged objects. Shots and hit numbers
 * are made at level load and used in turn, so a spent one is switched off but still alive. Release
 * lets the race begin, which start_firing needs before it has any effect.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Audio;
using Korvantis.Engine.Rendering;
using Korvantis.Platform.AI;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Tests.Race;

/// <summary>Counts the weapon's sound messages.</summary>
internal sealed class ShotEars : Component
{
    /// <summary>
    /// Each counter rises in the method named after a sound message, so renaming a method would
    /// leave its count at zero.
    /// </summary>
    public int fire, hit, rockets, explode;
    public void play_fire() => fire++;
    public void play_hit() => hit++;
    public void Rocket_Vocals() => rockets++;
    public void play_explode() => explode++;
}

/// <summary>The car weapon, its shots and the hit feedback: slow motion, camera shake, hit text, forward shooter.</summary>
public class WeaponTests
{
    /// <summary>
    /// Finds active objects only, so spent shots waiting in the pool aren't counted. The tests rely
    /// on this to tell live shots from spent ones.
    /// </summary>
    private static int Count(string tag) => GameObject.FindGameObjectsWithTag(tag).Length;

    /// <summary>
    /// Builds the race with the chosen weapon and returns it aimed, with a fresh set of counters.
    /// The race hasn't begun yet: a test that needs it running calls Release itself.
    /// </summary>
    private static (RaceRig rig, enemy_weapon_controller weapon, ShotEars ears) Armed(GameFixture g, int car = 1)
    {
        // Saved before the rig is built, because the car gets its weapon from this choice while
        // the level loads.
        g.Store.SetInt("weapon_sel_1", car);
        var rig = new RaceRig(g, 1);
        rig.HoldFire(); // the test aims the weapon itself
        var weapon = rig.Car.GetComponentInChildren<enemy_weapon_controller>()!;
        var ears = GameObject.FindWithTag("interactive_sound")!.AddComponent<ShotEars>();
        // 120 units along the world's Z axis and 1 up, whichever way the car faces.
        weapon._target = rig.Car.transform.position + new Vector3(0, 1, 120);
        return (rig, weapon, ears);
    }

    [Fact]
    public void Before_the_race_runs_the_weapon_does_not_fire_and_then_fires_at_most_once_per_fire_rate()
    {
        using var g = new GameFixture();
        var (rig, weapon, ears) = Armed(g);
        g.Host.RunFrames(2);
        Assert.False(game_starter.is_Race_Begin);
        // Ten requests before the race begins must leave neither a bullet nor the can_fire flag
        // behind.
        for (int i = 0; i < 10; i++) weapon.start_firing();
        g.Host.RunFrames(1);
        Assert.Equal(0, Count(CarWeapons.BulletTag));
        Assert.False(weapon.can_fire);

        rig.Release();
        float from = Time.time;
        int frames = 0;
        while (Time.time - from < 0.5f)
        {
            for (int i = 0; i < 5; i++) weapon.start_firing(); // the zone reports many times a frame
            g.Host.RunFrames(1);
            frames++;
        }
        float span = Time.time - from;
        // a shot needs more than fire_rate since the last: at 60 frames a second, one every third frame
        Assert.InRange(ears.fire, (int)(span / 0.05f) - 1, (int)(span / weapon.fire_rate) + 1);
        // The target is 120 units off and a shot flies 150 a second, so it needs 0.8 s. None is
        // spent within the half second, and every shot fired is still there to be counted.
        Assert.Equal(ears.fire, Count(CarWeapons.BulletTag));
        Assert.True(weapon.can_fire);
        Assert.True(weapon.Turret_gun_Rotate!.GetComponent<rotate>()!.enabled, "the barrels do not spin while firing");
        // nothing in the zone any more: the weapon goes idle and the barrels stop
        g.Host.RunFor(0.5f);
        Assert.False(weapon.can_fire);
        Assert.False(weapon.Turret_gun_Rotate!.GetComponent<rotate>()!.enabled);
    }

    [Fact]
    public void Spent_shots_are_fired_again_uncounted_while_idle_and_a_reused_shot_still_hits()
    {
        using var g = new GameFixture();
        var (rig, weapon, ears) = Armed(g);
        rig.Release();
        // straight up and close: each shot arrives in about 0.1 s and is spent 0.05 s later
        weapon._target = rig.Car.transform.position + new Vector3(0, 15, 0);
        // the weapon made its shots at the level's load: firing builds none
        var ready = EngineObject.FindObjectsOfType<enemy_bullet_mover>(includeInactive: true).Select(m => m.gameObject).ToHashSet();
        Assert.Equal(enemy_weapon_controller.PrewarmedBullets, ready.Count);
        var seen = new HashSet<GameObject>();
        float from = Time.time;
        while (Time.time - from < 1f)
        {
            weapon.start_firing();
            g.Host.RunFrames(1);
            foreach (var b in GameObject.FindGameObjectsWithTag(CarWeapons.BulletTag)) seen.Add(b);
        }
        // One shot per 0.05 s makes about 20 in the second; 15 leaves room for uneven frames.
        Assert.True(ears.fire >= 15, "the weapon hardly fired: " + ears.fire);
        // A shot is busy for about 0.15 s and a new one leaves every 0.05 s, so three or four in
        // turn are enough. The limit of 8 would still catch a weapon that uses a new bullet for
        // each shot.
        Assert.InRange(seen.Count, 1, 8); // a handful of bullets in turn, not one per shot
        Assert.Subset(ready, seen);
        g.Host.RunFor(0.4f);
        Assert.Equal(0, Count(CarWeapons.BulletTag)); // spent shots waiting in the pool are not live
        // Spent shots must be switched off and not destroyed, or the pool would run dry.
        Assert.All(seen, b => Assert.True(EngineObject.IsAlive(b)));

        // a shot taken from the pool flies its new course and hits like a fresh one
        var ai = rig.Starter.AI_car!;
        weapon._target = ai.transform.position;
        weapon._targetVelocity = ai.GetComponent<Rigidbody>()!.velocity; // it is driving off
        // Puts the time far in the past, so that the fire rate can't hold back this one shot.
        weapon.next_fire_time = -100f;
        weapon.shoot();
        var fired = GameObject.FindGameObjectsWithTag(CarWeapons.BulletTag);
        Assert.Single(fired);
        // The bullet must be one that has already flown, otherwise the hit below would prove
        // nothing about reuse.
        Assert.Contains(fired[0], seen);
        g.Host.RunFor(1f); // the car is some 70 m off: about half a second of flight
        // One hit in total, so none of the shots sent straight up earlier was counted as a hit.
        Assert.Equal(1, ears.hit);
        Assert.Equal(90, ai.GetComponent<CarStatus>()!.Ai_CarHealth);
    }

    [Fact]
    public void Hits_under_steady_fire_reuse_their_sparks_and_numbers_which_still_float_for_their_time()
    {
        using var g = new GameFixture();
        var (rig, weapon, ears) = Armed(g);
        var ai = rig.Starter.AI_car!;
        // High enough to outlast the whole burst at 10 health a hit; a destroyed car would end the
        // test early.
        ai.GetComponent<CarStatus>()!.Ai_CarHealth = 1_000_000;
        var ready = EngineObject.FindObjectsOfType<HitText>(includeInactive: true).Select(t => t.gameObject).ToHashSet();
        var made = new HashSet<GameObject>();
        int mostAtOnce = 0;
        float from = Time.time;
        while (Time.time - from < 2.5f)
        {
            // Aimed afresh in each frame, so that the shots keep hitting wherever the car has got
            // to.
            weapon._target = ai.transform.position;
            weapon.shoot();
            g.Host.RunFrames(1);
            var shown = EngineObject.FindObjectsOfType<HitText>();
            // by now the first numbers made have gone, and every one shown has been used before
            if (Time.time - from > 1.5f) mostAtOnce = Math.Max(mostAtOnce, shown.Count);
            foreach (var text in shown) made.Add(text.gameObject);
        }
        Assert.True(ears.hit >= 40, "too few hits: " + ears.hit);
        // each number floats for 0.7 s, so a dozen or more are up at once, and fewer are made than hits
        Assert.True(mostAtOnce >= 10, "hit numbers vanish too soon: at most " + mostAtOnce + " at once");
        Assert.True(made.Count < ears.hit, made.Count + " numbers made for " + ears.hit + " hits");
        Assert.Subset(ready, made); // all made ahead, at the level's load
        g.Host.RunFor(1f);
        // This search skips inactive objects, so it shows that no number is still up, while the
        // next check shows that they were switched off and not destroyed.
        Assert.Empty(EngineObject.FindObjectsOfType<HitText>());
        Assert.All(made, go => Assert.True(EngineObject.IsAlive(go)));
    }

    [Fact]
    public void A_rocket_weapon_draws_its_mode_again_after_every_rocket_and_after_fifty_bullets()
    {
        using var g = new GameFixture();
        var (rig, weapon, ears) = Armed(g, car: 3);
        rig.Release();
        Assert.True(weapon.has_rocket);
        Assert.Equal(3f, weapon.rocket_fire_rate);
        var modes = new HashSet<bool>();
        // Each round starts from a known seed, so the draws repeat from run to run. Twelve seeds
        // are enough for both modes to come up.
        for (int seed = 0; seed < 12; seed++)
        {
            Rng.Seed(seed);
            // Puts the weapon back to one rocket due now, whatever the previous round drew.
            weapon.fire_rocket_on = true;
            weapon.fire_rate = weapon.rocket_fire_rate;
            weapon.next_fire_time = -100f;
            weapon.number_of_fire = 0;
            weapon.shoot();
            Assert.Equal(0, weapon.number_of_fire); // one rocket, then a new draw
            // The rate has to follow the newly drawn mode: 3 s between rockets, or the simple rate
            // for bullets.
            Assert.Equal(weapon.fire_rocket_on ? 3f : weapon.simple_fire_rate, weapon.fire_rate);
            modes.Add(weapon.fire_rocket_on);
        }
        // A set of bool holds two values at most, so a count of 2 means that both modes were
        // drawn.
        Assert.Equal(2, modes.Count);
        Assert.Equal(12, ears.rockets);
        Assert.True(Count(CarWeapons.RocketTag) > 0);

        weapon.fire_rocket_on = false;
        weapon.fire_rate = weapon.simple_fire_rate;
        weapon.number_of_fire = 0;
        // No game time passes in this loop, so the fire time has to be put back before every shot.
        // The counter runs from 1 to 49, and the fiftieth shot below brings it back to 0 with a
        // new draw.
        for (int i = 1; i <= 49; i++) { weapon.next_fire_time = -100f; weapon.shoot(); Assert.Equal(i, weapon.number_of_fire); }
        weapon.next_fire_time = -100f;
        weapon.shoot();
        Assert.Equal(0, weapon.number_of_fire);
    }

    [Fact]
    public void A_shot_is_led_to_where_a_moving_car_will_be()
    {
        using var g = new GameFixture();
        var (_, weapon, _) = Armed(g);
        weapon._target = new Vector3(0, 0, 150);
        weapon._targetVelocity = new Vector3(0, 0, 30);
        // The flight time comes from the present distance, not from the meeting point: 150 units
        // at 150 a second is 1 s, in which the car covers 30 units, so the aim is 150 + 30 = 180.
        var aim = weapon.LeadPoint(Vector3.Zero);
        Assert.Equal(new Vector3(0, 0, 180), aim); // one second of flight at 150 m/s
    }

    [Fact]
    public void A_bullet_into_an_AI_car_with_10_health_destroys_it_leaving_an_explosion_a_wreck_and_hit_sparks()
    {
        using var g = new GameFixture();
        var (rig, weapon, ears) = Armed(g);
        var ai = rig.Starter.AI_car!;
        // Exactly what one bullet takes away, so a single hit must destroy the car.
        ai.GetComponent<CarStatus>()!.Ai_CarHealth = 10;
        var at = ai.transform.position;
        int renderersBefore = RenderRegistry.For(g.World).particles.Count;
        // one bullet from 12 m behind, aimed through the car
        var b = EngineObject.Instantiate(CarWeapons.Bullet, at - new Vector3(0, 0, 12), Quaternion.Identity);
        var mover = b.GetComponent<enemy_bullet_mover>()!;
        // The bullet was made without the weapon, so the test has to switch on its mover and give
        // it a target. The point lies 8 units past the car, which puts the car in the middle of
        // the flight.
        mover.enabled = true;
        mover.target = at + new Vector3(0, 0, 8);
        g.Host.RunFor(0.3f);

        Assert.False(EngineObject.IsAlive(ai));
        // A bullet made directly is destroyed after its hit, unlike the weapon's own shots, which
        // go back to wait.
        Assert.False(EngineObject.IsAlive(b));
        Assert.Equal(1, ears.hit);
        Assert.Equal(1, ears.explode);
        Assert.Equal(1, Count(RaceEffects.WreckTag));
        // The count rises for any new particle renderer, so this shows that something was added
        // but not which effect it was.
        Assert.True(RenderRegistry.For(g.World).particles.Count > renderersBefore, "no explosion, sparks or wreck smoke");
        Assert.NotNull(EngineObject.FindObjectOfType<HitText>());
    }

    [Fact]
    public void A_hit_lowers_health_and_flashes_the_AI_car_and_a_bullet_through_the_players_car_is_ignored()
    {
        using var g = new GameFixture();
        var (rig, _, ears) = Armed(g);
        var ai = rig.Starter.AI_car!;
        var status = ai.GetComponent<CarStatus>()!;
        // Flies from 6 units behind the player's car to 6 units in front of it, straight through.
        // If it counted as a hit, ears.hit below would be 2.
        var through = EngineObject.Instantiate(CarWeapons.Bullet, rig.Car.transform.position - new Vector3(0, 0, 6), Quaternion.Identity);
        var m1 = through.GetComponent<enemy_bullet_mover>()!;
        m1.enabled = true;
        m1.target = rig.Car.transform.position + new Vector3(0, 0, 6);
        var at = ai.transform.position;
        var hit = EngineObject.Instantiate(CarWeapons.Bullet, at - new Vector3(0, 0, 12), Quaternion.Identity);
        var m2 = hit.GetComponent<enemy_bullet_mover>()!;
        m2.enabled = true;
        m2.target = at + new Vector3(0, 0, 8);
        // Twelve units at 150 a second take 0.08 s, so the hit has happened, while the wait is
        // short enough to find the flash still at full brightness.
        g.Host.RunFor(0.15f);

        Assert.Equal(90, status.Ai_CarHealth);
        Assert.Equal(1, ears.hit);
        var flash = status.Hit_Effect!.GetComponent<SkinnedMeshRenderer>()!.material!;
        Assert.Equal(Shaders.Ghost, flash.shader);
        Assert.Equal(1.5f, flash.GetFloat("_Brightness"));
        g.Host.RunFor(0.6f);
        Assert.Equal(0f, flash.GetFloat("_Brightness"));
        Assert.False(EngineObject.IsAlive(through), "a shot that reached its point is cleared away");
    }

    [Fact]
    public void Slow_motion_toggles_and_ends_by_itself()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var slow = g.Find<SlowMotion>();
        g.Host.RunFrames(2);
        Assert.Equal(5f, slow.speed);

        slow.StartSlowMo(5f);
        g.Host.RunFrames(1);
        Assert.Equal(0.3f, Time.timeScale);
        Assert.True(SlowMotion.is_slowmo_in_process);
        // 0.2 s of slowed game time at speed 5: about two thirds of a real second
        g.Host.RunFor(0.5f);
        Assert.Equal(0.3f, Time.timeScale);
        g.Host.RunFor(0.3f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SlowMotion.is_slowmo_in_process);

        // a second switch while slowed ends it at once
        slow.StartSlowMo(5f);
        g.Host.RunFrames(1);
        slow.StartSlowMo(5f);
        g.Host.RunFrames(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SlowMotion.is_slowmo_in_process);
        _ = rig;
    }

    [Theory]
    [InlineData(1f, 0.3f)]   // racing: slowed
    [InlineData(0f, 0f)]     // paused: stays paused
    [InlineData(0.4f, 0.4f)] // the slowed finish stays slowed
    [InlineData(1.6f, 1.6f)] // a speed-up zone keeps its pace
    public void The_slow_motion_key_and_button_slow_only_a_race_at_its_normal_pace(float scale, float after)
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.HoldFire();
        rig.Release();
        var key = g.Find<SlowMotionKey>();
        // Set after Release, so that this is the scale in force when the key is pressed.
        Time.timeScale = scale;
        key.toggle_slow_motion();
        g.Host.RunFrames(1);
        Assert.Equal(after, Time.timeScale);
    }

    [Fact]
    public void A_crash_hands_the_view_to_the_shaking_camera_for_0_8_s()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        rig.HoldFire();
        rig.Release();
        var main = GameObject.FindWithTag("MainCamera")!;
        var shake = main.GetComponent<shake_Camera>()!;
        // a wall straight ahead, and the car flung at it
        var wall = new GameObject("wall") { layer = LayerMask.Props };
        wall.transform.position = rig.Car.transform.position + rig.Car.transform.forward * 14f + new Vector3(0, 1, 0);
        wall.transform.rotation = rig.Car.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 6, 2);
        // The near face of the wall is 13 units from the car's origin, so at 45 units a second the
        // crash comes within 0.3 s, far inside the 2 s limit.
        rig.Car.GetComponent<Rigidbody>()!.velocity = rig.Car.transform.forward * 45f;
        Assert.True(g.Host.RunUntil(() => shake.shaking, 2f), "the crash did not shake the camera");

        Assert.True(shake.shakingCam!.activeSelf);
        // Only the camera and listener components go off, not their object: shake_Camera sits on
        // the same object and has to keep running to hand the view back.
        Assert.False(main.GetComponent<Camera>()!.enabled);
        Assert.False(main.GetComponent<AudioListener>()!.enabled);
        Assert.True(shake.shakingCam.GetComponent<CameraShake>()!.enabled);
        g.Host.RunFor(0.9f);
        Assert.False(shake.shaking);
        Assert.False(shake.shakingCam.activeSelf);
        Assert.True(main.GetComponent<Camera>()!.enabled);
        Assert.True(main.GetComponent<AudioListener>()!.enabled);
    }

    [Fact]
    public void A_hit_text_lifts_by_its_offset_and_scatters_within_its_intensity_then_goes()
    {
        using var g = new GameFixture(startScene: "main_menu");
        g.Start();
        var parent = new GameObject("car");
        parent.transform.position = new Vector3(10, 0, 10);
        // Scatter and clip are drawn at random, so several texts are tried.
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("hit text");
            go.transform.SetParent(parent.transform, false);
            var anim = go.AddComponent<Animation>();
            var text = go.AddComponent<HitText>();
            // The draw must leave out the last clip in the list, whatever its name. A list in use
            // therefore needs one entry more than the clips meant to be seen.
            foreach (var name in new[] { "a", "b", "c", "never" })
            {
                var clip = new AnimationClip(name, 0.5f);
                anim.AddClip(clip);
                text.clips.Add(clip);
            }
            g.Host.RunFrames(2);
            // Local to the parent, so the parent's own place at (10, 0, 10) doesn't enter into the
            // offset.
            var d = go.transform.localPosition;
            Assert.InRange(d.X, -5f, 5f);
            Assert.Equal(500f, d.Y, 3);
            Assert.InRange(d.Z, -5f, 5f);
            Assert.False(anim.IsPlaying("never"));
            Assert.True(anim.isPlaying);
        }
        g.Host.RunFor(1.6f);
        Assert.Empty(parent.GetComponentsInChildren<HitText>());
    }

    [Fact]
    public void The_forward_shooter_sends_a_shot_every_frame_toward_1000_units_behind_from_the_origin()
    {
        using var g = new GameFixture(startScene: "main_menu");
        g.Start();
        var go = new GameObject("shooter");
        go.transform.position = new Vector3(50, 0, 0);
        go.transform.rotation = MathUtil.Yaw(90f); // facing +X: backward is −X
        var spawn = new GameObject("spawn");
        spawn.transform.position = new Vector3(50, 1, 0);
        var shooter = go.AddComponent<GoForwardDirection>();
        shooter.bullet = CarWeapons.Bullet;
        shooter.spawnPoint = spawn.transform;
        g.Host.RunFrames(4);
        var shots = EngineObject.FindObjectsOfType<enemy_bullet_mover>();
        // Four frames give four shots, or three if the first frame passes before the shooter
        // begins.
        Assert.InRange(shots.Count, 3, 4);
        foreach (var s in shots)
        {
            Assert.True(s.enabled);
            // The point is measured from the world's origin, not from the shooter: from x = 50 it
            // would be -950. The small tolerance takes up rounding in the 90 degree turn.
            Assert.True(Vector3.Distance(new Vector3(-1000, 0, 0), s.target) < 0.01f, "aimed at " + s.target);
        }
    }
}
