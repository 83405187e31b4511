using System.Numerics;
using Korvantis.Engine;

namespace Korvantis;

/// <summary>
/// A weapon's spent shots of one kind, kept switched off and fired again: a weapon firing 25 shots a
/// second would otherwise build a fresh bullet, its meshes and its physics body for every one.
/// Switched-off shots are not live objects, so counting shots by tag sees only those in flight.
/// </summary>
public sealed class ShotPool
{
    private readonly Template _template;
    private readonly Stack<GameObject> _idle = new();

    public ShotPool(Template template) => _template = template;

    /// <summary>Spent shots waiting to be fired again.</summary>
    public int Idle => _idle.Count;

    /// <summary>A shot at <paramref name="position"/>: a spent one switched on again, or a new one.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation)
    {
        while (_idle.Count > 0)
        {
            var shot = _idle.Pop();
            if (!EngineObject.IsAlive(shot)) continue;
            shot.transform.position = position;
            shot.transform.rotation = rotation;
            shot.SetActive(true);
            return shot;
        }
        var fresh = EngineObject.Instantiate(_template, position, rotation);
        if (fresh.GetComponent<enemy_bullet_mover>() is { } mover) mover.pool = this;
        return fresh;
    }

    /// <summary>Switches a spent shot off until it is fired again.</summary>
    public void Return(GameObject shot)
    {
        shot.SetActive(false);
        _idle.Push(shot);
    }

    /// <summary>Removes the spent shots (their weapon is gone).</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            var shot = _idle.Pop();
            if (EngineObject.IsAlive(shot)) EngineObject.Destroy(shot);
        }
    }
}
