using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Hero;

public class HeroTemplateTests
{
    [Fact]
    public void The_template_never_runs_and_each_copy_is_a_live_player_with_its_own_footstep_list()
    {
        using var host = new HeadlessHost(seed: 4);
        var template = HeroTemplate.Build();
        host.Step(3);
        Assert.Null(GameObject.FindWithTag("Player"));

        var a = Object.Instantiate(template, new Vector3(1f, 0f, 2f), Quaternion.Identity);
        var b = HeroTemplate.Create(new Vector3(-3f, 0f, 0f), 90f);
        host.Step();
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Player").Length);

        var d = HeroDefinition.Standard.Body;
        var body = a.GetComponent<Rigidbody>()!;
        // The motor's extra airborne force is exactly one more gravity only for a body of mass 1.
        Assert.Equal(1f, body.mass);
        Assert.Equal(d.Mass, body.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
        Assert.Equal(Layers.Player, a.layer);
        Assert.All(a.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Layers.Player, t.gameObject.layer));
        var capsule = a.GetComponent<CapsuleCollider>()!;
        Assert.Equal((d.CapsuleHeight, d.CapsuleRadius, d.CapsuleCenter), (capsule.height, capsule.radius, capsule.center));
        // Standing on its feet: the capsule's foot is the object's origin.
        Assert.Equal(d.CapsuleHeight * 0.5f, capsule.center.Y, 4);

        // The motor reorders its list as it plays, so copies must not share one.
        var stepsA = a.GetComponent<ThirdPersonCharacter>()!.m_FootstepSounds;
        var stepsB = b.GetComponent<ThirdPersonCharacter>()!.m_FootstepSounds;
        Assert.NotSame(stepsA, stepsB);
        Assert.Equal(4, stepsA.Length);
        Assert.NotNull(a.GetComponent<ThirdPersonUserControl>());
        Assert.NotNull(a.GetComponent<OtherInputs>());
    }

    [Fact]
    public void The_heros_fists_and_laser_leave_whatever_lies_on_the_pickups_layer_alone()
    {
        using var f = new HeroFixture();
        f.Settle();
        // A solid crate on the pickups layer, straight ahead of the fists and under the centre of the view.
        var crate = HeroFixture.StaticBox("Crate", new Vector3(0f, 1f, 0.6f), new Vector3(0.6f, 2f, 0.4f));
        crate.gameObject.layer = Layers.Pickups;
        var hurt = crate.gameObject.AddComponent<Skyreach.Tests.Combat.Weapons.TestTarget>();
        f.Camera!.LookAt(crate.transform.position);
        f.Host.Step();

        f.Hero.GetComponent<MeleeCombatSystem>()!.ApplyDamageToTarget(10f);
        f.Host.Press("Fire2");
        f.Host.StepSeconds(0.5f);
        f.Host.Release("Fire2");

        Assert.Empty(hurt.hits);
        var mask = HeroDefinition.Standard.Combat.StrikeMask;
        Assert.Equal(mask, f.Hero.GetComponent<MeleeCombatSystem>()!.detectableLayers);
        Assert.Equal(mask, f.Hero.GetComponent<LaserAttack>()!.detectableLayers);
    }
}
