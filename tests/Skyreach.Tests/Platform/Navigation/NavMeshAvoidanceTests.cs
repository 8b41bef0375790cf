/*
 * Walks agents across an open square and checks how they steer round each other and round
 * obstacles. Each test builds its own stage, places agents and obstacles, gives the agents their
 * destinations and then steps the simulation frame by frame. The loops that look for contact or
 * swerving keep the worst value seen over all frames, because an overlap halfway leaves no trace
 * in the final positions. Most tests then also check arrival, so an agent that keeps clear by
 * standing still does not pass.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;

namespace Skyreach.Tests.Platform.Navigation;

public class NavMeshAvoidanceTests
{
    [Theory]
    // Straight at each other, and a little offset so the choice of side is not a mirror image.
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Two_agents_walking_head_on_pass_without_overlapping_and_both_arrive(float offset)
    {
        using var stage = new NavStage(NavStage.Plaza());
        var a = stage.Agent("A", new Vector3(-8, 0, 0));
        var b = stage.Agent("B", new Vector3(8, 0, offset));
        a.SetDestination(new Vector3(8, 0, 0));
        b.SetDestination(new Vector3(-8, 0, offset));
        var closest = float.MaxValue;
        for (var f = 0; f < 900; f++)
        {
            stage.Host.Step();
            // Measured after each step, so the minimum covers the moment of passing and not just
            // the two ends of the walk.
            closest = MathF.Min(closest, NavStage.Plan(a.transform.position, b.transform.position));
        }
        Assert.True(closest >= a.radius + b.radius - 0.02f, $"they came within {closest} m");
        Assert.True(NavStage.Plan(a.transform.position, new Vector3(8, 0, 0)) < 0.05f);
        Assert.True(NavStage.Plan(b.transform.position, new Vector3(-8, 0, offset)) < 0.05f);
    }

    [Theory]
    [InlineData(NavMeshObstacleShape.Capsule, 0f)]
    [InlineData(NavMeshObstacleShape.Box, 0f)]
    [InlineData(NavMeshObstacleShape.Box, 30f)]
    public void An_agent_goes_round_an_obstacle_standing_on_its_line(NavMeshObstacleShape shape, float yaw)
    {
        using var stage = new NavStage(NavStage.Plaza());
        var hero = new GameObject("Hero");
        hero.transform.SetPositionAndRotation(new Vector3(0, 1, 0), Rot.Euler(0, yaw, 0));
        var obstacle = hero.AddComponent<NavMeshObstacle>();
        obstacle.shape = shape;
        obstacle.radius = 0.5f;
        // Radius and size are both set whatever the shape; Penetration reads the radius for a
        // capsule and the size for a box. In plan the box reaches 1 m to each side in its local X
        // and 2 m in its local Z.
        obstacle.size = new Vector3(2f, 2f, 4f);
        var agent = stage.Agent("Walker", new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, 10));
        // Starts at the lowest float because Penetration is negative while the two are apart; on
        // failure or success the value is then a real measurement.
        var deepest = float.MinValue;
        for (var f = 0; f < 900; f++)
        {
            stage.Host.Step();
            deepest = MathF.Max(deepest, Penetration(obstacle, agent));
        }
        Assert.True(deepest <= 0.02f, $"the agent went {deepest} m into the obstacle");
        Assert.True(NavStage.Plan(agent.transform.position, new Vector3(0, 0, 10)) < 0.05f, "and then went on to its goal");
    }

    /// <summary>How far the agent's disc overlaps the obstacle's plan shape (negative when apart).</summary>
    private static float Penetration(NavMeshObstacle o, NavMeshAgent a)
    {
        var p = a.transform.position - o.transform.position;
        // Height is left out: the result is the sum of the radii less the distance between centres
        // in plan.
        if (o.shape == NavMeshObstacleShape.Capsule) return o.radius + a.radius - new Vector2(p.X, p.Z).Length();
        // Turning the offset into the obstacle's frame lets a yawed box be measured as if it lay
        // along the axes.
        var local = o.transform.InverseTransformDirection(p);
        // How far the agent's centre lies beyond the box's half size on this axis, or zero within
        // it. With a 2 × 4 box and a local offset of (1.6, 2.8) the excesses are 0.6 and 0.8, so
        // the gap is 1 m and the result is the agent's radius less 1. A centre inside the box
        // gives zero for both, so the result never exceeds the agent's radius.
        var dx = MathF.Max(MathF.Abs(local.X) - o.size.X / 2, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - o.size.Z / 2, 0f);
        return a.radius - MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void A_moving_obstacle_is_met_where_it_will_be()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var car = new GameObject("Car");
        car.transform.position = new Vector3(-12, 0.7f, 0);
        var obstacle = car.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        obstacle.size = new Vector3(4.5f, 1.4f, 2f);
        // The quarter turn lays the 4.5 m side along world Z, across the direction of travel, so
        // the car sweeps 2.25 m to either side of z = 0.
        car.transform.rotation = Rot.Euler(0, 90, 0);
        var agent = stage.Agent("Walker", new Vector3(0, 0, -6));
        agent.SetDestination(new Vector3(0, 0, 6));
        var deepest = float.MinValue;
        for (var f = 0; f < 600; f++)
        {
            // The car drives east across the agent's way at 4 m/s.
            car.transform.position += new Vector3(4f / 60f, 0, 0);
            // The car is moved before the step, so the step sees this frame's position. No
            // velocity is set on the obstacle; its motion shows only in its transform. At 4/60 m a
            // frame it goes from x = -12 to the agent's line at x = 0 in 180 frames.
            stage.Host.Step();
            deepest = MathF.Max(deepest, Penetration(obstacle, agent));
        }
        Assert.True(deepest <= 0.05f, $"the car ran {deepest} m into the agent");
        Assert.True(NavStage.Plan(agent.transform.position, new Vector3(0, 0, 6)) < 0.05f);
    }

    [Theory]
    // The obstacle the agent's own body carries, and the hero standing on a roof above the way: neither is in it.
    [InlineData(true, 0f)]
    [InlineData(false, 40f)]
    public void An_obstacle_that_is_not_in_the_way_does_not_turn_the_agent(bool onOwnBody, float height)
    {
        using var stage = new NavStage(NavStage.Plaza());
        var agent = stage.Agent("Walker", new Vector3(0, 0, -10));
        var carrier = onOwnBody ? agent.gameObject : new GameObject("Hero");
        // Only a separate carrier is moved; doing this to the agent's own body would shift the
        // agent off its starting point.
        if (!onOwnBody) carrier.transform.position = new Vector3(0, height + 1, 0);
        carrier.AddComponent<NavMeshObstacle>().radius = 0.5f;
        agent.SetDestination(new Vector3(0, 0, 10));
        var widest = 0f;
        for (var f = 0; f < 700; f++)
        {
            stage.Host.Step();
            // Start and goal both have x = 0, so the distance from that line is the swerve itself.
            widest = MathF.Max(widest, MathF.Abs(agent.transform.position.X));
        }
        Assert.True(widest < 1e-3f, $"the agent swerved {widest} m");
    }

    [Fact]
    public void A_disabled_obstacle_is_walked_through()
    {
        using var stage = new NavStage(NavStage.Plaza());
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(0, 1, 0);
        hero.AddComponent<NavMeshObstacle>().enabled = false;
        var agent = stage.Agent("Walker", new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, 10));
        stage.Host.Step(700);
        // Arrival alone would not prove the point, since an agent can also get there by going
        // round; the count shows that the system holds no obstacle.
        Assert.Equal(0, stage.System.obstacleCount);
        Assert.True(NavStage.Plan(agent.transform.position, new Vector3(0, 0, 10)) < 0.05f);
    }

    [Fact]
    public void Two_crowds_crossing_a_square_keep_apart()
    {
        using var stage = new NavStage(NavStage.Plaza(25f));
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 10; i++)
        {
            var west = stage.Agent($"W{i}", new Vector3(-15, 0, -9 + i * 2f), speed: 1.6f, radius: 0.35f);
            // The westerners' goals run in reverse order, so W0 goes from z = -9 to z = 9 and
            // their paths cross each other as well as the southerners'. W0's straight line is
            // about 35 m, some 22 s at 1.6 m/s; the 1800 frames at 60 a second give 30 s, which
            // leaves time for detours.
            west.SetDestination(new Vector3(15, 0, -9 + (9 - i) * 2f));
            var south = stage.Agent($"S{i}", new Vector3(-9 + i * 2f, 0, -15), speed: 1.6f, radius: 0.35f);
            south.SetDestination(new Vector3(-9 + i * 2f, 0, 15));
            agents.Add(west);
            agents.Add(south);
        }
        var worst = 0f;
        for (var f = 0; f < 1800; f++)
        {
            stage.Host.Step();
            // Starting j after i visits each pair once: 190 pairs for 20 agents.
            for (var i = 0; i < agents.Count; i++)
                for (var j = i + 1; j < agents.Count; j++)
                {
                    var overlap = agents[i].radius + agents[j].radius - NavStage.Plan(agents[i].transform.position, agents[j].transform.position);
                    worst = MathF.Max(worst, overlap);
                }
        }
        // Brushing shoulders in the thick of it is fine; walking through each other is not.
        Assert.True(worst < 0.15f, $"two agents overlapped by {worst} m");
        Assert.All(agents, a => Assert.True(a.remainingDistance < 0.5f, $"{a.name} is {a.remainingDistance} m short"));
    }
}
