using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Hud;

public class WantedStarsLookTests
{
    private static readonly Color BrightSky = new(0.76f, 0.8f, 0.86f);
    private static readonly Color DarkWall = new(0.12f, 0.12f, 0.13f);

    private static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>What the eye sees of a translucent colour painted over a background.</summary>
    private static float Over(Color paint, Color under) => Luma(Color.Lerp(under, paint with { a = 1f }, paint.a));

    [Fact]
    public void An_empty_star_is_a_dark_hollow_in_a_pale_rim_and_a_lit_one_is_bright()
    {
        using var f = new HudFixture();
        f.Hud.UpdateWantedLevelStars(2);
        f.Host.Step();
        for (var i = 0; i < f.Hud.wantedLevelStars.Count; i++)
        {
            var lit = f.Hud.wantedLevelStars[i];
            var slot = lit.transform.parent!;
            var rim = slot.gameObject.GetComponent<Image>()!;
            var hollow = slot.Find("WantedStarEmpty" + (i + 1))!.gameObject.GetComponent<Image>()!;
            var star = lit.GetComponent<Image>()!;
            Assert.True(hollow.rectTransform.sizeDelta.X < rim.rectTransform.sizeDelta.X);
            Assert.Equal(i < 2, lit.activeInHierarchy);

            // Against a bright sky the empty star reads dark and the lit one far brighter.
            Assert.True(Over(hollow.color, BrightSky) < 0.3f, $"star {i + 1}: empty is {Over(hollow.color, BrightSky):0.00} over the sky");
            Assert.True(Over(star.color, BrightSky) > 3f * Over(hollow.color, BrightSky));
            // Against a dark wall its rim still shows where it is.
            Assert.True(Over(rim.color, DarkWall) > Over(hollow.color, DarkWall) + 0.3f);
        }
    }
}
