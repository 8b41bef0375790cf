using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Desktop.Rendering;

public class ShadowCasterRuleTests
{
    private static readonly int ViewMask = ~(1 << Layers.Map);

    [Theory]
    // casts, layer, transparent, longest side (m), takes it
    [InlineData(true, Layers.Vehicles, false, 4.2f, true)]     // a car
    [InlineData(true, Layers.Default, false, 0.05f, true)]     // a pickup's grip, just over the least size
    [InlineData(true, Layers.Default, false, 0.03f, false)]    // smaller than a few texels: a speck
    [InlineData(false, Layers.Default, false, 4.2f, false)]    // flat ground that only takes shadows
    [InlineData(true, Layers.Default, true, 4.2f, false)]      // glass or smoke
    [InlineData(true, Layers.Map, false, 300f, false)]         // the map plane, which only the overhead cameras see
    public void The_near_map_takes_what_casts_is_seen_by_the_view_is_opaque_and_leaves_more_than_a_speck(
        bool casts, int layer, bool transparent, float side, bool takes)
    {
        var size = new Vector3(side * 0.5f, side, side * 0.25f);
        Assert.Equal(takes, ShadowCasterRule.Casts(casts, layer, ViewMask, transparent, size, minSize: 0.04f));
    }
}
