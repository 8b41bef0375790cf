/*
 * Checks when a grapple pull that ends at a wall turns into a wall crawl. Each case fires the rope
 * through GrappleFixture, ends the pull in its own way and then reads isCrawling after FinishPull
 * has run the extra frame for the wind-up.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Grapple;

public sealed class GrappleCrawlHandOverTests
{
    public enum Ending { Arrival, SecondPress, Jump, JumpThenPress, JumpThenArrival }

    [Theory]
    [InlineData(Ending.Arrival, true)]
    [InlineData(Ending.SecondPress, true)]
    [InlineData(Ending.Jump, false)]
    // A jump-ended pull is remembered until a pull arrives, so a press after it still does not stick.
    [InlineData(Ending.JumpThenPress, false)]
    [InlineData(Ending.JumpThenArrival, true)]
    public void A_pull_ending_at_an_Impact_wall_hands_over_to_crawling_unless_let_go_by_jump(Ending ending, bool crawls)
    {
        using var f = new GrappleFixture();
        // A first pull cut off by jump. Two of these cases go on to a second pull below, to show
        // what the first one leaves behind.
        if (ending is Ending.Jump or Ending.JumpThenPress or Ending.JumpThenArrival)
        {
            f.Fire();
            f.Host.Step(3);
            f.Jump();
            f.Host.Step();
            Assert.False(f.Grapple.isGrappling);
            if (ending == Ending.Jump)
            {
                Assert.False(f.Crawling.isCrawling);
                f.Host.Step(20);
                Assert.False(f.Crawling.isCrawling);
                return;
            }
        }

        f.Fire();
        Assert.True(f.Grapple.isGrappling);
        if (ending is Ending.SecondPress or Ending.JumpThenPress)
        {
            f.Host.Step(3);
            f.Fire();
        }
        f.FinishPull();

        Assert.Equal(crawls, f.Crawling.isCrawling);
    }

    [Fact]
    public void Arriving_at_a_wall_on_another_layer_does_not_crawl()
    {
        using var f = new GrappleFixture(wallLayer: Layers.Default);
        // The crawler's mask accepts both layers, so its own wall check cannot be what prevents
        // the crawl; the wall's layer decides.
        f.Crawling.wallLayer = LayerMask.GetMask("Default", "Impact");
        f.Fire();
        f.FinishPull();
        f.Host.Step(5);

        Assert.False(f.Crawling.isCrawling);
    }
}
