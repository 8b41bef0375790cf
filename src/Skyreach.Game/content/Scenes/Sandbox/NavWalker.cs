/*
 * Sends a navigation agent to one end point, waits there for the pause, then sends it to the
 * other, flipping a flag at each turn.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Walks its agent to and fro between two points, turning back a moment after it arrives.</summary>
public sealed class NavWalker : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float pause = 1f;

    private NavMeshAgent? agent;
    private bool outward = true;
    private float waited;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        agent?.SetDestination(to);
    }

    public override void Update()
    {
        // Time counts towards the pause only once the path is ready and the agent is within 0.05
        // of its stopping distance.
        if (agent is null || agent.pathPending || agent.remainingDistance > agent.stoppingDistance + 0.05f) return;
        waited += Time.deltaTime;
        if (waited < pause) return;
        waited = 0f;
        outward = !outward;
        agent.SetDestination(outward ? to : from);
    }
}
