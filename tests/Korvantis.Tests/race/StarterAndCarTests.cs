/*
 * Exercises the start of a race and the cars in it: ad requests over several level starts, damage
 * to an AI car and its place relative to the player, the player's delayed colliders, and the spawn
 * placer. Most tests put a RaceRig on a fresh GameFixture, act through scene loads, messages or
 * teleports, and then step the host so that triggers, timers and removals take effect.
 * PromotionProbe sits on the object tagged ads_obj and counts the fetches, while Requests reads
 * the interstitials recorded by the ad service.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform;
using Korvantis.Platform.Ads;

namespace Korvantis.Tests.Race;

/// <summary>Stands in for the promotion service on the ads object.</summary>
internal sealed class PromotionProbe : Component
{
    public int fetches;
    public void check_more_inst_images() => fetches++;
}

public class StarterAndCarTests
{
    /// <summary>
    /// The cast makes a test fail at once if any service other than the desktop one is installed,
    /// since the list of requests is read from that type.
    /// </summary>
    private static List<(string? network, bool canShowCustomInst)> Requests => ((DesktopAdMediation)PlatformServices.AdMediation).InterstitialRequests;

    [Fact]
    public void Level_starts_ask_an_interstitial_from_level_2_alternating_and_fetch_a_promotion_picture_every_second_start()
    {
        using var g = new GameFixture();
        var ads = new GameObject("ads") { tag = "ads_obj" };
        // Has to outlive the scene loads below, or the probe and its count would go with the first
        // scene.
        EngineObject.DontDestroyOnLoad(ads);
        var promo = ads.AddComponent<PromotionProbe>();

        // Building the rig is itself the first level start. It is level 1, so no interstitial is
        // asked for.
        new RaceRig(g, 1);
        Assert.Empty(Requests);
        Assert.Equal(0, promo.fetches);
        // With the rig's start the order is 1, 2, 3, 1: four starts, of which only the middle two
        // are at level 2 or above.
        var levels = new[] { 2, 3, 1 };
        foreach (int level in levels)
        {
            GameManager.level_no = level;
            g.World.Scenes.Load(RaceScene.Name);
            g.Host.RunFrames(2);
        }
        Assert.Equal(4, GameManager.level_start_count);
        Assert.Equal(2, promo.fetches); // at the 2nd and the 4th start
        // levels 2 and 3 only; the flag starts clear, so "velmora" comes first
        Assert.Equal(new (string?, bool)[] { (InGameGUI.NetworkFor("velmora"), false), (InGameGUI.NetworkFor("admob"), false) }, Requests);
    }

    [Fact]
    public void An_ai_car_hit_for_its_last_health_explodes_into_a_wreck_and_is_removed()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var ai = rig.Starter.AI_car!;
        var status = ai.GetComponent<CarStatus>()!;
        int explosions = 0, wrecks = 0;
        // Both templates are swapped for factories that count their calls, so each number is how
        // many objects were really built.
        status.Explosion = new Template("explosion", () => { explosions++; return new GameObject("explosion"); });
        status.Destroyed_Car = new Template("wreck", () => { wrecks++; return new GameObject("wreck"); });
        status.Ai_CarHealth = 20;

        ai.SendMessage("make_damage", 10);
        Assert.Equal(10, status.Ai_CarHealth);
        Assert.Equal(0, explosions);
        ai.SendMessage("make_damage", 10);
        // The frame lets the removal take effect before IsAlive is asked.
        g.Host.RunFrames(1);
        Assert.Equal(0, status.Ai_CarHealth);
        Assert.Equal(1, explosions);
        Assert.Equal(1, wrecks);
        Assert.False(EngineObject.IsAlive(ai));

        // the player's car takes no damage
        rig.Status.make_damage(10);
        Assert.Equal(100, rig.Status.Ai_CarHealth);
    }

    [Fact]
    public void An_ai_car_records_whether_it_is_ahead_of_the_player()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var ai = rig.Starter.AI_car!;
        var status = ai.GetComponent<CarStatus>()!;
        var rb = ai.GetComponent<Rigidbody>()!;
        // Kinematic, so that forces and gravity don't move the car and only the teleports bring it
        // into a zone.
        rb.isKinematic = true;
        var at = ai.transform.position;
        // The zones are 30 units apart and only 4 deep, so the car touches one at a time and each
        // teleport tests a single zone.
        RaceRig.Zone("playerFront", at + new Vector3(0, 0, 30), new Vector3(10, 10, 4));
        RaceRig.Zone("playerBack", at + new Vector3(0, 0, 60), new Vector3(10, 10, 4));
        rb.Teleport(at + new Vector3(0, 0, 30), Quaternion.Identity);
        g.Host.RunFrames(3);
        Assert.True(status.in_FrontOfPlayer);
        rb.Teleport(at + new Vector3(0, 0, 60), Quaternion.Identity);
        g.Host.RunFrames(3);
        Assert.False(status.in_FrontOfPlayer);
    }

    [Fact]
    public void The_player_cars_extra_colliders_come_on_3_seconds_after_it_is_created()
    {
        using var g = new GameFixture();
        var rig = new RaceRig(g, 1);
        var extra = rig.Status.colliders!;
        Assert.False(extra.activeSelf);
        // The two waits stand on either side of the limit: still off at 2.5 s, on at 3.1 s.
        g.Host.RunFor(2.5f);
        Assert.False(extra.activeSelf);
        g.Host.RunFor(0.6f);
        Assert.True(extra.activeSelf);
    }

    [Fact]
    public void The_spawn_placer_moves_the_player_and_the_flyer_and_says_what_is_missing()
    {
        using var g = new GameFixture();
        var start = new GameObject("start");
        start.transform.position = new Vector3(1, 2, 3);
        var player = new GameObject("player") { tag = "Player" };
        // built as a level would carry it, so its fields are set before it wakes
        EngineObject.Instantiate(new Template("placer", () =>
        {
            var go = new GameObject("placer");
            go.AddComponent<array_start_pos>().player_start_pos = start.transform;
            return go;
        }));
        // No frame has run since the Instantiate call, so the placer must have moved the player
        // while it was waking.
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        Assert.Equal(0, g.Store.GetInt("TankExplosives"));
        // A zero could also be the default for a missing key, so this proves that the value was
        // written.
        Assert.True(g.Store.HasKey("TankExplosives"));
        // Moved away again to show that the placer sets the position a second time in the next
        // frame, not just on waking.
        player.transform.position = Vector3.Zero;
        g.Host.RunFrames(1);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        // The messages are matched whole, letter for letter, so a change to the logged text has to
        // be made here too.
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message == "Flying Robot not fouund!");
        Assert.Contains(g.World.LogHistory.Lines, l => l.Message == "pos not fouund!");
    }
}
