/*
 * Checks AIVehicle, the autopilot that turns nodes, feeler rays, lights and nearby cars into
 * AIAccel, AISteer and AIBrake. RoadFixture builds junctions, roads and cars; a test wires the
 * junctions' ways, places a car with Enter or by setting its nodes, and calls Begin, which runs
 * the first frame, so outputs can be read straight after it. Cars made with moving: false stand
 * still while their outputs are examined; the others act on them and travel. Along a road the car
 * keeps lastNode, currentNode and nextNode, and at a junction RandomWay picks the next way. Later
 * checks step the host and wait, with a limit, for a node, a stop or a timer.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Tests.Combat.Melee;

namespace Skyreach.Tests.City;

public class AIVehicleTests
{
    /// <summary>
    /// The length of one host step in seconds, used to turn counted frames into time and to repeat
    /// the car's own smoothing.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>High above the roads: far enough that no car brakes for it, near enough that junctions cycle.</summary>
    private static readonly Vector3 HighView = new(0f, 150f, 0f);

    /// <summary>
    /// Junction A at the origin, a road north through nodes at z = 12, 24, 36, 48 (x = 0, width 0.5) into junction B
    /// at z = 60; A names the road's node "1" as its one-way way 1.
    /// </summary>
    private static (WaysControl a, VehiclePath road, WaysControl b) Straight(RoadFixture f)
    {
        var a = f.Junction("A", Vector3.Zero);
        var b = f.Junction("B", new Vector3(0f, 0f, 60f));
        var road = f.Road("Main", a, b, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 24f), new Vector3(0f, 0f, 36f), new Vector3(0f, 0f, 48f));
        // On a one-way road the width limits the sideways offset a car draws, so cars here stay
        // within half a metre of x = 0 and the distances along z can be trusted.
        for (var k = 1; k <= 4; k++) RoadFixture.NodeAt(road, k).widthDistance = 0.5f;
        a.ways = 1;
        a.way1 = RoadFixture.First(road).transform;
        a.way1Mode = 0;
        return (a, road, b);
    }

    /// <summary>
    /// Takes world z only, so it measures along the road for cars that face along the z axis. The
    /// point lies about 2.1 m ahead of the car's centre.
    /// </summary>
    private static float Nose(AIVehicle car) => car.raycastPoint!.position.Z;

    [Theory]
    [InlineData(VehicleStatus.Player)]
    [InlineData(VehicleStatus.EmptyOn)]
    [InlineData(VehicleStatus.EmptyOff)]
    public void A_car_under_anyone_but_the_autopilot_leaves_its_outputs_alone(VehicleStatus status)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, _) = Straight(f);
        var car = f.Car("Car", new Vector3(0f, 0f, 10f), moving: false);
        // Set before the first frame, so the autopilot has no chance to write an output before it
        // learns who is in control.
        car.vehicleStatus = status;
        RoadFixture.Enter(car, road, 1);
        f.Begin();
        f.Host.Step(30);

        Assert.False(car.AIActive);
        Assert.Equal((0f, 0f, false), (car.AIAccel, car.AISteer, car.AIBrake));
    }

    [Fact]
    public void Cruising_the_throttle_is_a_fiftieth_of_forward_speed_and_the_car_aims_right_of_the_node_by_its_offset()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, _) = Straight(f);
        var car = f.Car("Car", new Vector3(0f, 0f, 9.9f), moving: false);
        // Written by hand because the car stands still: 25 / 50 gives the throttle of 0.5 checked
        // below.
        car.forwardSpeed = 25f;
        RoadFixture.Enter(car, road, 1);
        f.Begin();

        Assert.True(car.AIActive);
        Assert.Equal(0.5f, car.AIAccel, 5);
        Assert.False(car.AIBrake);
        // The one-way road's offset is drawn within the node's half-width either side.
        Assert.True(car.oneWay);
        Assert.InRange(car.widthDistance, -0.5f, 0.5f);
        Assert.Same(RoadFixture.NodeAt(road, 2).transform, car.nextNode);
        Assert.Same(RoadFixture.NodeAt(road, 1).transform, car.lastNode);
        var local = car.transform.InverseTransformPoint(car.nextNode!.position);
        // The offset is added to the node's sideways position in the car's own space. The car is
        // at z = 9.9 and node 2 at 24, so an offset of 0.5 gives atan2(0.5, 14.1), about 2 degrees
        // to the right. The factor turns radians into degrees.
        Assert.Equal(MathF.Atan2(local.X + car.widthDistance, local.Z) * 57.29578f, car.TargetAngle, 3);
    }

    /// <summary>
    /// The first two rows set the limit ahead on both sides of 5 m. The rest show how narrow the
    /// line is: 1.2 m to a side still stops the car, 2 m does not, and a viewpoint behind the nose
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.9f, true)]
    [InlineData(0f, 5.1f, false)]
    [InlineData(1.2f, 3f, true)]
    [InlineData(-1.2f, 1f, true)]
    // Beside its way, on the pavement: cars go by rather than stand there as long as he does.
    [InlineData(2f, 1f, false)]
    [InlineData(4.9f, 0f, false)]
    [InlineData(0f, -2f, false)]
    public void A_car_brakes_when_the_viewpoint_stands_within_five_metres_ahead_on_its_line(float across, float ahead, bool brakes)
    {
        // The nose of a car standing at z = 9.9 is at about z = 12.
        using var f = new RoadFixture(viewpoint: new Vector3(across, 0.6f, 12f + ahead));
        var (_, road, _) = Straight(f);
        var car = f.Car("Car", new Vector3(0f, 0f, 9.9f), moving: false);
        RoadFixture.Enter(car, road, 1);
        f.Begin();

        Assert.Equal(brakes, car.AIBrake);
        // A clear road gives a standing car full throttle, not a fiftieth of its speed, which
        // would be zero and leave it there for good.
        Assert.Equal(brakes ? 0f : 1f, car.AIAccel);
    }

    /// <summary>
    /// The nearer hit decides: an obstacle 2 m off on the left against 6 m on the right pushes the
    /// car right, and the mirrored row pushes it equally far left.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 200f)]
    [InlineData(6f, 2f, -200f)]
    public void Feelers_hitting_on_both_sides_steer_toward_their_summed_correction_and_the_heading_stays_within_65_degrees(
        float leftDistance, float rightDistance, float correction)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var car = f.Car("Car", Vector3.Zero, moving: false);
        var ahead = f.Junction("Ahead", new Vector3(0f, 0f, 80f));
        car.nextNode = ahead.transform;
        // Small balls on ray 0 (from x = −1 toward (−1, 0, 7)) and ray 2 (from x = +1 toward (1, 0, 7)), their near
        // surfaces at the given distances; the other rays pass them by.
        var nose = new Vector3(0f, 0.6f, 2.1f);
        Ball(nose + new Vector3(-1f, 0f, 0f), Vector3.Normalize(new Vector3(-1f, 0f, 7f)), leftDistance);
        Ball(nose + new Vector3(1f, 0f, 0f), Vector3.Normalize(new Vector3(1f, 0f, 7f)), rightDistance);
        f.Begin();

        // Each frame the correction first eases back toward 0 (factor 10 × frame), then toward the feelers' target (5 × frame).
        var expected = 0f;
        // Begin has already run the first frame, so the host is stepped for the other 239 only.
        for (var i = 0; i < 240; i++)
        {
            // The order matters. Easing back before easing out keeps the value well short of the
            // full 200, and swapping the two lines would give another result.
            expected = Mathf.SmoothStep(expected, 0f, 10f * Frame);
            expected = Mathf.SmoothStep(expected, correction, 5f * Frame);
            if (i > 0) f.Host.Step();
        }
        Assert.Equal(expected, car.RaycastSteer, 2);
        // Nothing is blocked at these distances.
        Assert.False(car.Blocked);

        // Near enough the wall for a correction of 200 to overwhelm the heading: the clamp holds it at 65.
        car.nextNode = f.Junction("Side", new Vector3(30f * MathF.Sign(correction), 0f, 20f)).transform;
        f.Host.Step(60);
        Assert.Equal(65f * MathF.Sign(correction), car.TargetAngle, 3);

        static void Ball(Vector3 origin, Vector3 direction, float distance)
        {
            const float r = 0.15f;
            var go = new GameObject("Ball");
            // Adding the radius to the distance puts the centre on the ray and the near surface
            // exactly at the distance asked for.
            go.transform.position = origin + direction * (distance + r);
            go.AddComponent<Skyreach.Platform.Physics.SphereCollider>().radius = r;
        }
    }

    [Fact]
    public void Blocked_by_a_car_standing_across_its_nose_a_car_backs_away_from_it_instead_of_braking_for_it()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var car = f.Car("Car", Vector3.Zero);
        car.nextNode = f.Junction("Ahead", new Vector3(0f, 0f, 80f)).transform;
        // A car standing square across the lane, its side a metre off the nose: inside the gap kept to a car in front.
        var across = f.Car("Across", new Vector3(0f, 0f, 2.1f + 1f + 0.9f), yaw: 90f, moving: false);
        // With its autopilot off the other car stays put, so the gap can only open if the tested
        // car moves.
        across.AIActive = false;
        f.Begin();
        var startNose = Nose(car);

        // It gives way, counts itself blocked, waits and brakes; then it backs up.
        Assert.True(f.Host.Until(() => car.AIAccel < 0f, 30 * 60), "the car never backed up");
        f.Host.StepSeconds(1f);
        Assert.False(car.AIBrake);
        // The nose has to have moved back, since a negative throttle alone would not show that the
        // car drove away.
        Assert.True(startNose - Nose(car) > 1f, $"backed {startNose - Nose(car):0.00} m");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Blocked_ahead_a_car_honks_once_waits_brakes_for_a_second_then_backs_up_until_clear_for_a_second(bool police)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var recorder = new ClipRecorder();
        f.Host.Engine.Service<AudioSystem>().Device = recorder;
        var car = f.Car("Car", Vector3.Zero);
        car.nextNode = f.Junction("Ahead", new Vector3(0f, 0f, 80f)).transform;
        var hornClip = new AudioClip("horn", new float[4410], 44100);
        car.horn = car.gameObject.AddComponent<AudioSource>();
        car.horn.playOnAwake = false;
        car.horn.clip = hornClip;
        // CopVehicleAI on the same object is what makes this a police car: it waits half a second
        // where a civilian waits between 2 and 10.
        if (police) car.gameObject.AddComponent<CopVehicleAI>();
        // A post 4 m ahead of the nose, narrow enough that only the centre ray meets it.
        RoadFixture.Obstacle(new Vector3(0f, 0.6f, 2.1f + 4f + 0.5f), new Vector3(1f, 2f, 1f));
        var face = 2.1f + 4f;
        f.Begin();

        // The wait: no throttle, no brake.
        Assert.True(car.Blocked);
        // Begin has used up one frame of the wait already, so that frame is added back to get the
        // full length.
        var wait = car.WaitingTime + Frame;
        if (police) Assert.Equal(0.5f, wait, 3);
        else Assert.InRange(wait, 2f, 10f);
        // The civilian's horn sounds at the blocking; the police siren was already looping from the start.
        Assert.Equal(1, recorder.Started.Count(c => c == hornClip));

        var time = 0f;
        // These hold the moment of each first event, null until it happens. An event that never
        // comes leaves null, and reading its Value below fails the test.
        float? braking = null, reversing = null, lastHit = null, released = null;
        var reverseThrottle = 0f;
        while (released is null && time < 30f)
        {
            f.Host.Step();
            time += Frame;
            if (braking is null && car.AIBrake) braking = time;
            if (reversing is null && car.AIAccel < 0f)
            {
                reversing = time;
                reverseThrottle = car.AIAccel;
            }
            // Once the wait is over, every frame a feeler hits starts the clear-road second again.
            if (braking is not null && car.Blocked && car.HittingTimer == 0f) lastHit = time;
            if (!car.Blocked) released = time;
            if (braking is null) Assert.Equal(0f, car.AIAccel);
        }

        // The whole sequence for a wait of 6 seconds: brake at 6, reverse at 7, then release one
        // second after the last hit. One decimal absorbs the frame by frame counting.
        Assert.Equal(wait, braking!.Value, 1);
        Assert.Equal(1f, reversing!.Value - braking.Value, 1);
        Assert.Equal(-0.5f, reverseThrottle);
        // It backed away from the post before it let go.
        Assert.True(face - Nose(car) > 4.5f);
        Assert.Equal(1f, released!.Value - lastHit!.Value, 1);
        // The braking timer must be cleared on release, so that the next blocking gets its full
        // second of braking again.
        Assert.Equal(0f, car.StopTimer);
        // One blast for the whole wait (the siren loops instead).
        Assert.Equal(1, recorder.Started.Count(c => c == hornClip));
        // Released, it drives forward again.
        f.Host.Step();
        Assert.Equal(1f, car.AIAccel);
    }

    [Fact]
    public void Backing_up_the_steering_is_reversed_and_stronger()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var car = f.Car("Car", Vector3.Zero, moving: false);
        car.steerSpeed = 3f;
        // The target lies ahead and to the right; a post blocks the way.
        car.nextNode = f.Junction("Ahead", new Vector3(10f, 0f, 40f)).transform;
        RoadFixture.Obstacle(new Vector3(0f, 0.6f, 2.1f + 3f + 0.5f), new Vector3(1f, 2f, 1f));
        f.Begin();
        f.Host.Step();
        // During the wait the car still steers normally, to the right for a target on the right.
        // The value below has the opposite sign.
        Assert.True(car.AISteer > 0f);

        // Half a second past the wait falls in the middle of the one second of braking, which the
        // timer check confirms.
        f.Host.StepSeconds(car.WaitingTime + 0.5f);
        // Braking to reverse: a steer factor of 1 takes the target at once, targetAngle / −40.
        Assert.True(car.StopTimer is > 0f and < 1f);
        // The minus sign swings the tail so that the nose still comes round to the target in
        // reverse. A target angle of 14 degrees gives −0.35.
        Assert.Equal(car.TargetAngle / -40f, car.AISteer, 3);
    }

    [Fact]
    public void At_a_junction_with_two_ways_the_car_never_turns_back_into_the_way_it_came_by()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var j = f.Junction("J", Vector3.Zero);
        var far = f.Junction("Far", new Vector3(0f, 0f, 300f));
        var on = f.Road("On", j, far, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 24f));
        var back = f.Road("Back", j, far, new Vector3(0f, 0f, -12f), new Vector3(0f, 0f, -24f));
        j.ways = 2;
        j.way1 = RoadFixture.First(on).transform;
        j.way2 = RoadFixture.First(back).transform;
        var car = f.Car("Car", Vector3.Zero, moving: false);
        f.Begin();

        // The choice is random, so one draw proves little. If both ways were open, fifty draws in
        // a row for way 1 would be next to impossible.
        for (var i = 0; i < 50; i++)
        {
            // The nodes are set again before each draw, so that no draw depends on what the
            // previous one left in the car.
            car.lastNode = j.way2;
            car.currentNode = j.transform;
            Assert.Same(j.way1, car.RandomWay(j.transform, 2));
        }
    }

    [Fact]
    public void Arriving_by_a_carriageway_the_car_never_leaves_by_the_other_carriageway_of_that_street()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var j = f.Junction("J", Vector3.Zero);
        var far = f.Junction("Far", new Vector3(0f, 0f, 300f));
        var arms = new List<(VehiclePath leaving, VehiclePath arriving)>();
        foreach (var dir in new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX })
        {
            // A quarter turn to the right of the direction out, 3 m long. For the arm along +Z the
            // way out runs at x = 3 and the way in at x = −3, so traffic keeps right in both
            // directions.
            var side = new Vector3(dir.Z, 0f, -dir.X) * 3f;
            arms.Add((f.Road("Out", j, far, dir * 12f + side, dir * 24f + side),
                f.Road("In", far, j, dir * 24f - side, dir * 12f - side)));
        }
        // Each arm's outgoing way is paired with the incoming one under the same number. The pair
        // is what tells the car that two separate roads are one street.
        j.ways = 4;
        (j.way1, j.way1In) = (RoadFixture.First(arms[0].leaving).transform, RoadFixture.Last(arms[0].arriving).transform);
        (j.way2, j.way2In) = (RoadFixture.First(arms[1].leaving).transform, RoadFixture.Last(arms[1].arriving).transform);
        (j.way3, j.way3In) = (RoadFixture.First(arms[2].leaving).transform, RoadFixture.Last(arms[2].arriving).transform);
        (j.way4, j.way4In) = (RoadFixture.First(arms[3].leaving).transform, RoadFixture.Last(arms[3].arriving).transform);
        var car = f.Car("Car", Vector3.Zero, moving: false);
        f.Begin();

        var taken = new HashSet<Transform>();
        for (var i = 0; i < 200; i++)
        {
            // The car arrives by the incoming road of arm 3, which is not itself one of the ways
            // out, so way 3 can only be ruled out through its pairing.
            car.lastNode = j.way3In;
            taken.Add(car.RandomWay(j.transform, 4)!);
        }
        // Comparing whole sets checks both sides: way 3 is never taken, and the other three do all
        // turn up within 200 draws.
        Assert.Equal(new HashSet<Transform> { j.way1!, j.way2!, j.way4! }, taken);
    }

    /// <summary>
    /// One row has a single way and the other an empty second one, so both a lone choice and a null
    /// way must end without a turn back.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_no_way_but_the_one_it_came_by_the_car_stays_on_the_junction(int ways)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, b) = Straight(f);
        // The only way set is the one the car arrives by; with two ways the second is left empty.
        b.ways = ways;
        b.way1 = RoadFixture.Last(road).transform;
        var car = f.Car("Car", new Vector3(0f, 0f, 43f));
        RoadFixture.Enter(car, road, 3);
        f.Begin();

        Assert.True(f.Host.Until(() => car.currentNode == b.transform, 600));
        f.Host.StepSeconds(5f);
        Assert.Same(b.transform, car.currentNode);
        // The junction becomes its own next node, so the car has a valid target and does not drive
        // off towards nothing.
        Assert.Same(b.transform, car.nextNode);
    }

    /// <summary>
    /// A way that starts at the node named "1" is followed in the Right direction, and the row with
    /// node "2" gives Left. Mode 0 means one-way and mode 1 two-way.
    /// </summary>
    [Theory]
    [InlineData("1", 0, WayMove.Right, true)]
    [InlineData("1", 1, WayMove.Right, false)]
    [InlineData("2", 0, WayMove.Left, true)]
    public void The_chosen_ways_name_gives_the_direction_and_its_mode_the_road_kind(string name, int mode, WayMove move, bool oneWay)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var j = f.Junction("J", Vector3.Zero);
        var far = f.Junction("Far", new Vector3(0f, 0f, 300f));
        var road = f.Road("Road", j, far, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 24f));
        var came = f.Road("Came", far, j, new Vector3(3f, 0f, -24f), new Vector3(3f, 0f, -12f));
        j.ways = 2;
        j.way1 = RoadFixture.NodeAt(road, name == "1" ? 1 : 2).transform;
        j.way1Mode = mode;
        j.way2 = RoadFixture.Last(came).transform;
        var car = f.Car("Car", Vector3.Zero, moving: false);
        f.Begin();

        // Arriving by way 2 leaves way 1 as the only choice, which makes the random draw certain.
        car.lastNode = j.way2;
        car.currentNode = j.transform;
        var way = car.RandomWay(j.transform, 2);

        Assert.Same(j.way1, way);
        Assert.Equal(move, car.wayMove);
        Assert.Equal(oneWay, car.oneWay);
        // The state of the chosen way's node is copied into the car, so a later step knows from
        // which end it entered the road.
        Assert.Equal(way!.gameObject.GetComponent<Node>()!.nodeState, car.myStatue);
    }

    /// <summary>
    /// Two-way widths are clamped to 3 … 20 and the offset is drawn from 3 up to that value. Width
    /// 6 is unchanged by the clamp and keeps its first draw; 25 is recorded as 20, so six calls
    /// give six values; 2 is recorded as 3 and drawn again too, but 3 to 3 allows one value. A
    /// one-way width of 2 is not clamped and gives −2 to 2.
    /// </summary>
    [Theory]
    [InlineData(false, 6f, 3f, 6f, 1)]
    [InlineData(false, 25f, 3f, 20f, 6)]
    [InlineData(false, 2f, 3f, 3f, 1)]
    [InlineData(true, 2f, -2f, 2f, 1)]
    public void The_lane_offset_is_drawn_for_a_new_width_and_kept_for_the_same_one(bool oneWay, float width, float min, float max, int distinct)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var car = f.Car("Car", Vector3.Zero, moving: false);
        // With the autopilot off the drive does not refresh the offset itself, so the draws
        // counted are those of the loop below.
        car.AIActive = false;
        var node = new GameObject("n").AddComponent<Node>();
        node.widthDistance = width;
        f.Begin();
        car.oneWay = oneWay;

        var offsets = new List<float>();
        var draws = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            car.widthDistanceRefrash(node);
            offsets.Add(car.widthDistance);
            draws.Add(car.maxWidthDistance);
        }

        Assert.All(offsets, o => Assert.InRange(o, min, max));
        // Outside 3 … 20 a two-way width never matches its clamped record, so every refresh draws again.
        Assert.Equal(distinct, offsets.Distinct().Count());
        if (!oneWay) Assert.Equal(3f, car.minWidthDistance);
        Assert.All(draws, d => Assert.Equal(oneWay ? width : Math.Clamp(width, 3f, 20f), d));
    }

    /// <summary>
    /// Wait is tested beside Stop because the car may move on Go alone.
    /// </summary>
    [Theory]
    [InlineData(TrafficMode.Stop)]
    [InlineData(TrafficMode.Wait)]
    public void A_car_stops_at_its_paths_exit_while_the_light_is_not_go_and_moves_off_when_it_is(TrafficMode mode)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, b) = Straight(f);
        var exit = RoadFixture.Last(road);
        exit.trafficMode = mode;
        // The light at the node it entered by does not concern it.
        RoadFixture.First(road).trafficMode = TrafficMode.Stop;
        // The nose is already at the first node, whose light is on Stop, so a car that obeyed that
        // light would brake in the first frame.
        var car = f.Car("Car", new Vector3(0f, 0f, 9.9f));
        RoadFixture.Enter(car, road, 1);
        f.Begin();
        Assert.False(car.AIBrake);

        // It reaches the exit node and stops there, within 15 m.
        Assert.True(f.Host.Until(() => car.trafficStop, 600));
        // The flag comes first and the standstill after it, as the car needs time to lose its
        // speed: up to two seconds are allowed.
        Assert.True(f.Host.Until(() => car.GetComponent<ScriptedCar>()!.speed == 0f, 120));
        f.Host.StepSeconds(5f);
        // Five seconds later both flags must still be set, so the stop lasts as long as the light
        // and does not run out like a blocked car's wait.
        Assert.True(car.AIBrake && car.trafficStop);
        Assert.Same(exit.transform, car.currentNode);
        Assert.InRange(MathF.Abs(Nose(car) - exit.transform.position.Z), 0f, 15f);

        // Go: under way within 3 s, on to the junction.
        exit.trafficMode = TrafficMode.Go;
        f.Host.StepSeconds(3f);
        Assert.True(car.GetComponent<ScriptedCar>()!.speed > 1f);
        Assert.True(f.Host.Until(() => car.currentNode == b.transform, 300));
    }

    /// <summary>
    /// Headings of 0 and 90 degrees lie within the limit and 150 does not. The last row has the
    /// same positions with the light on Go, so it is the waiting, not mere nearness, that makes the
    /// follower brake.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(90f, true, true)]
    [InlineData(150f, true, false)]
    [InlineData(0f, false, false)]
    public void A_car_behind_one_waiting_at_a_light_brakes_with_it_when_their_headings_are_within_120_degrees(float leaderYaw,
        bool leaderWaits, bool brakes)
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, _) = Straight(f);
        var exit = RoadFixture.Last(road);
        exit.trafficMode = leaderWaits ? TrafficMode.Stop : TrafficMode.Go;
        // The leader stands with its nose at the exit node; the follower 7 m behind its tail, out of blocking range.
        var leader = f.Car("Leader", new Vector3(0f, 0f, 48f - 2.1f), leaderYaw, moving: false);
        // The nodes are set by hand, since Enter is not used for the leader: it is between node 3
        // and the exit, with the exit's light ahead of it.
        leader.currentNode = RoadFixture.NodeAt(road, 3).transform;
        leader.nextNode = exit.transform;
        leader.wayMove = WayMove.Right;
        leader.myStatue = "PreviousPoint";
        // The terms run back from the exit node: the leader's front, its rear, the 7 m gap, then
        // the follower's front. That puts the follower's centre at z = 34.6.
        var follower = f.Car("Follower", new Vector3(0f, 0f, 48f - 2.1f - 2.2f - 7f - 2.1f), moving: false);
        RoadFixture.Enter(follower, road, 2);
        f.Begin();
        // A few frames let the leader's stop reach the follower whichever of the two cars updates
        // first.
        f.Host.Step(3);

        Assert.Equal(leaderWaits, leader.trafficStop);
        Assert.Equal(brakes, follower.AIBrake);
        // The follower's own blocked and light flags stay off, so its braking can only come from
        // the car in front.
        Assert.False(follower.Blocked);
        Assert.False(follower.trafficStop);
    }

    [Fact]
    public void Cars_queue_at_a_red_light_without_touching_and_all_move_off_at_green()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (_, road, b) = Straight(f);
        var exit = RoadFixture.Last(road);
        exit.trafficMode = TrafficMode.Stop;
        // Both start from the road's one-way first node, so they share its lane (a car starting from node 2 would
        // take the two-way offset and stand beside the other, not ahead of it).
        var leader = f.Car("Leader", new Vector3(0f, 0f, 21.9f));
        RoadFixture.Enter(leader, road, 1);
        var follower = f.Car("Follower", new Vector3(0f, 0f, 9.9f));
        RoadFixture.Enter(follower, road, 1);
        f.Begin();

        f.Host.StepSeconds(12f);
        // Centre distance less one car length of 4.4 m gives the space between bumpers. It starts
        // at 12 − 4.4 = 7.6 m.
        var gap = leader.transform.position.Z - follower.transform.position.Z - 4.4f;
        Assert.True(leader.trafficStop);
        Assert.InRange(gap, 0.5f, 10f);
        Assert.Equal(0f, follower.GetComponent<ScriptedCar>()!.speed);

        exit.trafficMode = TrafficMode.Go;
        Assert.True(f.Host.Until(() => leader.currentNode == b.transform, 300));
        // The follower gets 20 seconds against the leader's 5, because it begins further back and
        // has to wait for the leader to move away.
        Assert.True(f.Host.Until(() => follower.currentNode == b.transform, 20 * 60));
    }

    [Fact]
    public void Driving_through_a_junction_the_car_takes_a_way_on_and_follows_it()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (a, road, b) = Straight(f);
        var end = f.Junction("End", new Vector3(0f, 0f, 200f));
        var on = f.Road("On", b, end, new Vector3(-3f, 0f, 72f), new Vector3(-3f, 0f, 84f), new Vector3(-3f, 0f, 96f));
        var back = f.Road("Back", b, a, new Vector3(3f, 0f, 50f), new Vector3(3f, 0f, 38f));
        b.ways = 2;
        b.way1 = RoadFixture.First(back).transform;
        // Naming the arrival road as the partner of way 1 rules that way out, so way 2 is certain
        // and the end of the route can be known in advance.
        b.way1In = RoadFixture.Last(road).transform;
        b.way2 = RoadFixture.First(on).transform;
        var car = f.Car("Car", new Vector3(0f, 0f, 9.9f));
        RoadFixture.Enter(car, road, 1);
        f.Begin();

        // Reaching the third node shows more than a right choice at the junction: the car has gone
        // on from node to node along the new road.
        Assert.True(f.Host.Until(() => car.currentNode == RoadFixture.NodeAt(on, 3).transform, 20 * 60));
        Assert.Equal(WayMove.Right, car.wayMove);
        Assert.Equal("PreviousPoint", car.myStatue);
    }

    [Fact]
    public void A_police_car_follows_its_route_list_and_does_not_stop_for_lights()
    {
        using var f = new RoadFixture(viewpoint: HighView);
        var (a, road, b) = Straight(f);
        var end = f.Junction("End", new Vector3(0f, 0f, 200f));
        var on = f.Road("On", b, end, new Vector3(-3f, 0f, 72f), new Vector3(-3f, 0f, 84f), new Vector3(-3f, 0f, 96f));
        var other = f.Road("Other", b, a, new Vector3(12f, 0f, 60f), new Vector3(24f, 0f, 60f));
        b.ways = 2;
        b.way1 = RoadFixture.First(other).transform;
        b.way2 = RoadFixture.First(on).transform;
        // An ordinary car would be held at this exit for good, so arriving beyond the junction
        // already shows that the light was ignored.
        RoadFixture.Last(road).trafficMode = TrafficMode.Stop;
        var car = f.Car("Police", new Vector3(0f, 0f, 9.9f));
        var cop = car.gameObject.AddComponent<CopVehicleAI>();
        // Node 2 stands after node 4 here although it is the car's first target. The route must
        // still be worked through to its end, with no turning back for it.
        cop.nodes = [RoadFixture.NodeAt(road, 3).transform, RoadFixture.NodeAt(road, 4).transform, RoadFixture.NodeAt(road, 2).transform,
            b.transform, RoadFixture.NodeAt(on, 1).transform, RoadFixture.NodeAt(on, 2).transform];
        // Placed on the road by its nodes directly, so the route list alone guides it from here
        // on.
        car.currentNode = RoadFixture.NodeAt(road, 1).transform;
        car.nextNode = RoadFixture.NodeAt(road, 2).transform;
        f.Begin();

        Assert.True(f.Host.Until(() => car.currentNode == RoadFixture.NodeAt(on, 2).transform, 20 * 60));
        Assert.False(car.trafficStop);
        // Nodes are taken off the list as the route is driven, so nothing may be left over at its
        // last node, not even the one out of order.
        Assert.Empty(cop.nodes);
    }
}
