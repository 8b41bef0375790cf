/*
 * Runs agents on small baked plazas, some with a building in the middle, and checks how they plan,
 * walk, stop and share the path budget. SetDestination places a request, a later host step serves
 * it in the navigation phase, and the agent then walks along its path frame by frame. So most
 * tests set a destination, step the host and look at the agent's state. NavStage supplies the
 * host, the mesh data and the navigation system. In the tests with a moving body, the agent sits
 * on a child object and FollowMotor moves the parent, recording how far the two drift apart.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;

namespace Skyreach.Tests.Platform.Navigation;

public class NavMeshAgentTests
{
    /// <summary>A stand-in for a character's motor: moves its body by a share of its child agent's desired velocity.</summary>
    private sealed class FollowMotor : Behaviour
    {
        public NavMeshAgent agent = null!;
        public float share = 0.5f;
        /// <summary>
        /// The widest gap seen, in plan, between the agent's simulated position and the body.
        /// </summary>
        public float maxLead;

        /// <summary>
        /// The deepest the body has been inside the building: positive means inside, negative
        /// outside. It starts at MinValue so that the first frame's measure replaces it.
        /// </summary>
        public float maxInside = float.MinValue;
        private bool wasOnMesh = true;

        public override void Update()
        {
            // Moving the parent also carries the child agent's transform along, so the agent has
            // to allow for a body that covers just a share of the velocity it asks for.
            transform.position += agent.desiredVelocity * share * Time.deltaTime;
            var p = transform.position;
            // Cutting a corner, the body may stray off the mesh into the margin round a building; there, and the
            // frame it steps back on, the agent can come no nearer than the mesh's edge.
            var onMesh = NavMesh.SamplePosition(p, out _, 0.01f, NavMesh.AllAreas);
            if (onMesh && wasOnMesh) maxLead = MathF.Max(maxLead, NavStage.Plan(agent.nextPosition, p));
            wasOnMesh = onMesh;
            // The footprint is |X| < 5 and |Z| < 10, and the smaller margin is the depth. At X 4,
            // Z -7 the margins are 1 and 3, so the body is 1 m inside; at X -6, Z 0 they are -1
            // and 10, so it is 1 m outside.
            maxInside = MathF.Max(maxInside, MathF.Min(5f - MathF.Abs(p.X), 10f - MathF.Abs(p.Z)));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_walks_to_its_destination_and_stops_within_the_stopping_distance(float stoppingDistance)
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", new Vector3(-15, NavStage.Kerb, -12));
        agent.stoppingDistance = stoppingDistance;
        var goal = new Vector3(12, NavStage.Kerb, 10);
        Assert.True(agent.SetDestination(goal));
        // SetDestination does no planning itself on this first call; the path stays pending until
        // a host step.
        Assert.True(agent.pathPending);

        // Served in the frame's navigation step; from then on the agent walks at up to its speed.
        stage.Host.Step();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // Nothing stands on this plaza, so the path is a straight line of about 34.8 m. The
        // tolerance leaves room for what the agent walks in this same frame.
        Assert.Equal(Vector3.Distance(agent.transform.position, goal), agent.remainingDistance, 0.1f);

        // Both velocities are checked, the wanted one and the actual one, so the agent has really
        // come to rest before its distance is measured.
        var arrived = stage.Host.Until(() => agent.desiredVelocity == Vector3.Zero && agent.velocity.Length() < 0.01f, 1200);
        Assert.True(arrived, "the agent comes to a halt");
        var left = NavStage.Plan(agent.transform.position, goal);
        // For a stopping distance of 2 this allows 1.85 to 2.05 m. For 0 the lower end is held at
        // 0, since a distance cannot be negative.
        Assert.InRange(left, MathF.Max(0f, stoppingDistance - 0.15f), stoppingDistance + 0.05f);
        Assert.True(agent.remainingDistance <= stoppingDistance + 0.01f);
        Assert.Equal(NavStage.Kerb, agent.transform.position.Y, 1e-4f);
        // About 35 m at 2 m/s: it took no more than a little over the walking time.
        Assert.True(stage.Host.Frame < 60 * 22, $"took {stage.Host.Frame} frames");
    }

    [Fact]
    public void An_agent_walks_round_a_building_without_entering_its_footprint()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        // The straight line from here to the goal runs through the building, so the agent can
        // arrive only by a detour.
        var agent = stage.Agent("Walker", new Vector3(-1, NavStage.Kerb, -15), speed: 3f);
        agent.SetDestination(new Vector3(0, NavStage.Kerb, 15));
        var closest = float.MaxValue;
        // The pending check keeps the loop going before the first step, when there is no path yet
        // to measure. The cap of 900 frames ends the loop if the agent gets stuck.
        for (var f = 0; f < 900 && (agent.pathPending || agent.remainingDistance > 0.01f); f++)
        {
            stage.Host.Step();
            var p = agent.transform.position;
            Assert.False(MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 10f, $"frame {f}: the agent stands at {p}, in the building");
            closest = MathF.Min(closest, NavStage.Plan(p, new Vector3(0, 0, 15)));
        }
        Assert.True(closest < 0.05f, "the agent got there");
    }

    [Fact]
    public void Eighty_requests_in_one_frame_are_served_over_several_frames_within_the_budget_and_none_is_lost()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        const int budget = 40;
        NavMesh.pathfindingIterationsPerFrame = budget;
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 80; i++)
        {
            // The agents start in a grid of ten columns and eight rows beside and before the
            // building. Integer division gives the row: i = 37 is column 7, row 3, so X is -9.6
            // and Z is -14.4.
            var a = stage.Agent($"A{i}", new Vector3(-18 + i % 10 * 1.2f, NavStage.Kerb, -18 + i / 10 * 1.2f));
            agents.Add(a);
        }
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(0, NavStage.Kerb, 18)));
        Assert.All(agents, a => Assert.True(a.pathPending));
        Assert.Equal(80, stage.System.pendingRequests);

        var frames = 0;
        var served = 0;
        // The cap of 200 frames turns a lost request into a failed test instead of an endless
        // loop.
        while (agents.Any(a => a.pathPending) && frames < 200)
        {
            stage.Host.Step();
            frames++;
            // The lower bound of 1 demands some progress in each frame while requests wait; the
            // upper one holds the budget.
            Assert.InRange(stage.System.iterationsLastFrame, 1, budget);
            served += stage.System.requestsServedLastFrame;
        }
        // Each path round the building takes a few expansions; 80 of them cannot fit in one frame's 40.
        Assert.True(frames > 4, $"served in {frames} frames");
        // The sum over the frames must be exactly 80: fewer would mean a lost request, more would
        // mean one served twice.
        Assert.Equal(80, served);
        Assert.All(agents, a =>
        {
            Assert.True(a.hasPath);
            Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        });
        Assert.Equal(0, stage.System.pendingRequests);
    }

    [Fact]
    public void A_destination_changed_while_waiting_replaces_the_request_instead_of_queueing_another()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 0));
        agent.SetDestination(new Vector3(-10, 0, 5));
        Assert.Equal(1, stage.System.pendingRequests);
        stage.Host.Step();
        // The later destination wins, and its height of 0 has been moved onto the mesh at kerb
        // height.
        Assert.Equal(new Vector3(-10, NavStage.Kerb, 5), agent.destination);
    }

    [Fact]
    public void A_chased_target_that_moves_within_the_last_polygon_is_followed_without_a_new_request()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Chaser", new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        // The first request has to be served before the chase starts, because there must be a path
        // whose end can be moved.
        stage.Host.Step();
        for (var f = 0; f < 30; f++)
        {
            agent.SetDestination(new Vector3(10, 0, f * 0.2f));
            // Checked before the step, so it shows that SetDestination moved the end of the path
            // within the call. The last pass has f = 29, which gives the final Z of 5.8.
            Assert.False(agent.pathPending);
            stage.Host.Step();
        }
        Assert.Equal(new Vector3(10, NavStage.Kerb, 5.8f), agent.destination);
    }

    [Fact]
    public void A_child_agent_that_moves_its_own_transform_waits_for_a_slower_body_rather_than_run_off()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        var body = new GameObject("Person");
        body.transform.position = new Vector3(-2, NavStage.Kerb, -16);
        var child = new GameObject("Agent");
        // With false the child keeps its local position, so it sits on the body. The body is
        // already on the mesh when the agent is added below.
        child.transform.SetParent(body.transform, false);
        var agent = child.AddComponent<NavMeshAgent>();
        agent.radius = 0.4f;
        agent.updateRotation = false;
        // The motor keeps its default share of 0.5, so the body covers half the velocity asked for
        // and would fall steadily behind an agent that did not wait.
        var motor = body.AddComponent<FollowMotor>();
        motor.agent = agent;
        var goal = new Vector3(0, NavStage.Kerb, 16);
        agent.SetDestination(goal);

        Assert.True(stage.Host.Until(() => !agent.pathPending && agent.remainingDistance <= 0.01f, 3000), "the body and its agent arrive");
        // At most 10 cm ahead, measured after the body's own step, which may add a frame's walk (3 cm).
        Assert.True(motor.maxLead <= 0.1f + 0.05f, $"the agent led its body by {motor.maxLead} m");
        Assert.True(motor.maxInside < 0f, $"the body went {motor.maxInside} m into the building");
        // The agent stops at the goal and the body may trail it by up to the allowed lead of 10
        // cm, so the body is held to that and not to the agent's own precision.
        Assert.True(NavStage.Plan(body.transform.position, goal) <= 0.1f + 0.01f);
    }

    [Fact]
    public void With_position_updates_off_the_agent_follows_the_body_that_other_code_moves()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        var body = new GameObject("Person");
        body.transform.position = new Vector3(-2, NavStage.Kerb, -16);
        var child = new GameObject("Agent");
        child.transform.SetParent(body.transform, false);
        var agent = child.AddComponent<NavMeshAgent>();
        // The agent still simulates its walk and reports it through nextPosition and
        // desiredVelocity, but leaves its transform to the parent.
        agent.updatePosition = false;
        agent.updateRotation = false;
        var motor = body.AddComponent<FollowMotor>();
        motor.agent = agent;
        motor.share = 0.8f;
        agent.SetDestination(new Vector3(0, NavStage.Kerb, 16));

        stage.Host.Step(60);
        // The agent never moved its own transform: it sits where its parent carries it.
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.True(motor.maxLead <= 0.1f + 0.05f, $"the simulated position ran {motor.maxLead} m ahead");
        // The body started at Z -16, so this asks for more than 2 m in 60 frames. Without it, an
        // agent that stood still would pass the two checks above.
        Assert.True(body.transform.position.Z > -14f, "the body walked on");

        // Other code carries the body a long way (a teleport): the agent takes up its place there.
        body.transform.position = new Vector3(15, NavStage.Kerb, 15);
        stage.Host.Step();
        Assert.True(NavStage.Plan(agent.nextPosition, body.transform.position) <= 0.1f + 0.01f);
        // No new destination is given after the teleport, so the agent must keep the old goal and
        // find its way there from the new place.
        Assert.True(stage.Host.Until(() => !agent.pathPending && agent.remainingDistance <= 0.01f, 3000));
        Assert.True(NavStage.Plan(body.transform.position, new Vector3(0, 0, 16)) <= 0.1f + 0.01f);
    }

    [Fact]
    public void An_agent_whose_transform_is_moved_by_other_code_walks_on_from_there()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        stage.Host.Step(30);
        agent.transform.position = new Vector3(0, 0, 8);
        stage.Host.Step();
        // The tolerance covers the step the agent may take in this frame. A return to its old path
        // would leave it several metres away.
        Assert.True(NavStage.Plan(agent.transform.position, new Vector3(0, 0, 8)) < 0.1f, "it does not snap back");
        Assert.True(stage.Host.Until(() => agent.remainingDistance <= 0.01f, 900));
        Assert.True(NavStage.Plan(agent.transform.position, new Vector3(10, 0, 0)) < 0.05f);
    }

    [Fact]
    public void Warp_and_ResetPath_drop_the_path_and_a_stopped_agent_holds_still()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        stage.Host.Step(20);
        agent.isStopped = true;
        // The agent gets 60 frames to lose its speed before its place is noted; after that it must
        // not move at all, so the positions are compared exactly.
        stage.Host.Step(60);
        var held = agent.transform.position;
        stage.Host.Step(10);
        Assert.Equal(held, agent.transform.position);
        // Stopping is a pause: the path is kept, unlike after Warp or ResetPath.
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        // The point lies above the ground, and the agent is put on the mesh below it at kerb
        // height.
        Assert.True(agent.Warp(new Vector3(5, 1.5f, 5)));
        Assert.Equal(new Vector3(5, NavStage.Kerb, 5), agent.transform.position);
        Assert.False(agent.hasPath);
        // This point is far off the mesh, so the warp is refused and the agent stays at (5, 5), as
        // the last line of the test confirms.
        Assert.False(agent.Warp(new Vector3(80, 0, 0)));

        agent.SetDestination(new Vector3(-5, 0, 5));
        // The request is withdrawn before a step could serve it, and the 30 frames that follow
        // show that it does not come back.
        agent.ResetPath();
        Assert.False(agent.pathPending);
        stage.Host.Step(30);
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(5, NavStage.Kerb, 5), agent.transform.position);
    }

    [Fact]
    public void A_disabled_or_destroyed_agent_asks_for_nothing_and_leaves_the_queue_to_the_others()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var gone = stage.Agent("Gone", new Vector3(-5, 0, 0));
        var off = stage.Agent("Off", new Vector3(0, 0, 0));
        var other = stage.Agent("Other", new Vector3(5, 0, 0));
        gone.SetDestination(new Vector3(-5, 0, 10));
        off.SetDestination(new Vector3(0, 0, 10));
        other.SetDestination(new Vector3(5, 0, 10));
        // Both agents drop out with requests still waiting, one by destruction and one by being
        // disabled, before any step has served them. The one step below must then serve the third
        // agent and leave the queue empty.
        Object.DestroyImmediate(gone.gameObject);
        off.enabled = false;
        Assert.False(off.pathPending);
        Assert.False(off.SetDestination(new Vector3(0, 0, -10)));
        stage.Host.Step();
        Assert.True(other.hasPath);
        Assert.False(off.hasPath);
        Assert.Equal(1, stage.System.agentCount);
        Assert.Equal(0, stage.System.pendingRequests);
    }

    [Fact]
    public void An_agent_off_the_mesh_cannot_plan_until_it_stands_on_it()
    {
        using var stage = new NavStage(NavStage.Plaza(10f));
        var agent = stage.Agent("Lost", new Vector3(30, 0, 0));
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        agent.transform.position = new Vector3(9, 0.5f, 0);
        // The agent finds its place on the mesh within this call, with no step since it was moved.
        // The point is 0.5 above the ground, so an exact height is not needed.
        Assert.True(agent.SetDestination(Vector3.Zero));
        Assert.True(agent.isOnNavMesh);
    }

    [Fact]
    public void A_destination_on_a_roof_is_reached_at_the_foot_of_the_building()
    {
        using var stage = new NavStage(NavStage.PlazaWithBuilding());
        var agent = stage.Agent("Chaser", new Vector3(-12, NavStage.Kerb, 0), speed: 4f);
        agent.SetDestination(new Vector3(-3, 40f, 0));
        stage.Host.Step();
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        // The goal lies inside the footprint, 2 m from the side at X -5, which is the nearest
        // edge. The mesh ends 0.3 m outside the wall, hence -5.3; the height of 40 does not count
        // against it.
        Assert.Equal(new Vector3(-5.3f, NavStage.Kerb, 0), agent.destination);
    }

    [Fact]
    public void A_new_scene_drops_the_mesh_and_agents_kept_across_it_lose_their_place()
    {
        var build = new BuildSettings();
        build.Add(0, "Empty", _ => { });
        using var host = new Skyreach.Platform.Hosting.HeadlessHost(build);
        NavMesh.Bake(NavStage.Plaza());
        var go = new GameObject("Keeper");
        var agent = go.AddComponent<NavMeshAgent>();
        // Without this the object would go with the old scene, and the test needs an agent that
        // outlives its mesh.
        Object.DontDestroyOnLoad(go);
        agent.SetDestination(new Vector3(5, 0, 5));
        Assert.True(agent.isOnNavMesh);
        host.LoadScene("Empty");
        // The mesh is gone as soon as the scene has loaded, but the agent is checked after one
        // more step. The request made above was never served and must be dropped as well.
        Assert.Null(NavMesh.data);
        host.Step();
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.pathPending);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void Points_that_are_not_numbers_are_refused_and_leave_the_agent_where_it_was()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", new Vector3(1, 0, 1));
        // Comparisons with NaN are false, so a NaN can slip past an ordinary distance or range
        // check and then spread into the agent's position.
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.False(agent.SetDestination(nan));
        Assert.False(agent.Warp(nan));
        // A property has no result to report a refusal with, so a bad value is simply not taken;
        // the position after the step shows this for both this line and Move.
        agent.nextPosition = nan;
        agent.Move(new Vector3(0, 0, float.PositiveInfinity));
        stage.Host.Step();
        Assert.Equal(new Vector3(1, NavStage.Kerb, 1), agent.nextPosition);
        // A ray to a point that is not a number counts as blocked, and the hit position must still
        // be a number that callers can use.
        Assert.True(NavMesh.Raycast(agent.nextPosition, nan, out var hit, NavMesh.AllAreas));
        Assert.False(float.IsNaN(hit.position.X));
    }
}
