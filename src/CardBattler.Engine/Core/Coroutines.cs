/*
 * Runs iterator methods as routines spread over frames. Start takes the first step at once, and
 * GameHost then calls Tick each frame to resume the routines whose wait is over. Step advances the
 * top enumerator of a routine's stack and stores what it yielded in Waiting, which Ready judges on
 * later frames. A routine ends when it runs out, throws, is stopped, or is stepped while its owner
 * is destroyed or inactive; IsDone then releases any routine waiting on it.
 */
using System.Collections;

namespace CardBattler.Engine.Core;

/// <summary>A yield that keeps the routine waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits in game time. Immutable, so one instance can be reused by many routines.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits in real time, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

public sealed class WaitUntil : IYieldInstruction
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    /// <summary>
    /// Step stores the instruction without asking it, so even a condition that already holds is
    /// first tested on a later frame.
    /// </summary>
    public bool KeepWaiting => !condition();
}

/// <summary>A running routine. Yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost enumerator is on top; the ones below are paused until it finishes.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    /// <summary>
    /// The last yielded value; null means the routine may resume on the next frame.
    /// </summary>
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitRealtime;
    internal long LastStepFrame;

    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

internal sealed class CoroutineRunner
{
    readonly List<Coroutine> running = new();
    /// <summary>
    /// Tick walks this copy because a step can start or stop routines and so change the running
    /// list.
    /// </summary>
    readonly List<Coroutine> snapshot = new();

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.GameObject.Name}' is inactive!");
            // Returned already done and never listed, so a routine that yields it does not hang.
            co.IsDone = true;
            return co;
        }
        // Listed before the first step, so that a routine ending within that step can be removed
        // again.
        running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        // The flag matters as well as the removal: Tick's snapshot or a Step in progress may still
        // hold this routine.
        co.IsDone = true;
        running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsDone = true;
                running.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        foreach (var c in running) c.IsDone = true;
        running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started or stepped this frame wait for the next.</summary>
    public void Tick()
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone) continue;
            if (co.LastStepFrame == Time.FrameCount) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
    }

    static bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                double now = co.WaitRealtime ? Time.RealTimeSinceStart : Time.TimeSinceStart;
                // The tolerance absorbs rounding in the summed clock: a wait of 0.5 begun at 2.0
                // ends on the first tick at 2.5, even if the sum falls a hair short.
                return now >= co.WaitUntilTime - 1e-9;
            case Coroutine other: return other.IsDone;
            case IYieldInstruction y: return !y.KeepWaiting;
            default: return true;
        }
    }

    void Step(Coroutine co)
    {
        co.LastStepFrame = Time.FrameCount;
        co.Waiting = null;
        while (true)
        {
            if (co.IsDone) return;
            // Being inactive ends the routine for good; it does not resume when the owner is
            // activated again.
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"{co.Owner.GetType().Name} routine failed: {e}");
                Stop(co);
                return;
            }
            // The routine's own code may have stopped it during MoveNext, so its yielded value is
            // dropped.
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsDone = true;
                    running.Remove(co);
                    return;
                }
                // The enumerator that yielded the finished one carries on in the same frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                // A nested enumerator is entered at once, without losing a frame.
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = w;
                    co.WaitRealtime = false;
                    co.WaitUntilTime = Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    co.Waiting = wr;
                    co.WaitRealtime = true;
                    co.WaitUntilTime = Time.RealTimeSinceStart + wr.Seconds;
                    return;
                default:
                    co.Waiting = y;
                    return;
            }
        }
    }
}
