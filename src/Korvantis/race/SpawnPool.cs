using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// Spent objects of one template kept switched off and used again: a weapon's shots, and the sparks
/// and floating number a hit leaves. A weapon firing 25 shots a second would otherwise build a fresh
/// bullet, its meshes and its physics body for every one, and every hit its own effect.
/// Switched-off objects are not live objects, so counting shots by tag sees only those in flight.
/// </summary>
public sealed class SpawnPool
{
    // room for a weapon's busiest moment (about 20 hit numbers alive at once) without growing mid-fight
    private readonly Stack<GameObject> _idle = new(32);

    public SpawnPool(Template template) => Template = template;

    /// <summary>What the pool makes when none is idle.</summary>
    public Template Template { get; }

    /// <summary>Spent objects waiting to be used again.</summary>
    public int Idle => _idle.Count;

    /// <summary>An object at <paramref name="position"/> (under <paramref name="parent"/>, if given): a spent one switched on again, or a new one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (_idle.Count > 0)
        {
            var spent = _idle.Pop();
            if (!EngineObject.IsAlive(spent)) continue;
            var t = spent.transform;
            if (t.parent != parent) t.SetParent(parent, true);
            t.SetPositionAndRotation(position, rotation);
            spent.SetActive(true);
            return spent;
        }
        return Make(position, rotation, parent);
    }

    private GameObject Make(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var fresh = EngineObject.Instantiate(Template, position, rotation, parent);
        if (fresh.GetComponent<enemy_bullet_mover>() is { } mover) mover.pool = this;
        if (fresh.GetComponent<HitText>() is { } text) text.pool = this;
        return fresh;
    }

    /// <summary>
    /// Makes objects ahead, switched off, until <paramref name="count"/> wait (at a level's load, so the
    /// first seconds of a fight build nothing).
    /// </summary>
    public void Prewarm(int count, Transform? parent = null)
    {
        while (_idle.Count < count) Return(Make(Vector3.Zero, Quaternion.Identity, parent));
    }

    /// <summary>Switches a spent object off until it is taken again.</summary>
    public void Return(GameObject spent)
    {
        spent.SetActive(false);
        _idle.Push(spent);
    }

    /// <summary>Removes the spent objects (their owner is gone).</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            var spent = _idle.Pop();
            if (EngineObject.IsAlive(spent)) EngineObject.Destroy(spent);
        }
    }
}
