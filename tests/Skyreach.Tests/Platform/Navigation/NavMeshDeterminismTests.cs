/*
 * Checks that a wandering crowd is repeatable for a given seed and that stepping it allocates no
 * memory once warm. Crowd fills a seeded stage with agents that each carry a Wanderer, and the
 * wanderers draw their goals from the shared Rng, so the number and order of draws are part of the
 * outcome. Hash then boils the final positions down to one number.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Navigation;

public class NavMeshDeterminismTests
{
    /// <summary>Walks to random points of the mesh whenever it has come to a halt, as people wander.</summary>
    private sealed class Wanderer : Behaviour
    {
        private NavMeshAgent agent = null!;
        private NavMeshTriangulation mesh = null!;

        public override void Start()
        {
            agent = GetComponent<NavMeshAgent>()!;
            mesh = NavMesh.CalculateTriangulation();
        }

        public override void Update()
        {
            // An agent still waiting for its path may look halted, so without the pending check it
            // could choose a new goal every frame.
            if (agent.pathPending || agent.desiredVelocity.Length() >= 0.1f) return;
            var lo = mesh.bounds.min;
            var hi = mesh.bounds.max;
            var p = new Vector3(Rng.Range(lo.X, hi.X), Rng.Range(lo.Y, hi.Y), Rng.Range(lo.Z, hi.Z));
            // The random point may fall inside the building, so it is moved to the mesh within 5
            // m. If nothing is found, the agent draws again next frame.
            if (NavMesh.SamplePosition(p, out var hit, 5f, 1)) agent.SetDestination(hit.position);
        }
    }

    private static NavStage Crowd(int people, int seed)
    {
        var stage = new NavStage(NavStage.PlazaWithBuilding(), seed: seed);
        for (var i = 0; i < people; i++)
        {
            // Rows of 12, 3 m apart, using integer division: P13 stands at x = -15, z = -15.
            var a = stage.Agent($"P{i}", new Vector3(-18 + i % 12 * 3f, NavStage.Kerb, -18 + i / 12 * 3f), speed: 1.5f, radius: 0.35f);
            a.gameObject.AddComponent<Wanderer>();
        }
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(12, 1, 0);
        hero.AddComponent<NavMeshObstacle>();
        return stage;
    }

    private static long Hash(NavStage stage)
    {
        var h = 17L;
        foreach (var a in Object.FindObjectsOfType<NavMeshAgent>())
        {
            var p = a.transform.position;
            // Hashing the raw bits makes even the smallest difference in position count. The
            // result also depends on the order in which the agents are found.
            h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
            h = h * 31 + BitConverter.SingleToInt32Bits(p.Z);
        }
        return h;
    }

    [Fact]
    public void The_same_seed_walks_the_same_crowd_the_same_way()
    {
        long Run(int seed)
        {
            using var stage = Crowd(40, seed);
            stage.Host.Step(900);
            return Hash(stage);
        }
        Assert.Equal(Run(5), Run(5));
        // A different seed must give a different result; otherwise a crowd that never moved would
        // pass the line above.
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void A_warm_crowd_of_eighty_allocates_nothing_per_frame()
    {
        using var stage = Crowd(80, 9);
        // Long enough for every buffer (queue, corners, neighbour lists) to reach its size.
        stage.Host.Step(900);
        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stage.Host.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, allocated);
        // The agent count makes sure that the zero was not measured on an empty stage.
        Assert.True(stage.System.requestsServedLastFrame >= 0 && stage.System.agentCount == 80);
    }
}
