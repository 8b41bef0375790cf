/*
 * Checks AICharacterControl, which walks a person over the navigation mesh: wandering, chasing the
 * hero, pausing for a hit reaction and falling as a ragdoll under a fast car. Its choice between
 * chasing and wandering follows the temperament and state held in AIBehaviour, so tests set that
 * state and then watch the agent, the animator and the body's position. The agent is used only
 * after at least one step has run. Tests about the ground bake a small mesh of their own before
 * placing the person. Two helpers serve the car test: one drives the car, the other records
 * sounds.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

public class AICharacterControlTests
{
    /// <summary>
    /// Fear changes the pace and not the goal: RunTowards and Insane both make a normal person
    /// sprint, yet Chasing stays false.
    /// </summary>
    [Theory]
    [InlineData(AgentState.Normal, false)]
    [InlineData(AgentState.RunTowards, true)]
    [InlineData(AgentState.Insane, true)]
    public void A_passer_by_wanders_whatever_its_state_and_sprints_once_frightened(AgentState state, bool sprints)
    {
        using var f = new PeopleFixture();
        var person = f.Person(new Vector3(10f, 0f, 10f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        var animator = person.GetComponent<Animator>()!;
        person.GetComponent<AIBehaviour>()!.agentCurrentState = state;

        f.Host.StepSeconds(2f);

        Assert.False(control.Chasing);
        Assert.Equal(sprints, animator.GetBool(CharacterControllers.IsSprinting));
        Assert.True(control.agent!.hasPath, "the passer-by has no point to walk to");
        // Walking is the cycle's half-way value; sprinting the full two.
        Assert.Equal(sprints ? 2f : 0.5f, animator.GetFloat(CharacterControllers.Forward), 1);
        // Measured in a straight line from the start, so a walker that only turned or marched on
        // the spot would fail.
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 10f), person.transform.position) > 1.5f, "the passer-by did not walk");
    }

    /// <summary>
    /// The two hostile states differ in pace: closing in is a sprint, while an attack still follows
    /// the hero but without sprinting.
    /// </summary>
    [Theory]
    [InlineData(AgentState.Normal, false, false)]
    [InlineData(AgentState.RunTowards, true, true)]
    [InlineData(AgentState.Insane, true, false)]
    public void An_aggressive_person_chases_the_hero_sprinting_while_it_closes_in(AgentState state, bool chases, bool sprints)
    {
        using var f = new PeopleFixture();
        var person = f.Person(new Vector3(0f, 0f, 25f), 180f, PeopleFixture.Kind(aggressive: true, weaponRange: 10f, meleeRange: 2f));
        var control = person.GetComponent<AICharacterControl>()!;
        var mind = person.GetComponent<AIBehaviour>()!;
        f.Host.Step();
        mind.agentCurrentState = state;
        // Hold the state: the mind would turn an attack far from the hero back into closing in.
        mind.enabled = false;

        f.Host.StepSeconds(0.5f);

        Assert.Equal(chases, control.Chasing);
        Assert.Equal(sprints, person.GetComponent<Animator>()!.GetBool(CharacterControllers.IsSprinting));
        // The destination is compared with the hero's own position, with half a metre allowed for
        // the mesh point nearest to him.
        if (chases) Assert.True(Vector3.Distance(control.agent!.destination, f.Hero!.transform.position) < 0.5f, "the chaser is not heading for the hero");
        // This person is unarmed, so it keeps the close stopping distance in every row, even with
        // a weaponRange of 10 m in its definition.
        Assert.Equal(AICharacterControl.CloseStoppingDistance, control.agent!.stoppingDistance);
    }

    [Fact]
    public void A_gunman_stops_at_his_guns_range_and_a_fist_fighter_walks_up_to_the_hero()
    {
        using var f = new PeopleFixture();
        // At 8 m the gunman is already inside his 10 m range, so the right behaviour is to stay
        // where he is.
        var gunman = f.Person(new Vector3(0f, 0f, 8f), 180f, PeopleFixture.Kind(aggressive: true, armed: true, weaponRange: 10f, meleeRange: 2f));
        var boxer = f.Person(new Vector3(8f, 0f, 0f), 270f, PeopleFixture.Kind(aggressive: true, weaponRange: 10f, meleeRange: 2f));
        f.Host.Step();
        gunman.GetComponent<AIBehaviour>()!.agentCurrentState = AgentState.Insane;
        // Both minds stay enabled here. At 8 m they are inside the 10 m range, so the attack state
        // is not turned back into closing in by distance.
        boxer.GetComponent<AIBehaviour>()!.agentCurrentState = AgentState.Insane;

        f.Host.StepSeconds(3f);

        Assert.Equal(10f, gunman.GetComponent<AICharacterControl>()!.agent!.stoppingDistance);
        // With no decimals both values are rounded to whole metres, so a shift of under half a
        // metre passes.
        Assert.Equal(8f, Vector3.Distance(gunman.transform.position, Vector3.Zero), 0);
        // The bare-handed one closes in to strike; the hero's obstacle keeps him at arm's length.
        Assert.Equal(AICharacterControl.CloseStoppingDistance, boxer.GetComponent<AICharacterControl>()!.agent!.stoppingDistance);
        Assert.InRange(Vector3.Distance(boxer.transform.position, Vector3.Zero), 0.55f, 2f);
    }

    [Fact]
    public void A_hit_reaction_holds_the_agent_back_until_it_has_played()
    {
        using var f = new PeopleFixture();
        var person = f.Person(new Vector3(10f, 0f, 10f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        var animator = person.GetComponent<Animator>()!;
        f.Host.StepSeconds(1f);
        // Confirms that the agent was moving the body before the hit, so the false below is caused
        // by the reaction.
        Assert.True(control.agent!.updatePosition);

        person.GetComponent<NPCHealthManager>()!.GetDamage(1f, f.Hero);
        f.Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterControllers.HitReaction));
        // While this is false the agent no longer writes the body's position, so the person does
        // not slide along its path during the reaction.
        Assert.False(control.agent.updatePosition);

        Assert.True(f.Host.Until(() => !animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterControllers.HitReaction), 60));
        // One further step lets the control see that the reaction has ended and hand the position
        // back to the agent.
        f.Host.Step();
        Assert.True(control.agent.updatePosition);
    }

    [Fact]
    public void A_person_told_not_to_move_stands_still()
    {
        using var f = new PeopleFixture();
        var person = f.Person(new Vector3(10f, 0f, 10f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.StepSeconds(1f);
        control.doNotMove = true;
        // Half a second to come to rest before the position is noted; otherwise the slowing down
        // would count as movement.
        f.Host.StepSeconds(0.5f);
        var at = person.transform.position;

        f.Host.StepSeconds(1f);

        Assert.False(control.agent!.updatePosition);
        // The legs must stop as well as the body, or the person would walk on the spot.
        Assert.Equal(0f, person.GetComponent<Animator>()!.GetFloat(CharacterControllers.Forward), 2);
        Assert.True(Vector3.Distance(at, person.transform.position) < 0.05f);
    }

    /// <summary>Holds a car at its speed each physics step, as its engine would, until it strikes a person.</summary>
    private sealed class CruiseControl : Behaviour
    {
        public Vector3 velocity;
        /// <summary>
        /// Once set it stays set. The speed is then no longer forced, and the collision alone
        /// decides how the car moves on.
        /// </summary>
        public bool struck;
        private Rigidbody? body;

        /// <summary>
        /// The body is looked up once, so the Rigidbody has to be on the car before this component
        /// starts.
        /// </summary>
        public override void Start() => body = GetComponent<Rigidbody>();

        public override void FixedUpdate()
        {
            // Rewriting the velocity in each physics step keeps the impact at the exact speed
            // under test, which matters when the rows lie only 0.5 m/s from the limit.
            if (!struck) body!.velocity = velocity;
        }

        public override void OnCollisionEnter(Collision collision)
        {
            // Contact with the ground or scenery does not count, only an object tagged as a
            // person.
            if (collision.gameObject.CompareTag("Human")) struck = true;
        }
    }

    /// <summary>An audio device that counts every clip started, one-shot or not.</summary>
    private sealed class StartedClips : IAudioDevice
    {
        public List<AudioClip> Started { get; } = new();
        /// <summary>
        /// Loops and one-shots both arrive here as voices, so one list holds them in starting
        /// order, repeats included.
        /// </summary>
        public void Start(AudioVoice voice) => Started.Add(voice.clip);
        public void Stop(AudioVoice voice) { }
        public void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation) { }
        public void Dispose() { }
    }

    [Theory]
    [InlineData(10.5f, true)]
    [InlineData(9.5f, false)]
    public void A_car_faster_than_ten_metres_a_second_leaves_a_ragdoll_and_one_cry(float speed, bool falls)
    {
        using var f = new PeopleFixture(withHero: false);
        var audio = new StartedClips();
        // Installed before the person exists, so a clip it starts at any moment is recorded.
        f.Host.Engine.Service<AudioSystem>().Device = audio;
        var person = f.Person(new Vector3(0f, 0f, 0f), 90f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        // Keeps the person at the origin, in the middle of the car's path.
        control.doNotMove = true;
        f.Host.StepSeconds(0.5f);
        // Kept in a local, because after a fall both the control and its agent must be gone and
        // the control can no longer be asked for it.
        var agent = control.agent!;

        var car = new GameObject("Car") { tag = "Vehicle", layer = Layers.Vehicles };
        // The car is 4.4 m long, so its front starts at z = −4 + 2.2 = −1.8. Its underside hangs
        // at 0.8 − 0.7 = 0.1 m, clear of the ground, and with gravity off nothing slows it before
        // the impact.
        car.transform.position = new Vector3(0f, 0.8f, -4f);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var cruise = car.AddComponent<CruiseControl>();
        cruise.velocity = new Vector3(0f, 0f, speed);
        Assert.True(f.Host.Until(() => cruise.struck, 120), "the car never reached the person");
        f.Host.Step(2);

        Assert.Equal(!falls, control.IsAlive());
        Assert.Equal(!falls, agent.IsAlive());
        Assert.Equal(!falls, person.GetComponent<ThirdPersonCharacter>()!.enabled);
        Assert.Equal(!falls, person.GetComponent<Animator>()!.enabled);
        var bones = person.GetComponent<NPCHealthManager>()!.root!.GetComponentsInChildren<Rigidbody>(true);
        // Bone bodies are kinematic while the animator poses them. Falling releases them to
        // physics, so the flag is the reverse of the fall.
        Assert.All(bones, b => Assert.Equal(!falls, b.isKinematic));
        var cries = audio.Started.Count(c => Sounds.DeathCries.Contains(c));
        // A car can touch a person in several steps and with several bones, so the count must be
        // exactly one and not merely above zero.
        Assert.Equal(falls ? 1 : 0, cries);
    }

    [Fact]
    public void Wander_points_lie_on_the_walking_area_and_the_mesh_box_is_measured_once()
    {
        using var f = new PeopleFixture();
        // A yard beside the plaza: walked through, never walked to.
        NavMesh.Bake(new NavMeshBuildInputBuilder()
            .AddRectangle("Plaza", -30f, -30f, 0f, 30f, 0f)
            .AddRectangle("Yard", 0f, -30f, 30f, 30f, 0f, area: 2)
            .Build());
        var person = f.Person(new Vector3(-10f, 0f, 0f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.Step();

        var found = 0;
        for (var i = 0; i < 200; i++)
        {
            var p = control.GetRandomTargetPoint();
            // A draw that finds no walking area nearby comes back as a point that is not finite.
            // It counts as a miss, so callers must test for it before using the point.
            if (!float.IsFinite(p.X)) continue;
            found++;
            // The mask −1 accepts any area, so a point in the yard would be found and then fail
            // the mask check instead of looking like a miss.
            Assert.True(NavMesh.SamplePosition(p, out var hit, 0.01f, -1) && hit.mask == 1, $"{p} is not on the walking area");
        }
        // The box is 60 m by 60 m: a hundredth of its diagonal reaches 0.85 m into the yard, so most draws there miss.
        Assert.InRange(found, 80, 140);
        Assert.Equal(MathF.Sqrt(60f * 60f * 2f), control.BoundsSize, 2);
    }

    [Fact]
    public void A_walker_steps_up_from_the_road_onto_a_kerb()
    {
        using var f = new PeopleFixture();
        // A pavement 15 cm up from z = 4 on, with a walkable road in front of it.
        Scenery.Box("Pavement", new Vector3(0f, -0.175f, 14f), new Vector3(20f, 0.65f, 20f), Layers.Ground);
        NavMesh.Bake(new NavMeshBuildInputBuilder()
            .AddRectangle("Road", -10f, -10f, 10f, 4f, 0f)
            .AddRectangle("Pavement", -10f, 4f, 10f, 24f, 0.15f)
            .Build());
        var person = f.Person(new Vector3(0f, 0f, -2f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.Step();
        // Set after the first step, when the agent exists, and in place of the wander point it
        // would otherwise walk to.
        control.agent!.SetDestination(new Vector3(0f, 0.15f, 12f));

        var target = new Vector3(0f, 0.15f, 12f);
        // 14 m at a 1.6 m/s stroll; once there the walker wanders on.
        Assert.True(f.Host.Until(() => Vector3.Distance(person.transform.position, target) < 0.5f, 60 * 12),
            $"the walker stopped at {person.transform.position}");
        // The pavement is at 0.15 m, so 3 cm either way is accepted; a walker pushing into the
        // kerb at road height would read 0.
        Assert.InRange(person.transform.position.Y, 0.12f, 0.18f);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(-0.6f)]
    public void A_walker_shoved_off_the_edge_of_the_walk_comes_back_onto_it(float shove)
    {
        using var f = new PeopleFixture();
        // A strip of pavement 2 m wide with nothing walkable beside it.
        NavMesh.Bake(new NavMeshBuildInputBuilder().AddRectangle("Strip", -1f, -10f, 1f, 40f, 0f).Build());
        var person = f.Person(new Vector3(0.8f, 0f, -5f), 0f, PeopleFixture.Kind(aggressive: false));
        var control = person.GetComponent<AICharacterControl>()!;
        f.Host.Step();
        // The goal lies 5 cm inside the edge on the side of the shove, so the path itself gives
        // little room to drift.
        control.agent!.SetDestination(new Vector3(Math.Sign(shove) * 0.95f, 0f, 35f));
        f.Host.StepSeconds(2f);

        // Pushed sideways past the strip's edge, or back from it, while walking along it.
        var body = person.GetComponent<Rigidbody>()!;
        // Only the rigid body is moved and the agent is not told. From about x = 0.8 a shove of
        // 0.6 ends near 1.4, past the edge at 1; a shove of −0.6 stays on the strip but parts the
        // body from its agent.
        body.position += new Vector3(shove, 0f, 0f);
        f.Host.StepSeconds(3f);

        var x = person.transform.position.X;
        Assert.InRange(x, -1f, 1f);
        // Being back on the strip is not enough: body and agent must be together again, or the
        // person would go on walking beside its own path.
        Assert.True(Math.Abs(control.agent.nextPosition.X - x) < 0.2f, $"the body walks {control.agent.nextPosition.X - x} m beside its agent");
    }
}
