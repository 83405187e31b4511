using System.Numerics;

namespace Korvantis.Engine;

/// <summary>Static view of the running world's physics, for game code.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static PhysicsWorld W => PhysicsWorld.For(GameWorld.Require());

    /// <summary>Global gravity (scenes change it; the showroom uses (0, −15, 0)).</summary>
    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }

    private sealed class Values { public bool queriesHitTriggers = true; }

    /// <summary>Whether ray casts hit trigger colliders unless told otherwise.</summary>
    public static bool queriesHitTriggers
    {
        get => ClassWide<Values>.Current.queriesHitTriggers;
        set => ClassWide<Values>.Current.queriesHitTriggers = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>Whether colliders on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Whether a ray from <paramref name="origin"/> hits anything on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queriesHitTriggers);

    /// <summary>Whether a ray hits anything on <paramref name="layerMask"/>; the nearest hit comes back in <paramref name="hit"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, queriesHitTriggers);

    /// <summary>Whether a ray hits anything on <paramref name="layerMask"/>, triggers counted or not as asked; the nearest hit comes back in <paramref name="hit"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
}

/// <summary>The 32 physics layers and their names.</summary>
public static class LayerMask
{
    private static readonly string[] Names = DefaultNames();

    private static string[] DefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "Layer" + i;
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Car";
        n[9] = "Ground";
        n[10] = "Ramp";
        n[11] = "Zone";
        n[12] = "Props";
        n[13] = "CarZone";
        n[14] = "Projectile";
        n[16] = "CarSensor";
        return n;
    }

    /// <summary>The layer objects start on.</summary>
    public const int Default = 0;
    /// <summary>Car bodies, the player's and the AI's.</summary>
    public const int Car = 8;
    /// <summary>Road and terrain the wheels stand on.</summary>
    public const int Ground = 9;
    /// <summary>Ramps and kickers.</summary>
    public const int Ramp = 10;
    /// <summary>Trigger zones of a course (finish, fail, checkpoint, speed).</summary>
    public const int Zone = 11;
    /// <summary>Loose scenery that cars knock about.</summary>
    public const int Props = 12;
    /// <summary>Zones that cars carry with them to sense what is around.</summary>
    public const int CarSensor = 16;

    /// <summary>Zones a car carries with it (its weapon's targeting zone, the ahead and behind zones).</summary>
    public const int CarZone = 13;

    /// <summary>Bullets and rockets.</summary>
    public const int Projectile = 14;

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] : "";

    /// <summary>A mask with the named layers; unknown names are skipped with a log line.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning("no physics layer named \"" + n + "\""); continue; }
            mask |= 1 << l;
        }
        return mask;
    }
}
