/*
 * Checks that the hero cannot leave the playable area and is brought back after falling through
 * the ground. Some tests load the real city scene through City and drive the hero by input or by
 * moving his body. The side test instead builds a small physics world with its own boundary and a
 * Pusher that keeps a body moving against one wall.
 */
using System.Globalization;
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Frame;

namespace Skyreach.Tests.City;

public class WorldBoundaryTests
{
    /// <summary>The solid ground under the city, as the builder lays it.</summary>
    private static readonly CityRect Ground = CityScene.Layout.Bounds.Shrink(-CityTuning.GroundMargin);

    /// <summary>
    /// Loads the city and lets it run for a second before looking up the hero. The fixture is
    /// handed over undisposed, so the caller has to dispose it, which the tests do with a using on
    /// the returned value.
    /// </summary>
    private static (FrameFixture F, GameObject Hero, Rigidbody Body) City()
    {
        var f = new FrameFixture();
        f.Host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        f.Host.StepSeconds(1f);
        var hero = GameObject.FindWithTag("Player")!;
        return (f, hero, hero.GetComponent<Rigidbody>()!);
    }

    [Fact]
    public void The_hero_walking_out_to_the_ground_s_edge_is_held_on_the_ground()
    {
        var (f, hero, body) = City();
        using var _ = f;
        // A few steps short of the edge, walking along the opening view, which points east.
        var z = hero.transform.position.Z;
        // Four seconds of sprinting is far more than the 4 m to the edge needs, so the hero would
        // run off if nothing held him.
        body.position = new Vector3(Ground.MaxX - 4f, 0.1f, z);
        f.Host.Press("Sprint");
        f.Host.StepSeconds(4f);

        var p = hero.transform.position;
        Assert.True(p.X < Ground.MaxX - 0.5f, $"the hero reached x {p.X}; the ground ends at {Ground.MaxX}");
        // The height check tells being held on the ground from having dropped over the edge.
        Assert.InRange(p.Y, -0.1f, 0.5f);
    }

    [Fact]
    public void The_hero_gliding_out_past_the_ground_s_edge_comes_down_on_the_ground()
    {
        var (f, hero, body) = City();
        using var _ = f;
        // High up near the edge, gliding along the opening view, east.
        body.position = new Vector3(Ground.MaxX - 20f, 40f, hero.transform.position.Z);
        f.Host.SetAxis("Vertical", 1f);
        var glided = false;
        for (var i = 0; i < 900; i++)
        {
            f.Host.Step();
            // The flag is gathered over the whole flight because gliding is over once the hero has
            // landed, so a check at the end would miss it.
            glided |= hero.GetComponent<Skyreach.Platform.Animation.Animator>()!.GetBool("isGliding");
        }

        var p = hero.transform.position;
        Assert.True(glided, "the hero never glided");
        Assert.True(p.X < Ground.MaxX - 0.5f, $"the hero reached x {p.X}; the ground ends at {Ground.MaxX}");
        Assert.InRange(p.Y, -0.1f, 0.5f);
    }

    /// <summary>Pushes its body one way every physics step, as the motor does while a direction is held.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 velocity;

        /// <summary>
        /// Setting the velocity anew in each physics step keeps up the pressure; a single push
        /// would be spent at the first contact with the wall.
        /// </summary>
        public override void FixedUpdate() => GetComponent<Rigidbody>()!.velocity = velocity;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void No_side_of_the_area_lets_the_hero_through(float dx, float dz)
    {
        using var f = new Skyreach.Tests.Platform.Physics.PhysicsFixture();
        Skyreach.Tests.Platform.Physics.PhysicsFixture.Ground(size: 100f);
        var hero = Skyreach.Tests.Platform.Physics.PhysicsFixture.Capsule("Hero", new Vector3(0f, 0.05f, 0f));
        hero.gameObject.tag = "Player";
        hero.constraints = RigidbodyConstraints.FreezeRotation;
        hero.gameObject.AddComponent<Pusher>().velocity = new Vector3(dx, 0f, dz) * 6f;
        // Opposite sides lie at different distances from the hero's start, 5 m against 8 m, so a
        // mix-up of minimum and maximum would show.
        var boundary = new GameObject("WorldBoundary").AddComponent<Skyreach.City.WorldBoundary>();
        (boundary.minX, boundary.minZ, boundary.maxX, boundary.maxZ) = (-8f, -5f, 5f, 8f);
        var furthest = 0f;
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            // The dot product with the push direction gives the distance travelled that way.
            // Keeping the maximum also catches a body that slips past the wall and is pushed back.
            furthest = MathF.Max(furthest, Vector3.Dot(hero.position, new Vector3(dx, 0f, dz)));
        }

        // The distance from the origin to the wall being pushed: pushing towards negative x, minX
        // = -8 gives 8.
        var limit = dx > 0 ? 5f : dx < 0 ? 8f : dz > 0 ? 8f : 5f;
        // The body's position may stop up to 5 cm short of the limit but pass it by no more than 1
        // mm.
        Assert.InRange(furthest, limit - 0.05f, limit + 1e-3f);
    }

    [Fact]
    public void A_fall_through_the_ground_puts_the_hero_back_where_he_last_stood()
    {
        var (f, hero, body) = City();
        using var _ = f;
        // He walks a few steps and stands: that is the last safe place, not the start.
        f.Host.SetAxis("Vertical", 1f);
        f.Host.StepSeconds(1.5f);
        f.Host.SetAxis("Vertical", 0f);
        // A second without input lets him come to rest, so the position read next is the one he
        // should return to.
        f.Host.StepSeconds(1f);
        var stood = hero.transform.position;

        body.position = stood - new Vector3(0f, 3f, 0f);
        // The lowest height is tracked because by the end of the loop he is back up and the fall
        // can no longer be seen.
        var lowest = float.MaxValue;
        for (var i = 0; i < 300; i++)
        {
            f.Host.Step();
            lowest = MathF.Min(lowest, hero.transform.position.Y);
        }

        // He starts 3 m under the place he stood, so going below -3 shows that he really fell
        // before being put back.
        Assert.True(lowest < -3f, "the hero never fell");
        Assert.True(Vector3.Distance(stood, hero.transform.position) < 0.3f, $"the hero is at {hero.transform.position}, he stood at {stood}");
        // The speed gained in the fall must be gone too, or he would arrive still moving.
        Assert.True(body.velocity.Length() < 0.5f, $"still moving at {body.velocity}");
    }
}
