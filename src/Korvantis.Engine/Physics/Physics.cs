using System.Numerics;

namespace Korvantis.Engine;

/// <summary>Static view of the running world's physics, for game code.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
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

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queriesHitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.Raycast(origin, direction, out hit, maxDistance, layerMask, queriesHitTriggers);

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

    public const int Default = 0, Car = 8, Ground = 9, Ramp = 10, Zone = 11, Props = 12, CarSensor = 16;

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
