using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero;

public class AimPoseTests
{
    [Theory]
    [InlineData("Pistol")]
    [InlineData("Rifle")]
    [InlineData("RocketLauncher")]
    public void A_held_gun_fires_level_along_the_heros_facing(string gun)
    {
        using var f = new HeroFixture(heroYaw: 30f);
        var weapons = f.Hero.GetComponent<WeaponManager>()!;
        var model = weapons.totalWeapons.Single(w => w.name == gun);
        if (!weapons.equippedWeapons.Contains(model)) weapons.equippedWeapons.Add(model);
        weapons.index = weapons.equippedWeapons.IndexOf(model);
        weapons.Switch();
        f.Host.Step(60);

        var facing = f.Hero.transform.forward;
        var points = model.GetComponentsInChildren<Transform>().Where(t => t.name == "ShootPoint").ToList();
        Assert.NotEmpty(points);
        foreach (var p in points)
        {
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.forward), facing), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle < 3f, $"{gun} fires {angle:0.#}° off the hero's facing ({p.forward})");
        }
    }
}
