/*
 * Tests the game_data singleton and the saved values behind its properties. Instance either adopts
 * the one component already placed in the scene or makes an object that outlives scene loads;
 * finding two, it logs an error, destroys both and makes a fresh one. The selected car picks which
 * upgrade keys are read from the store.
 */
using Korvantis.Engine;

namespace Korvantis.Tests.Core;

public class GameDataTests
{
    [Fact]
    public void Selected_car_defaults_to_1_and_upgrade_reads_never_create_keys()
    {
        using var g = new GameFixture();
        var data = game_data.Instance!;
        Assert.Equal(1, data.ist_weapon_no);
        Assert.Equal(1, g.Store.GetInt("weapon_sel_1"));
        Assert.Equal(1, data.ist_clipsize);
        Assert.Equal(1, data.ist_Nos);
        Assert.False(g.Store.HasKey("weapon_1_clipsize"));
        // Written behind the object's back: the next read must return 4, so the property may not
        // keep the earlier default.
        g.Store.SetInt("weapon_1_nos", 4);
        Assert.Equal(4, data.ist_Nos);
        data.ist_weapon_no = 3;
        Assert.Equal(3, g.Store.GetInt("weapon_sel_1"));
    }

    [Fact]
    public void Instance_made_on_demand_survives_scene_loads_and_keeps_the_mode()
    {
        using var g = new GameFixture();
        g.World.Scenes.Register("a", _ => { });
        g.World.Scenes.Register("b", _ => { });
        g.World.Scenes.Load("a");
        var data = game_data.Instance!;
        data.mode_is = 3;
        g.World.Scenes.Load("b");
        Assert.Same(data, game_data.Instance);
        Assert.Equal(3, game_data.Instance!.mode_is);
    }

    [Fact]
    public void One_placed_instance_is_adopted_and_renamed_two_are_destroyed()
    {
        using var g = new GameFixture();
        var placed = new GameObject("loadout").AddComponent<game_data>();
        Assert.Same(placed, game_data.Instance);
        Assert.Equal("game_data", placed.name);
        Assert.False(placed.gameObject.keepAcrossLoads);

        // Forgets the adopted component without destroying it, so the next read of Instance has to
        // search again and now finds two.
        game_data.Instance = null;
        placed.mode_is = 2;
        var second = new GameObject("another").AddComponent<game_data>();
        var fresh = game_data.Instance!;
        Assert.NotSame(placed, fresh);
        Assert.NotSame(second, fresh);
        // The placed one held 2, so 1 shows that no state was carried over.
        Assert.Equal(1, fresh.mode_is);
        Assert.True(fresh.gameObject.keepAcrossLoads);
        Assert.Equal(1, g.World.LogHistory.Count(LogLevel.Error, "it's a singleton!"));
        // Destruction is checked after a frame has run, not straight after the request.
        g.Host.RunFrames(1);
        Assert.False(placed.isAlive);
        Assert.False(second.isAlive);
        Assert.Same(fresh, game_data.Instance);
    }
}
