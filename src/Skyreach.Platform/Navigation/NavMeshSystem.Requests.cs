/*
 * Path requests wait in a ring buffer and are searched under a per-frame budget of expansions.
 * ServeRequests takes one with StartNext, steps its search and hands the result over in
 * FinishActive; a search that outlasts the budget stays active and resumes next frame. A request
 * is known by its agent and serial together, so one that was superseded, or whose agent left the
 * system, is discarded at the head of the queue or on completion.
 */
namespace Skyreach.Platform.Navigation;

public sealed partial class NavMeshSystem
{
    // Requests are served first come, first served, by a query of their own so a paused search survives the
    // synchronous queries behaviours make in between.
    private readonly NavMeshQuery served = new();
    /// <summary>
    /// Waiting entries fill queueCount slots from queueHead, wrapping at the end; queueSerials runs
    /// parallel and must be moved with it.
    /// </summary>
    private NavMeshAgent?[] queue = new NavMeshAgent?[64];
    private int[] queueSerials = new int[64];
    private int queueHead;
    private int queueCount;
    private NavMeshAgent? activeAgent;
    private int activeSerial;
    private int activeDestinationVersion;

    internal void Enqueue(NavMeshAgent agent)
    {
        if (queueCount == queue.Length)
        {
            // Growing unrolls the ring so the head lands at 0: with 64 slots and the head at 60,
            // entry 5 moves from slot 1 to slot 5.
            var bigger = new NavMeshAgent?[queue.Length * 2];
            var serials = new int[queue.Length * 2];
            for (var i = 0; i < queueCount; i++)
            {
                bigger[i] = queue[(queueHead + i) % queue.Length];
                serials[i] = queueSerials[(queueHead + i) % queue.Length];
            }
            queue = bigger;
            queueSerials = serials;
            queueHead = 0;
        }
        var at = (queueHead + queueCount) % queue.Length;
        queue[at] = agent;
        // The serial is copied now, so a later change of the agent's own makes this entry stale
        // without a search through the queue.
        queueSerials[at] = agent.requestSerial;
        queueCount++;
    }

    private void CancelRequests()
    {
        for (var i = 0; i < queueCount; i++)
        {
            var at = (queueHead + i) % queue.Length;
            queue[at]?.OnRequestDropped(queueSerials[at]);
            queue[at] = null;
        }
        queueCount = 0;
        queueHead = 0;
        activeAgent?.OnRequestDropped(activeSerial);
        activeAgent = null;
        served.Cancel();
    }

    private void ServeRequests()
    {
        iterationsLastFrame = 0;
        requestsServedLastFrame = 0;
        if (data is null) return;
        // A setting of zero or less still leaves one expansion, so the queue keeps moving.
        var budget = Math.Max(1, pathfindingIterationsPerFrame);
        while (budget > 0)
        {
            if (activeAgent is null)
            {
                if (!StartNext()) break;
                // Every request costs at least one expansion, so a frame never serves more than the budget.
                budget--;
                iterationsLastFrame++;
                // StartNext answered this request without a search, so there is nothing to step.
                if (activeAgent is null) continue;
            }
            var used = served.Step(budget);
            budget -= used;
            iterationsLastFrame += used;
            if (served.Searching) break;
            FinishActive();
        }
    }

    /// <summary>Takes the next live request and starts its search; an agent whose target is off the mesh is answered at once.</summary>
    private bool StartNext()
    {
        while (queueCount > 0)
        {
            var agent = queue[queueHead];
            var serial = queueSerials[queueHead];
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            // Stale entries are skipped inside the loop and cost no budget.
            if (agent is null || agent.requestSerial != serial || agent.systemIndex < 0) continue;
            if (!agent.TryBeginRequest(served, out var startPoly, out var start, out var endPoly, out var end))
            {
                requestsServedLastFrame++;
                return true;
            }
            served.BeginPath(startPoly, start, endPoly, end, agent.areaMask, areaCosts);
            activeAgent = agent;
            activeSerial = serial;
            activeDestinationVersion = agent.destinationVersion;
            return true;
        }
        return false;
    }

    private void FinishActive()
    {
        var agent = activeAgent!;
        activeAgent = null;
        requestsServedLastFrame++;
        // A stale result still counted as served above, but its agent is not called.
        if (agent.requestSerial != activeSerial || agent.systemIndex < 0) return;
        agent.OnPathServed(served, activeDestinationVersion);
    }
}
