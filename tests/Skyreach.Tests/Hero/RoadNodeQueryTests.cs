using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Combat.Laser;
using Skyreach.Tests.Combat.Melee;
using Skyreach.Tests.Frame;
using Skyreach.Tests.Hero.Grapple;

namespace Skyreach.Tests.Hero;

/// <summary>Road nodes are trigger spheres on the "Node" layer; the hero's own queries look through them.</summary>
public class RoadNodeQueryTests
{
    private static SphereCollider NodeBall(Vector3 centre, float radius = 0.5f)
    {
        var go = new GameObject("Node") { layer = Layers.Node, isStatic = true };
        go.transform.position = centre;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = true;
        return sphere;
    }

    [Fact]
    public void The_heros_feet_do_not_stand_on_a_node()
    {
        using var f = new HeroFixture(heroAt: new Vector3(0f, 5f, 0f));
        f.Body.constraints = RigidbodyConstraints.FreezeAll;
        // The ball's top is 5 cm above the soles: within the ground ray's reach, which starts 10 cm up.
        NodeBall(new Vector3(0f, 5.05f - 0.5f, 0f));

        for (var i = 0; i < 10; i++)
        {
            f.Host.Step();
            Assert.False(f.Motor.m_IsGrounded);
        }
    }

    [Fact]
    public void The_city_cameras_sight_ray_passes_a_node()
    {
        using var f = new FrameFixture();
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        f.Host.Step(60);
        var camera = Object.FindObjectOfType<PlayerCamera>()!;
        var node = CityScene.Layout.Roads.Nodes[0].Position;
        // From 1.2 m in front of the node straight through it: its surface is 0.7 m away, nothing else is near.
        var reach = camera.AdjustLineOfSight(node + new Vector3(0f, 0f, 1.2f), -Vector3.UnitZ);

        Assert.True(reach > 1.5f, $"the sight ray stopped at {reach} m");
    }

    [Fact]
    public void The_rope_flies_through_a_node_to_the_wall_behind_it()
    {
        using var f = new GrappleFixture(cameraPitch: -10f);
        NodeBall(f.Camera.position + f.Camera.forward * 10f);
        f.Fire();

        Assert.True(f.Grapple.isGrappling);
        Assert.Equal(GrappleFixture.WallFaceZ, f.Grapple.GetGrapplePoint().Z, 3);
    }

    [Fact]
    public void The_laser_burns_through_a_node_to_the_block_behind_it()
    {
        using var f = new LaserFixture();
        f.Laser.detectableLayers = HeroDefinition.Standard.Combat.StrikeMask;
        f.Block(10f);
        NodeBall(new Vector3(0f, 1.6f, 5f));
        f.Host.Step();

        f.Hold(0.1f);
        var beam = f.Laser.laserObj!.GetComponent<BeamEffect>()!;
        Assert.Equal(10f, beam.end.Z, 3);
    }

    [Fact]
    public void A_punch_lands_on_its_target_and_ignores_a_node_in_reach()
    {
        using var f = new MeleeFixture();
        f.Melee.detectableLayers = HeroDefinition.Standard.Combat.StrikeMask;
        var target = f.Target("Target", MeleeFixture.StrikeCentre, Vector3.Zero);
        NodeBall(MeleeFixture.StrikeCentre + new Vector3(0.2f, 0f, 0f), 0.3f);
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(10f);

        Assert.Single(target.Hits);
        // A node in the sphere would count as a miss and play the whoosh after the blow.
        Assert.Equal([f.Hit], f.Audio.Started);
    }
}
