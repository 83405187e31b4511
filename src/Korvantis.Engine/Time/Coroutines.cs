using System.Collections;

namespace Korvantis.Engine;

/// <summary>Base of the things a coroutine can wait for.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(GameWorld world);
    internal virtual void Begin(GameWorld world) { }
}

/// <summary>Waits a number of seconds of game time (scaled by the time scale; never ends at scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    /// <summary>Waits <paramref name="seconds"/> of game time (frozen while the time scale is 0).</summary>
    public WaitForSeconds(float seconds) => _seconds = seconds;
    internal override void Begin(GameWorld world) => _until = world.Time.timeAsDouble + _seconds;
    internal override bool KeepWaiting(GameWorld world) => world.Time.timeAsDouble + 1e-9 < _until;
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _seconds;
    private double _until;
    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds) => _seconds = seconds;
    internal override void Begin(GameWorld world) => _until = world.Time.realtimeAsDouble + _seconds;
    internal override bool KeepWaiting(GameWorld world) => world.Time.realtimeAsDouble + 1e-9 < _until;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    /// <summary>Waits until <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitUntil(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(GameWorld world) => !_condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    /// <summary>Waits while <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitWhile(Func<bool> condition) => _condition = condition;
    internal override bool KeepWaiting(GameWorld world) => _condition();
}

/// <summary>
/// A wait defined outside the engine (a download, a platform operation): the routine waits while
/// <see cref="keepWaiting"/> is true, checked once per frame.
/// </summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>Whether to wait another frame.</summary>
    public abstract bool keepWaiting { get; }
    internal override bool KeepWaiting(GameWorld world) => keepWaiting;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component Owner;
    internal YieldInstruction? Waiting;
    internal int LastStepFrame;
    internal bool Finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>Whether the coroutine is still running.</summary>
    public bool isRunning => !Finished;
    internal override bool KeepWaiting(GameWorld world) => !Finished;
}

/// <summary>
/// Runs coroutines: a routine runs to its first wait when started, then continues once per frame after
/// Update. Yielding null waits for the next frame; yielding another routine (an enumerator) runs it to
/// its end first. Deactivating or destroying the owner's object stops its routines.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameWorld _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(GameWorld world) => _world = world;

    /// <summary>Coroutines running now.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Log.Error("Coroutine couldn't be started because the game object '" + owner.name + "' is inactive!");
            co.Finished = true;
            return co;
        }
        _running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.Finished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.Finished = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.gameObjectOrNull == go) co.Finished = true;
    }

    internal void Run()
    {
        int frame = _world.Time.frameCount;
        // Routines started during this pass run their first step at once and are not stepped again.
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Finished || co.LastStepFrame == frame) continue;
            if (co.Waiting is not null && co.Waiting.KeepWaiting(_world)) continue;
            Step(co);
        }
        _running.RemoveAll(static c => c.Finished);
    }

    // Out of the switch below: a lambda there would capture from the switch's shared scope, and its
    // closure would be made at every step of every routine, waiting or not.
    private static WaitUntil UntilDone(AsyncOperation op) => new(() => op.isDone);

    private void Step(Coroutine co)
    {
        co.LastStepFrame = _world.Time.frameCount;
        co.Waiting = null;
        while (!co.Finished)
        {
            if (co.Owner.destroyed || !co.Owner.gameObject.activeInHierarchy) { co.Finished = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(co.Owner, e);
                co.Finished = true;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.Finished = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // next frame
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    wait.Begin(_world);
                    if (!wait.KeepWaiting(_world) && wait is not WaitForSeconds and not WaitForSecondsRealtime)
                        continue; // already satisfied: carry on in this frame
                    co.Waiting = wait;
                    return;
                case AsyncOperation op:
                    co.Waiting = UntilDone(op);
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
