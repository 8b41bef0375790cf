/*
 * Checks the armed hero's pose: where the barrel points, how the gun sits against shoulder and
 * hands, and which way he turns. The tests place the camera, select a gun through the weapon
 * manager, either inline or by Hold, and run frames until the pose has settled before measuring
 * transforms. The holding tests convert positions into the hero's own space, so their limits do
 * not depend on where he stands or faces.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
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
        // He starts 30° off the view's heading. The facing is read after the 60 frames, so the
        // barrel is compared with wherever he ended up facing.
        using var f = new HeroFixture(heroYaw: 30f);
        // A level view at shoulder height: the crosshair, and so the gun, aims level.
        f.Camera!.SetPositionAndRotation(new Vector3(0f, IK.ShoulderHeight, -6f), Quaternion.Identity);
        var weapons = f.Hero.GetComponent<WeaponManager>()!;
        var model = weapons.totalWeapons.Single(w => w.name == gun);
        if (!weapons.equippedWeapons.Contains(model)) weapons.equippedWeapons.Add(model);
        weapons.index = weapons.equippedWeapons.IndexOf(model);
        weapons.Switch();
        f.Host.Step(60);

        var facing = f.Hero.transform.forward;
        var points = model.GetComponentsInChildren<Transform>().Where(t => t.name == "ShootPoint").ToList();
        // Without this the loop would pass on a model that has no ShootPoint.
        Assert.NotEmpty(points);
        foreach (var p in points)
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN and the comparison below would fail; the clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.forward), facing), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(angle < 3f, $"{gun} fires {angle:0.#}° off the hero's facing ({p.forward})");
        }
    }

    /// <summary>
    /// Equips the named gun and returns its model. The gun joins equippedWeapons only if absent,
    /// and index must be set before Switch, which takes no argument. Single throws if the name is
    /// missing or occurs twice. Callers still have to step the host before they measure the pose.
    /// </summary>
    private static GameObject Hold(HeroFixture f, string gun)
    {
        var weapons = f.Hero.GetComponent<WeaponManager>()!;
        var model = weapons.totalWeapons.Single(w => w.name == gun);
        if (!weapons.equippedWeapons.Contains(model)) weapons.equippedWeapons.Add(model);
        weapons.index = weapons.equippedWeapons.IndexOf(model);
        weapons.Switch();
        return model;
    }

    /// <summary>
    /// Compass angle in degrees, ignoring height: 0 along +Z, 90 along +X, negative to the left.
    /// For example, (1, 0, 1) gives 45.
    /// </summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(true, 50f)]   // a gun in hand: he turns to the point under the crosshair
    [InlineData(false, 0f)]   // bare hands: he stays as he stands
    public void Standing_with_a_gun_he_faces_where_the_crosshair_points(bool gun, float expectedHeading)
    {
        using var f = new HeroFixture();
        f.Settle();
        if (gun) Hold(f, GunModels.RifleName);
        // The view swung 50° to the right, resting on a wall 20 m off.
        var target = new Vector3(20f * MathF.Sin(50f * MathF.PI / 180f), 1.4f, 20f * MathF.Cos(50f * MathF.PI / 180f));
        HeroFixture.StaticBox("Wall", target, new Vector3(6f, 6f, 0.5f));
        f.Camera!.position = new Vector3(0.4f, 1.8f, -2.4f);
        f.Camera.LookAt(target);
        f.Host.StepSeconds(0.5f);

        // Measured from the hero, not the camera. From the origin the target lies at 50°, while
        // the view as placed heads atan2(14.92, 15.26), about 44°, so the 3° margin tells turning
        // to the point from copying the view's heading.
        var aim = Heading(target - f.Hero.transform.position);
        Assert.InRange(Heading(f.Hero.transform.forward), (gun ? aim : expectedHeading) - 3f, (gun ? aim : expectedHeading) + 3f);
    }

    [Fact]
    public void The_rifle_is_held_two_handed_with_its_stock_in_the_right_shoulder()
    {
        using var f = new HeroFixture();
        f.Camera!.SetPositionAndRotation(new Vector3(0f, IK.ShoulderHeight, -6f), Quaternion.Identity);
        f.Settle();
        var rifle = Hold(f, GunModels.RifleName).transform;
        f.Host.Step(30);
        var rig = f.Hero.GetComponent<HumanoidRig>()!;
        var hero = f.Hero.transform;
        // These indices rely on the order of GunModels.Rifle.parts; reordering that list would
        // make the test measure other parts.
        var stock = GunModels.Rifle.parts[2];
        var fore = GunModels.Rifle.parts[3];
        // The rear end of the stock is its centre moved back by half its Z size in the rifle's
        // space, then taken through world space into the hero's.
        var butt = hero.InverseTransformPoint(rifle.TransformPoint(stock.position - new Vector3(0f, 0f, stock.scale.Z * 0.5f)));
        var shoulder = hero.InverseTransformPoint(rig.GetBone(HumanBodyBones.RightUpperArm)!.position);
        var leftHand = rig.GetBone(HumanBodyBones.LeftHand)!.position;

        Assert.True(Vector3.Distance(butt, shoulder) < 0.15f, $"the butt {butt} is not at the shoulder {shoulder}");
        Assert.InRange(hero.InverseTransformPoint(rifle.position).Y, 1.3f, 1.5f);
        Assert.True(Vector3.Distance(leftHand, rifle.TransformPoint(fore.position)) < 0.12f, "the left hand is off the fore-grip");
        // For unit vectors, a dot product above cos 5° (about 0.996) means less than 5° between
        // them.
        Assert.True(Vector3.Dot(rifle.forward, hero.forward) > MathF.Cos(5f * MathF.PI / 180f), "the rifle does not point ahead");
    }

    [Fact]
    public void The_rocket_launcher_rides_on_the_right_shoulder_pointing_ahead()
    {
        using var f = new HeroFixture();
        f.Camera!.SetPositionAndRotation(new Vector3(0f, IK.ShoulderHeight, -6f), Quaternion.Identity);
        f.Settle();
        var launcher = Hold(f, GunModels.RocketLauncherName).transform;
        f.Host.Step(30);
        var rig = f.Hero.GetComponent<HumanoidRig>()!;
        var hero = f.Hero.transform;
        var tube = GunModels.RocketLauncher.parts[0];
        var shoulder = hero.InverseTransformPoint(rig.GetBone(HumanBodyBones.RightUpperArm)!.position);
        var centre = hero.InverseTransformPoint(launcher.TransformPoint(tube.position));
        // The crossing point below slides from the tube's centre along this direction until its Z
        // equals the shoulder's. That divides by along.Z, so it needs a tube that does not lie
        // straight across him.
        var along = hero.InverseTransformDirection(launcher.forward);
        // The tube's axis where it passes over the shoulder.
        var over = centre + along * ((shoulder.Z - centre.Z) / along.Z);

        Assert.InRange(over.Y - shoulder.Y, 0.08f, 0.25f);
        Assert.True(MathF.Abs(over.X - shoulder.X) < 0.1f, $"the tube passes at x {over.X}, the shoulder is at {shoulder.X}");
        Assert.True(along.Z > MathF.Cos(5f * MathF.PI / 180f), $"the tube points {along}");
        // Its mouth is ahead of the face, its back end behind the shoulder.
        var head = hero.InverseTransformPoint(rig.GetBone(HumanBodyBones.Head)!.position);
        // Takes scale.Y as the tube's reach either side of its centre and treats it as lying along
        // the hero's Z. The 5° limit above keeps the error of that under 0.4 %.
        Assert.True(centre.Z + tube.scale.Y > head.Z + 0.2f && centre.Z - tube.scale.Y < shoulder.Z);
    }

    [Fact]
    public void The_pistol_is_held_out_ahead_in_the_right_hand()
    {
        using var f = new HeroFixture();
        f.Camera!.SetPositionAndRotation(new Vector3(0f, IK.ShoulderHeight, -6f), Quaternion.Identity);
        f.Settle();
        var pistol = Hold(f, GunModels.PistolName).transform;
        f.Host.Step(30);
        var at = f.Hero.transform.InverseTransformPoint(pistol.position);
        // In the hero's space +Z is ahead and +X is to his right.
        Assert.True(at.Z > 0.45f && at.X > 0.05f, $"the pistol is at {at}");
        Assert.InRange(at.Y, 1.3f, 1.55f);
    }

    [Theory]
    [InlineData("Pistol", 25f)]
    [InlineData("Rifle", 25f)]
    [InlineData("Rifle", -30f)]
    [InlineData("RocketLauncher", -20f)]
    public void A_held_gun_tips_up_or_down_to_where_the_crosshair_points(string gun, float pitch)
    {
        using var f = new HeroFixture();
        f.Settle();
        var model = Hold(f, gun).transform;
        // The view from over his shoulder, tipped down (positive) or up toward a wall 12 m off.
        var eye = new Vector3(0f, IK.ShoulderHeight, -0.5f);
        f.Camera!.SetPositionAndRotation(eye, Skyreach.Platform.Rot.Euler(pitch, 0f, 0f));
        // The near face is 12.25 m from the eye, where a view tipped up 30° has risen about 7 m,
        // well within the wall's 20 m half-height.
        HeroFixture.StaticBox("Wall", new Vector3(0f, 0f, 12f), new Vector3(40f, 40f, 0.5f));
        f.Host.StepSeconds(0.5f);

        // The barrel's own tilt, against the line from the shoulders to the point under the crosshair.
        var aim = f.Hero.GetComponent<WeaponManager>()!.currentGun!.aimCorrector!.position;
        var from = f.Hero.transform.position + Vector3.UnitY * IK.ShoulderHeight;
        // The sign is flipped so that down is positive, as in pitch and in tilt below. An aim
        // point 3 m lower and 4 m away horizontally gives atan2(3, 4), about 37°.
        var want = MathF.Atan2(-(aim - from).Y, MathF.Sqrt((aim - from).X * (aim - from).X + (aim - from).Z * (aim - from).Z)) * 180f / MathF.PI;
        var tilt = MathF.Asin(Math.Clamp(-model.forward.Y, -1f, 1f)) * 180f / MathF.PI;
        // If the aim stayed near level, a gun that never tipped would pass the 6° tolerance below;
        // requiring more than 15° rules that out.
        Assert.True(MathF.Abs(want) > 15f, $"the control case: the aim is {want:0}° off level");
        Assert.InRange(tilt, want - 6f, want + 6f);
    }
}
