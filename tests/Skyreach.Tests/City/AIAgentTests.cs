/*
 * Checks how AIAgent steers a person by three feeler rays and by where the hero stands. Walker
 * builds that person with its navigation agent and AICharacterControl switched off, so the
 * movement measured comes from AIAgent. The tests step the fixture's host at 60 frames a second
 * and read back ray flags, yaw, distance and animator values. Where a state must be held, the
 * person's AIBehaviour gets one step to start, the state is written, and the component is disabled
 * before time runs on.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

public class AIAgentTests
{
    private const float RayLength = 2f;
    private const float MaxAngle = 45f;
    private const float TurnSpeed = 90f;

    /// <summary>A person walked by the feeler-ray controller instead of its navigation agent, facing yaw degrees.</summary>
    private static AIAgent Walker(PeopleFixture f, Vector3 at, float yaw, PersonDefinition kind, bool still = false)
    {
        var person = f.Person(at, yaw, kind);
        person.GetComponent<AICharacterControl>()!.enabled = false;
        person.GetComponentInChildren<NavMeshAgent>()!.enabled = false;
        // A kinematic body is not moved by forces or velocity, so a still walker keeps its
        // distance to the obstacles while its yaw is measured.
        if (still) person.GetComponent<Rigidbody>()!.isKinematic = true;
        var agent = person.AddComponent<AIAgent>();
        agent.rayLength = RayLength;
        agent.maxAngle = MaxAngle;
        agent.turnSpeed = TurnSpeed;
        // The rays see the Default layer and nothing else, so an obstacle must be created on it to
        // count.
        agent.detectableLayers = 1 << Layers.Default;
        return agent;
    }

    [Theory]
    // front, left, right blocked → turn (−1 left, +1 right), whether the motor may turn the body
    [InlineData(true, false, false, -1, false)]
    [InlineData(true, true, false, 1, false)]
    [InlineData(true, true, true, 0, false)]
    [InlineData(false, true, false, 1, false)]
    [InlineData(false, true, true, 1, false)]
    [InlineData(false, false, true, -1, false)]
    [InlineData(false, false, false, 0, true)]
    public void Feeler_rays_turn_the_walker_away_from_what_they_meet(bool front, bool left, bool right, int turn, bool bodyTurns)
    {
        using var f = new PeopleFixture();
        // The hero behind: a calm walker heads straight on, away from him, so only the rays turn it.
        f.Hero!.transform.position = new Vector3(0f, 0f, -20f);
        // The near face lies at z = 2.2 − 0.3 = 1.9, just inside the 2 m ray. The side boxes stand
        // on the 45 degree diagonals, matching MaxAngle, with centres about 1.7 m away.
        if (front) Scenery.Box("Front", new Vector3(0f, 0.5f, 2.2f), new Vector3(0.6f, 1f, 0.6f), Layers.Default);
        if (left) Scenery.Box("Left", new Vector3(-1.2f, 0.5f, 1.2f), new Vector3(0.6f, 1f, 0.6f), Layers.Default);
        if (right) Scenery.Box("Right", new Vector3(1.2f, 0.5f, 1.2f), new Vector3(0.6f, 1f, 0.6f), Layers.Default);
        var walker = Walker(f, Vector3.Zero, 0f, PeopleFixture.Kind(aggressive: false), still: true);
        f.Host.Step();
        // Yaw is read after the first step, so the difference taken below is the turn of exactly
        // one frame.
        var before = walker.transform.eulerAngles.Y;

        f.Host.Step();

        Assert.Equal((front, left, right), (walker.FrontRayHit, walker.LeftSideRayHit, walker.RightSideRayHit));
        // One frame at 90 degrees a second is 90 / 60 = 1.5 degrees. DeltaAngle keeps the sign and
        // handles the wrap at 360, which a left turn from yaw 0 crosses.
        Assert.Equal(turn * TurnSpeed / 60f, Mathf.DeltaAngle(before, walker.transform.eulerAngles.Y), 2);
        // The motor turns the body only on a clear way; its "Turn" value is written only then.
        var turned = walker.GetComponent<Animator>()!.GetFloat(CharacterControllers.Turn);
        if (!bodyTurns) Assert.Equal(0f, turned);
    }

    /// <summary>
    /// The result is (sin, 0, cos) of yaw plus angle: 90 − 90 = 0 points along +Z, and 0 + 45 gives
    /// 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(90f, -90f, 0f, 1f)]
    [InlineData(0f, 45f, 0.7071f, 0.7071f)]
    public void DirectionFormAngle_turns_the_heading_right_for_a_positive_angle(float yaw, float angle, float x, float z)
    {
        using var f = new PeopleFixture(withHero: false);
        var walker = Walker(f, Vector3.Zero, yaw, PeopleFixture.Kind(aggressive: false), still: true);
        var d = walker.DirectionFormAngle(angle);
        Assert.Equal(x, d.X, 3);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 3);
    }

    [Theory]
    // temperament, state → walks towards the hero, and the walk's forward value (0.5 a walk, 1 a run)
    [InlineData(true, AgentState.Insane, true, 1f)]
    [InlineData(true, AgentState.RunTowards, true, 1f)]
    [InlineData(true, AgentState.Normal, false, 0.5f)]
    [InlineData(false, AgentState.Normal, false, 0.5f)]
    [InlineData(false, AgentState.Insane, false, 1f)]
    public void The_walker_goes_at_the_hero_when_it_attacks_and_away_from_him_otherwise(bool aggressive, AgentState state,
        bool towards, float forward)
    {
        using var f = new PeopleFixture();
        // The walker starts 15 m out with its back to the hero, so the rows that go towards him
        // also need it to turn round.
        var walker = Walker(f, new Vector3(0f, 0f, 15f), 0f, PeopleFixture.Kind(aggressive, weaponRange: 3f, meleeRange: 1f));
        var mind = walker.GetComponent<AIBehaviour>()!;
        f.Host.Step();
        mind.agentCurrentState = state;
        // Switched off, the mind cannot rewrite the state by distance, so the row's state lasts
        // for the whole run.
        mind.enabled = false;

        f.Host.StepSeconds(2f);

        var d = Vector3.Distance(walker.transform.position, Vector3.Zero);
        // One metre of change either side of the starting 15 m is needed, so standing still fails
        // both kinds of row.
        Assert.True(towards ? d < 14f : d > 16f, $"the walker ended {d} m from the hero");
        Assert.Equal(forward, walker.GetComponent<Animator>()!.GetFloat(CharacterControllers.Forward), 1);
    }

    [Fact]
    public void An_attacker_stops_once_within_the_guns_range()
    {
        using var f = new PeopleFixture();
        var walker = Walker(f, new Vector3(0f, 0f, 8f), 180f, PeopleFixture.Kind(aggressive: true, weaponRange: 3f, meleeRange: 1f));
        var mind = walker.GetComponent<AIBehaviour>()!;
        f.Host.Step();
        mind.agentCurrentState = AgentState.RunTowards;
        mind.enabled = false;

        f.Host.StepSeconds(4f);

        // From 8 m out it has to cover about 5 m. The band allows stopping 0.2 m short of the 3 m
        // range or coasting up to 1 m inside it.
        Assert.InRange(Vector3.Distance(walker.transform.position, Vector3.Zero), 2f, 3.2f);
        Assert.Equal(0f, walker.GetComponent<Animator>()!.GetFloat(CharacterControllers.Forward), 1);
    }
}
