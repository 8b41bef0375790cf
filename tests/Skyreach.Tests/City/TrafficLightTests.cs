/*
 * Checks that a light's lamps mirror the permission of the node it is tied to, and that they go
 * dark when the viewpoint is too far away. The tests lay roads and a light in a RoadFixture, call
 * Begin once the objects are wired, and then step the host so the lamps catch up with the node and
 * the viewpoint.
 */
using System.Numerics;
using Skyreach.City;

namespace Skyreach.Tests.City;

public class TrafficLightTests
{
    [Theory]
    [InlineData(TrafficMode.Stop, true, false, false)]
    [InlineData(TrafficMode.Wait, false, true, false)]
    [InlineData(TrafficMode.Go, false, false, true)]
    public void The_lamps_show_the_nodes_permission(TrafficMode mode, bool red, bool yellow, bool green)
    {
        using var f = new RoadFixture();
        var node = LoneNode(f, Vector3.Zero);
        var light = f.Light(node, new Vector3(4f, 0f, 0f));
        f.Begin();

        // The mode is set after Begin, and a single step is enough for the lamps to follow it.
        node.trafficMode = mode;
        f.Host.Step();

        Assert.Equal((red, yellow, green), (light.redLight!.activeSelf, light.yellowLight!.activeSelf, light.greenLight!.activeSelf));
    }

    [Theory]
    [InlineData(150f, true)]
    [InlineData(200f, true)]
    [InlineData(250f, false)]
    public void A_light_farther_than_two_hundred_metres_from_the_viewpoint_is_dark(float distance, bool lit)
    {
        using var f = new RoadFixture();
        var node = LoneNode(f, new Vector3(0f, 0f, distance));
        var light = f.Light(node, new Vector3(4f, 0f, distance));
        f.Begin();
        f.Host.Step();
        // A node no junction controls stays Go: lit, the green lamp shows it.
        Assert.Equal(lit, light.greenLight!.activeSelf);
        Assert.False(light.redLight!.activeSelf || light.yellowLight!.activeSelf);

        // Walking up to a dark light lights it; walking away puts it out again.
        f.Viewpoint.transform.position = new Vector3(0f, 0f, distance - 100f);
        // For a distance of 250 the viewpoint moves to 150 and then to 510, so the gap goes from
        // 100 m to 260 m: once inside the limit, once outside it.
        f.Host.Step();
        Assert.True(light.greenLight.activeSelf);
        f.Viewpoint.transform.position = new Vector3(0f, 0f, distance + 260f);
        f.Host.Step();
        Assert.False(light.greenLight.activeSelf);
    }

    [Fact]
    public void A_node_still_cycles_at_two_hundred_and_fifty_metres_while_its_lamp_there_is_dark()
    {
        using var f = new RoadFixture();
        var junction = f.Junction("J", new Vector3(0f, 0f, 250f));
        var far = f.Junction("Far", new Vector3(0f, 0f, 600f));
        var road = f.Road("North", junction, far, new Vector3(0f, 0f, 262f), new Vector3(0f, 0f, 274f));
        var node = RoadFixture.First(road);
        junction.ways = 1;
        junction.way1 = node.transform;
        junction.TCActive = true;
        junction.TrafficTime = 5f;
        junction.trafficNumbers = [1, 0];
        junction.TrafficWays = 2;
        var light = f.Light(node, new Vector3(0f, 0f, 250f));
        f.Begin();

        // Five seconds of go are over and the amber wait has begun, so Wait shows that the cycle
        // ran although the lamp is out of range.
        f.Host.StepSeconds(6f);
        Assert.Equal(TrafficMode.Wait, node.trafficMode);
        Assert.False(light.redLight!.activeSelf || light.yellowLight!.activeSelf || light.greenLight!.activeSelf);
    }

    /// <summary>
    /// Lays a one-node road between two junctions 20 m either side of the point. Neither junction
    /// has TCActive set, so the node keeps the mode a test gives it.
    /// </summary>
    private static Node LoneNode(RoadFixture f, Vector3 at)
    {
        var a = f.Junction("A", at - new Vector3(0f, 0f, 20f));
        var b = f.Junction("B", at + new Vector3(0f, 0f, 20f));
        return RoadFixture.First(f.Road("Road", a, b, at));
    }
}
