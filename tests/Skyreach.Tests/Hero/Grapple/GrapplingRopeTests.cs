/*
 * Checks the rope drawn by the LineRenderer during a pull: when it has points, how its end travels
 * from the hand to the grapple point, and how its wave grows and dies. Several tests slow
 * grappleMoveSpeed so that the pull outlasts the rope's animation, since the rope disappears when
 * the pull ends.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Grapple;

public sealed class GrapplingRopeTests
{
    [Fact]
    public void The_rope_is_hidden_until_a_pull_and_again_after_it()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        Assert.Equal(0, f.Line.positionCount);

        f.Fire();
        // The rope has quality segments and so quality + 1 points; index quality is the end that
        // flies out.
        Assert.Equal(f.Rope.quality + 1, f.Line.positionCount);

        f.FinishPull();
        Assert.Equal(0, f.Line.positionCount);
        f.Host.Step(10);
        Assert.Equal(0, f.Line.positionCount);
    }

    [Fact]
    public void The_rope_leaves_the_hand_and_flies_out_to_the_point()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        // At 0.05 a step the 60 frames below move the hero only 3 m of about 29.5, so the pull is
        // still on when the rope end arrives.
        f.Grapple.grappleMoveSpeed = 0.05f;
        f.Fire();

        var last = f.Rope.quality;
        Assert.Equal(f.Hand, f.Line.GetPosition(0));
        var point = f.Grapple.GetGrapplePoint();
        // 0.02 s × 12 of the way in the first frame: still near the hand.
        var first = Vector3.Distance(f.Line.GetPosition(last), point);
        Assert.True(first > 20f, $"the rope end started {first} from the point");

        f.Host.Step(60);
        Assert.True(Vector3.Distance(f.Line.GetPosition(last), point) < 0.1f);
    }

    [Fact]
    public void A_second_pull_re_emerges_from_the_hand()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        f.Grapple.grappleMoveSpeed = 0.05f;
        f.Fire();
        f.Host.Step(60);
        // This press lets go of the first pull; the steps after it run the wind-up, and only the
        // next press starts a second pull.
        f.Fire();
        f.Host.Step(2);
        Assert.Equal(0, f.Line.positionCount);

        f.Fire();
        var end = f.Line.GetPosition(f.Rope.quality);
        // The first frame covers 0.24 of the way, under the 0.3 allowed. An end position left over
        // from the first pull would lie near the point and fail.
        Assert.True(Vector3.Distance(end, f.Hand) < 0.3f * Vector3.Distance(f.Hand, f.Grapple.GetGrapplePoint()),
            $"the rope end is at {end}, the hand at {f.Hand}");
    }

    [Fact]
    public void The_wave_swells_and_then_the_rope_straightens()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        f.Grapple.grappleMoveSpeed = 0.02f;
        f.Fire();

        var early = 0f;
        // The wave swings through zero, so a single frame could catch it flat; the largest sag of
        // ten frames cannot miss it.
        for (var i = 0; i < 10; i++)
        {
            f.Host.Step();
            early = MathF.Max(early, Sag(f));
        }
        f.Host.Step(100);
        var late = Sag(f);

        Assert.True(early > 0.2f, $"no wave: {early}");
        Assert.True(late < 0.01f, $"still wavy: {late}");
    }

    /// <summary>The largest distance of a rope point from the straight line between its two ends.</summary>
    private static float Sag(GrappleFixture f)
    {
        var n = f.Line.positionCount;
        var a = f.Line.GetPosition(0);
        var b = f.Line.GetPosition(n - 1);
        var dir = Vector3.Normalize(b - a);
        var worst = 0f;
        for (var i = 1; i < n - 1; i++)
        {
            var v = f.Line.GetPosition(i) - a;
            // Taking away the part of v along the line leaves the part across it: v = (3, 4, 0)
            // with dir = (1, 0, 0) gives 4.
            worst = MathF.Max(worst, (v - dir * Vector3.Dot(v, dir)).Length());
        }
        return worst;
    }
}
