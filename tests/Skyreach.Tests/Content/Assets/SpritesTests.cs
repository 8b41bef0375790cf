/*
 * Finds the public static Sprite properties of Sprites by reflection and checks that reading one
 * twice gives the same object and that its texture refuses writes, since a change to a shared
 * sprite would show wherever it is used.
 */
using System.Reflection;
using Skyreach.Content.Assets;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Content.Assets;

public class SpritesTests
{
    public static TheoryData<string> AllSprites() =>
        new(typeof(Sprites).GetProperties(BindingFlags.Public | BindingFlags.Static).Where(p => p.PropertyType == typeof(Sprite)).Select(p => p.Name));

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_sprite_is_made_once_for_the_process_and_cannot_be_changed(string property)
    {
        var p = typeof(Sprites).GetProperty(property)!;
        var sprite = (Sprite)p.GetValue(null)!;
        Assert.Same(sprite, p.GetValue(null));
        Assert.True(sprite.texture.isReadOnly, $"{property}'s texture is writable");
        Assert.Throws<InvalidOperationException>(() => sprite.texture.SetPixel(0, 0, default));
    }
}
