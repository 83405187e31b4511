using System.Numerics;

namespace Korvantis.Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed: game objects and components.
/// Destruction is deferred to the end of the frame; until then the object still counts as alive.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool isAlive => !destroyed;

    /// <summary>The "is alive" test: a null or destroyed object is not alive.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys after <paramref name="delaySeconds"/> of game time (0: at the end of this frame).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.destroyed) return;
        var world = GameWorld.Current ?? throw new InvalidOperationException("no running world");
        world.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Keeps a root object (and so its hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.keepAcrossLoads = true;

    /// <summary>Builds a copy of a template at a position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => template.Create(position, rotation, parent);

    /// <summary>Builds a copy of a template where the template places it.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => template.Create(null, null, parent);

    /// <summary>The first live component of type T in the running world (active ones only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => GameWorld.Require().FindObjectOfType<T>(includeInactive);

    /// <summary>Every live component of type T in the running world (active ones only unless asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        GameWorld.Require().FindObjectsOfType(list, includeInactive);
        return list;
    }
}
