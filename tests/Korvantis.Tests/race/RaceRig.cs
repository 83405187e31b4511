using System.Numerics;
using Korvantis.Engine;
using Korvantis.Platform.Vehicles;

namespace Korvantis.Tests.Race;

/// <summary>Counts the race end's voice and result messages where they arrive.</summary>
internal sealed class EndProbe : Component
{
    public int won, lost, ended;
    public void play_mission_accomplished() => won++;
    public void play_generic_mission_fail() => lost++;
    public void game_is_ended(bool status) => ended++;
}

/// <summary>The real race scene "2" on a level, with handles on its starter, the player's car and its parts.</summary>
internal sealed class RaceRig
{
    public RaceRig(GameFixture g, int level)
    {
        G = g;
        g.Options.Level = level;
        g.Start();
        g.Host.RunFrames(2);
        Probe = GameObject.FindWithTag("ingamegui")!.AddComponent<EndProbe>();
        GameObject.FindWithTag("interactive_sound")!.AddComponent<EndProbe>();
    }

    public GameFixture G { get; }
    public EndProbe Probe { get; }
    public game_starter Starter => GameObject.FindWithTag("gamestarter")!.GetComponent<game_starter>()!;
    public GameObject Car => Starter.Player_Car!;
    public CarStatus Status => Car.GetComponent<CarStatus>()!;
    public checkRamp Sensor => Status.checkRampCollider!.GetComponent<checkRamp>()!;
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;
    public InGameGUI Gui => GameObject.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
    public EndProbe Voice => GameObject.FindWithTag("interactive_sound")!.GetComponent<EndProbe>()!;

    /// <summary>Switches the player car's weapon off, for tests of the AI car's own driving.</summary>
    public void HoldFire()
    {
        foreach (var aim in Car.GetComponentsInChildren<checkAI>()) aim.enabled = false;
    }

    /// <summary>Start control, lead-in and countdown: runs until the player's car is released.</summary>
    public void Release()
    {
        Starter.start_the_game();
        Assert.True(G.Host.RunUntil(() => game_starter.is_Race_Begin, 8f), "the race never started");
    }

    /// <summary>Holds the car still high above the course (kinematic, so it stays where it is put).</summary>
    public void HoldInTheAir(float height = 25f)
    {
        var rb = Vehicle.body!;
        rb.isKinematic = true;
        rb.Teleport(Starter.Level_Script!.player_start_pos!.position + new Vector3(0, height, 0), Quaternion.Identity);
        G.Host.RunFrames(3);
    }

    /// <summary>Puts the car back on the start, driving normally again.</summary>
    public void PutOnTheGround()
    {
        var rb = Vehicle.body!;
        rb.Teleport(Starter.Level_Script!.player_start_pos!.position, Quaternion.Identity);
        rb.isKinematic = false;
        rb.velocity = Vector3.Zero;
    }

    /// <summary>A trigger zone with a tag at a place (added to the scene as the level would have it).</summary>
    public static GameObject Zone(string tag, Vector3 at, Vector3 size, int layer = LayerMask.Zone)
    {
        var z = new GameObject(tag + " test zone") { tag = tag, layer = layer };
        z.transform.position = at;
        var c = z.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        return z;
    }
}
