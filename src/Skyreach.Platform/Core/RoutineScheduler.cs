/*
 * Keeps a stack of iterators for each coroutine, together with the wait its last yield asked for.
 * Start steps a routine at once up to its first wait; Run is then called with a point of the frame
 * and steps the routines whose wait that point ends. Advance does the stepping for both and turns
 * each yielded value into a stored wait. The stop methods only clear isRunning, and Run sweeps the
 * stopped entries out of the list at its end.
 */
using System.Collections;

namespace Skyreach.Platform.Core;

/// <summary>Steps the routines of one engine at the points of the frame their yields ask for.</summary>
internal sealed class RoutineScheduler(EngineLoop engine)
{
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// The snapshot Run walks, so a routine that starts another one can add to running without
    /// breaking the loop. It is shared by all calls, so Run must not be entered again from inside a
    /// step.
    /// </summary>
    private readonly List<Coroutine> stepping = new();

    /// <summary>
    /// Routines stopped since the last sweep are still counted.
    /// </summary>
    public int Count => running.Count;

    /// <summary>
    /// The code before the first wait runs inside this call, so the coroutine returned may already
    /// have finished.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            // Nothing runs on an inactive object.
            Log.Error($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive.");
            co.isRunning = false;
            return co;
        }
        // Listed before its first step, so a stop by owner made during that step finds it.
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// A routine that stops itself still runs on to its next yield; the flag is looked at only
    /// between steps.
    /// </summary>
    public void Stop(Coroutine co) => co.isRunning = false;

    /// <summary>
    /// Compares the iterator object itself, so the caller must pass the one it started; calling the
    /// iterator method again gives a new object that matches nothing.
    /// </summary>
    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in running)
            if (co.owner == owner && co.root == routine) co.isRunning = false;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (co.owner == owner) co.isRunning = false;
    }

    /// <summary>Stops every routine of the behaviours on one object (it was deactivated or destroyed).</summary>
    public void StopAllOn(GameObject go)
    {
        foreach (var co in running)
            if (co.owner.gameObject == go) co.isRunning = false;
    }

    /// <summary>Resumes the routines whose wait is over, for one point of the frame.</summary>
    public void Run(WaitKind point)
    {
        // Routines started during this pass are not in the snapshot and are first looked at by the
        // next Run.
        stepping.Clear();
        stepping.AddRange(running);
        var t = engine.TimeState;
        foreach (var co in stepping)
        {
            // A routine stepped earlier in this pass may have stopped this one.
            if (!co.isRunning) continue;
            if (!co.owner.gameObject.activeInHierarchy || co.owner.destroyed) { co.isRunning = false; continue; }
            // The fixed-step and end-of-frame points resume only their own waits; any other point
            // tests all the remaining kinds. A wait of 0.5 s yielded at time 2.0 ends at the first
            // such pass where time is at least 2.5.
            var due = point switch
            {
                WaitKind.FixedUpdate => co.wait == WaitKind.FixedUpdate,
                WaitKind.EndOfFrame => co.wait == WaitKind.EndOfFrame,
                _ => co.wait switch
                {
                    WaitKind.None => true,
                    WaitKind.NextFrame => t.frameCount > co.yieldFrame,
                    WaitKind.GameTime => t.time >= co.waitUntilTime,
                    WaitKind.RealTime => t.unscaledTime >= co.waitUntilTime,
                    WaitKind.Until => ((WaitUntil)co.waitObject!).condition(),
                    WaitKind.While => !((WaitWhile)co.waitObject!).condition(),
                    WaitKind.Async => ((AsyncOperation)co.waitObject!).isDone,
                    WaitKind.Routine => !((Coroutine)co.waitObject!).isRunning,
                    _ => false,
                },
            };
            if (due) Advance(co);
        }
        running.RemoveAll(c => !c.isRunning);
    }

    private void Advance(Coroutine co)
    {
        var t = engine.TimeState;
        // Goes round again, with no frame lost, while a yield is already satisfied or an iterator
        // was pushed or popped.
        while (co.isRunning)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole coroutine; the outer iterators
                // are not resumed.
                co.isRunning = false;
                engine.ReportException(e, co.owner);
                return;
            }
            if (!moved)
            {
                // The inner iterator is done, so the one that yielded it goes on in this same
                // call.
                co.stack.Pop();
                if (co.stack.Count == 0) { co.isRunning = false; return; }
                continue;
            }
            co.waitObject = null;
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    // Yielding in frame 10 resumes in frame 11 at the earliest, even if Run comes
                    // again within frame 10.
                    co.yieldFrame = t.frameCount;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameTime;
                    co.waitUntilTime = t.time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.RealTime;
                    co.waitUntilTime = t.unscaledTime + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedUpdate;
                    return;
                case WaitUntil u:
                    // Tested at once, so a condition that already holds costs no wait.
                    if (u.condition()) continue;
                    co.wait = WaitKind.Until;
                    co.waitObject = u;
                    return;
                case WaitWhile w:
                    if (!w.condition()) continue;
                    co.wait = WaitKind.While;
                    co.waitObject = w;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    co.wait = WaitKind.Async;
                    co.waitObject = op;
                    return;
                case Coroutine other:
                    if (!other.isRunning) continue;
                    co.wait = WaitKind.Routine;
                    co.waitObject = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as null does.
                    co.wait = WaitKind.NextFrame;
                    co.yieldFrame = t.frameCount;
                    return;
            }
        }
    }
}
