using System.Numerics;
using Skyreach.City;

namespace Skyreach.Tests.City;

/// <summary>
/// Cars at a junction of three arms without lights: a car from the south can only turn left, west, across the lane of
/// cars coming from the north (which go on south or turn right, west). Two-way nodes 3 m wide hold every car exactly 3 m
/// right of its node line.
/// </summary>
public class JunctionMannersTests
{
    private const float Lane = 3f;
    private static readonly Vector3 HighView = new(0f, 150f, 0f);

    private sealed class Junction : IDisposable
    {
        public readonly RoadFixture f = new(viewpoint: HighView);
        public readonly WaysControl j;
        public readonly VehiclePath southIn, northIn, westOut;
        public readonly Node stop;

        public Junction()
        {
            j = f.Junction("J", Vector3.Zero);
            var far = f.Junction("Far", new Vector3(0f, 0f, 400f));
            southIn = f.Road("SouthIn", far, j, Line(new Vector3(0f, 0f, -1f), 4));
            var southOut = f.Road("SouthOut", j, far, Reverse(Line(new Vector3(0f, 0f, -1f), 4)));
            northIn = f.Road("NorthIn", far, j, Line(Vector3.UnitZ, 8));
            westOut = f.Road("WestOut", j, far, Reverse(Line(-Vector3.UnitX, 4)));
            foreach (var road in new[] { southIn, southOut, northIn, westOut })
                for (var k = 1; k <= road.transform.childCount; k++) RoadFixture.NodeAt(road, k).widthDistance = Lane;
            stop = RoadFixture.Last(southIn);
            j.ways = 3;
            (j.way1, j.way1In, j.way1Mode) = (RoadFixture.First(southOut).transform, stop.transform, 1);
            (j.way2In, j.way2Mode) = (RoadFixture.Last(northIn).transform, 1);
            (j.way3, j.way3Mode) = (RoadFixture.First(westOut).transform, 1);
        }

        /// <summary>Nodes every 12 m along the arm's direction, from the far end in to 12 m from the middle.</summary>
        private static Vector3[] Line(Vector3 arm, int count)
        {
            var points = new Vector3[count];
            for (var i = 0; i < count; i++) points[i] = arm * 12f * (count - i);
            return points;
        }

        private static Vector3[] Reverse(Vector3[] points)
        {
            Array.Reverse(points);
            return points;
        }

        /// <summary>The car turning left: 46 m south of the middle, standing, entered by the arriving path's node "1".</summary>
        public AIVehicle Turner()
        {
            var car = f.Car("Turner", new Vector3(Lane, 0f, -46f));
            RoadFixture.Enter(car, southIn, 1);
            return car;
        }

        public void Dispose() => f.Dispose();
    }

    private static float Speed(AIVehicle car) => car.GetComponent<ScriptedCar>()!.speed;
    private static float Nose(AIVehicle car) => car.raycastPoint!.position.Z;

    [Fact]
    public void A_car_holds_at_its_stop_line_while_its_exit_is_full_and_goes_once_it_clears()
    {
        using var c = new Junction();
        var turner = c.Turner();
        // A car stands in the exit with its tail half a metre past the exit's first node.
        var blocker = c.f.Car("Blocker", new Vector3(-12f - 0.5f - 2.2f, 0f, Lane), 270f, moving: false);
        blocker.vehicleStatus = VehicleStatus.EmptyOn;
        c.f.Begin();

        // It comes up to the line and stands there, short of it, for as long as the exit is full.
        c.f.Host.StepSeconds(12f);
        Assert.InRange(Speed(turner), 0f, 0.2f);
        Assert.InRange(c.stop.transform.position.Z - Nose(turner), 0f, 3f);
        Assert.True(turner.KeepingClear);
        // Waiting for room is no wait for a light.
        Assert.False(turner.trafficStop);

        // The exit clears: it goes, through the junction and out by the exit.
        blocker.transform.position = new Vector3(-200f, 0f, Lane);
        c.f.Host.StepSeconds(2f);
        Assert.True(Speed(turner) > 1f);
        Assert.True(c.f.Host.Until(() => turner.currentNode == RoadFixture.NodeAt(c.westOut, 2).transform, 10 * 60));
    }

    [Fact]
    public void A_car_turning_across_gives_way_in_the_mouth_to_an_oncoming_car_and_then_goes()
    {
        using var c = new Junction();
        // The turner 30 m from its line, the oncoming car 48 m from its own: both from a standstill.
        var turner = c.f.Car("Turner", new Vector3(Lane, 0f, -30f));
        RoadFixture.Enter(turner, c.southIn, 2);
        var oncoming = c.f.Car("Oncoming", new Vector3(-Lane, 0f, 62f), 180f);
        RoadFixture.Enter(oncoming, c.northIn, 4);
        c.f.Begin();

        var stood = float.NaN;
        var oncomingOut = false;
        for (var frame = 0; frame < 20 * 60 && turner.currentNode != c.j.transform; frame++)
        {
            c.f.Host.Step();
            // Until the oncoming car has crossed the junction the turner never leaves the mouth.
            if (!oncomingOut) oncomingOut = oncoming.currentNode != c.j.transform && oncoming.transform.position.Z < 0f;
            if (!oncomingOut)
            {
                Assert.True(Nose(turner) < -7f, $"the turner's nose at {Nose(turner):F1} while the oncoming car is at {oncoming.transform.position}");
                if (float.IsNaN(stood) && Speed(turner) == 0f && Nose(turner) > -20f) stood = Nose(turner);
            }
        }
        // It waited past its line, short of the lanes across: a car's nose 4 m past the line at z = -12.
        Assert.InRange(stood, -12f, -7f);
        Assert.True(oncomingOut);
        // Then it turns out by the exit.
        Assert.True(c.f.Host.Until(() => turner.currentNode == RoadFixture.NodeAt(c.westOut, 2).transform, 10 * 60));
    }

    // With the way clear, or a car ahead in the exit that is slow but moving off, nothing holds the turner: from
    // cruising it never drops below a crawl on its way through, and neither rule ever holds it.
    [Theory]
    [InlineData(-1f)]
    [InlineData(2f)]
    public void Neither_rule_holds_a_car_when_its_way_is_clear(float exitCarSpeed)
    {
        using var c = new Junction();
        var turner = c.Turner();
        if (exitCarSpeed >= 0f)
        {
            var ahead = c.f.Car("Ahead", new Vector3(-12f - 0.5f - 2.2f, 0f, Lane), 270f);
            ahead.vehicleStatus = VehicleStatus.EmptyOn;
            ahead.GetComponent<ScriptedCar>()!.speed = exitCarSpeed;
        }
        c.f.Begin();

        var slowest = float.PositiveInfinity;
        var held = false;
        var out1 = RoadFixture.First(c.westOut).transform;
        Assert.True(c.f.Host.Until(() =>
        {
            if (Nose(turner) > -30f) slowest = MathF.Min(slowest, Speed(turner));
            held |= turner.KeepingClear || turner.GivingWay;
            return turner.currentNode == out1;
        }, 15 * 60));
        Assert.False(held);
        Assert.True(slowest > 1.5f, $"slowed to {slowest:F2} m/s");
    }
    // A car set down standing at its stop line, turning right round the corner between the north and west arms, with
    // the junction and the exit's first node both within its reach of its nose: it turns through the junction, never
    // over the pavement on the corner (the roads are 6 m either side of their node lines).
    [Theory]
    [InlineData(10.5f)]
    [InlineData(14f)]
    public void A_car_set_down_at_its_stop_line_turns_right_through_the_junction_not_over_the_corner(float reach)
    {
        using var c = new Junction();
        var stop = RoadFixture.Last(c.northIn);
        var car = c.f.Car("Turner", new Vector3(-Lane, 0f, stop.transform.position.Z), 180f);
        car.nextNodeDistance = reach;
        car.currentNode = stop.transform;
        car.nextNode = c.j.transform;
        car.wayMove = WayMove.Right;
        car.myStatue = Node.PreviousPoint;
        c.f.Begin();

        var out2 = RoadFixture.NodeAt(c.westOut, 2).transform;
        var worst = float.NegativeInfinity;
        Assert.True(c.f.Host.Until(() =>
        {
            var p = car.transform.position;
            // How far the car is into the corner's pavement: beyond both the north arm's and the west arm's edges.
            worst = MathF.Max(worst, MathF.Min(-p.X - 6f, p.Z - 6f));
            return car.currentNode == out2;
        }, 15 * 60));
        Assert.True(worst < 0f, $"{worst:F1} m over the corner");
    }
}
