/*
 * Checks how weapon names are turned into readable labels, first on WeaponLabel.Spaced alone and
 * then through the weapon HUD's text.
 */
using Skyreach.Hud;
using Skyreach.Tests.Combat.Weapons;

namespace Skyreach.Tests.Hud;

public class WeaponLabelTests
{
    /// <summary>
    /// A capital after a small letter starts a word, and so does the last capital of a run when a
    /// small letter follows, as in "HUD Label". Digits never split.
    /// </summary>
    [Theory]
    [InlineData("RocketLauncher", "Rocket Launcher")]
    [InlineData("Pistol", "Pistol")]
    [InlineData("AssaultRifleMk2", "Assault Rifle Mk2")]
    [InlineData("AK47", "AK47")]
    [InlineData("HUDLabel", "HUD Label")]
    [InlineData("Rocket Launcher", "Rocket Launcher")]
    [InlineData("", "")]
    public void Names_read_as_words(string name, string shown)
    {
        Assert.Equal(shown, WeaponLabel.Spaced(name));
    }

    [Fact]
    public void The_hud_shows_the_rocket_launcher_by_its_spoken_name_with_its_rounds()
    {
        using var f = new WeaponFixture(["Empty", "RocketLauncher"], start: [1]);
        f.Select(1);
        f.Host.Step();
        Assert.Equal("Rocket Launcher  12/24", f.Label.text);
        // Spacing is for display only; weaponName keeps its unspaced form.
        Assert.Equal("RocketLauncher", f.GunOf("RocketLauncher").weaponName);
    }
}
