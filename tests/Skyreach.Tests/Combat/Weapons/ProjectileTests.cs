using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class ProjectileTests
{
    private static WeaponFixture Armed(Action<WeaponFixture, Gun>? tune = null)
    {
        var f = new WeaponFixture(start: [1]);
        tune?.Invoke(f, f.GunOf("Pistol"));
        f.Select(1);
        f.Host.StepSeconds(0.5f);
        return f;
    }

    private static GameObject Template(string name)
    {
        var t = EngineLoop.Require().CreateTemplate(name);
        t.AddComponent<ParticleSystem>().duration = 1f;
        return t;
    }

    private static GameObject Block(string name, Vector3 at, float size = 1f, float mass = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        if (mass > 0f)
        {
            var body = go.AddComponent<Rigidbody>();
            body.mass = mass;
            body.useGravity = false;
        }
        return go;
    }

    [Theory]
    [InlineData(true, true, "PersonBlood")]
    [InlineData(true, false, "Sparks")]
    [InlineData(false, false, "Sparks")]
    public void A_bullet_leaves_its_targets_own_hit_effect_when_it_has_one_else_its_own(bool hurtable, bool ownEffect, string shown)
    {
        using var f = Armed();
        f.BulletTemplate.GetComponent<Bullet>()!.hitImpact = Template("Sparks");
        var target = Block("Person", new Vector3(0f, 1.4f, 6f));
        var person = hurtable ? target.AddComponent<TestTarget>() : null;
        if (person is not null && ownEffect) person.hitEffect = Template("PersonBlood");

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => f.LiveBullets == 0, 60), "The bullet never struck.");

        var effect = GameObject.Find(shown);
        Assert.NotNull(effect);
        Assert.Null(GameObject.Find(shown == "Sparks" ? "PersonBlood" : "Sparks"));
        // Facing along the contact normal, on the struck face.
        Assert.True(MathF.Abs(effect.transform.forward.Z) > 0.9f);
        Assert.Equal(5.5f, effect.transform.position.Z, 0.15f);
        if (person is not null) Assert.Equal([10f], person.hits.Select(h => h.amount));

        f.Host.StepSeconds(2.1f);
        Assert.Null(GameObject.Find(shown));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_pushes_only_a_body_it_can_hurt(bool hurtable)
    {
        using var f = Armed((_, g) => g.force = 5f);
        var target = Block("Crate", new Vector3(0f, 1.4f, 6f), mass: 100f);
        if (hurtable) target.AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => f.LiveBullets == 0, 60), "The bullet never struck.");
        f.Host.Step(2);

        // Impulse 50 on 100 kg is 0.5 m/s; the bullet's own 1 kg m/s of contact gives at most 0.02.
        var speed = target.GetComponent<Rigidbody>()!.velocity.Z;
        if (hurtable) Assert.InRange(speed, 0.35f, 0.7f);
        else Assert.InRange(speed, -0.01f, 0.1f);
    }

    private static GameObject Rocket(float radius, float force, AudioClip clip, GameObject effect)
    {
        var t = EngineLoop.Require().CreateTemplate("TestRocket");
        var body = t.AddComponent<Rigidbody>();
        body.useGravity = false;
        t.AddComponent<SphereCollider>().radius = 0.05f;
        var w = t.AddComponent<WarheadRPG>();
        w.explosionRadius = radius;
        w.explosionForce = force;
        w.explosionAudio = clip;
        w.explosionEffect = effect;
        return t;
    }

    [Fact]
    public void A_rocket_that_hits_nothing_explodes_when_its_life_ends_hurting_and_pushing_what_is_in_the_blast()
    {
        var clip = new AudioClip("Boom", new float[100], 44100);
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(5f, 2f, clip, Template("Fireball"));
            g.bulletSpeed = 0f;
            g.bulletDestroyTime = 0.5f;
            g.damage = 40;
        });
        var near = Block("Near", new Vector3(3f, 1.4f, 0.5f), mass: 1f).AddComponent<TestTarget>();
        var far = Block("Far", new Vector3(8f, 1.4f, 0.5f), mass: 1f).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.StepSeconds(0.4f);
        Assert.Empty(near.hits);
        Assert.NotNull(Object.FindObjectOfType<WarheadRPG>());

        f.Host.StepSeconds(0.2f);
        Assert.Null(Object.FindObjectOfType<WarheadRPG>());
        Assert.Equal([40f], near.hits.Select(h => h.amount));
        Assert.Empty(far.hits);
        f.Host.Step(2);
        Assert.True(near.GetComponent<Rigidbody>()!.velocity.X > 0.5f, "The blast did not push outwards.");
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.velocity);

        var fireball = GameObject.Find("Fireball");
        Assert.NotNull(fireball);
        Assert.Equal(WeaponFixture.Muzzle, fireball.transform.position);
        var audio = GameObject.Find(WarheadRPG.AudioObjectName);
        Assert.NotNull(audio);
        Assert.Equal(Vector3.Zero, audio.transform.position);
        Assert.Equal(0.5f, audio.GetComponent<AudioSource>()!.spatialBlend);
        Assert.Contains(clip, f.Audio.Played);

        // Sound object for 3 s, the effect for its duration plus 5 s.
        f.Host.StepSeconds(3.1f);
        Assert.Null(GameObject.Find(WarheadRPG.AudioObjectName));
        Assert.NotNull(GameObject.Find("Fireball"));
        f.Host.StepSeconds(3f);
        Assert.Null(GameObject.Find("Fireball"));
    }

    [Fact]
    public void A_rocket_explodes_on_contact_and_hurts_the_struck_target_once()
    {
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(3f, 1f, new AudioClip("Boom", new float[10], 44100), Template("Fireball"));
            g.bulletSpeed = 10f;
            g.bulletDestroyTime = 5f;
            g.damage = 70;
        });
        var wall = Block("Wall", new Vector3(0f, 1.4f, 5f)).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => Object.FindObjectOfType<WarheadRPG>() is null, 60), "The rocket never struck.");

        Assert.Equal([70f], wall.hits.Select(h => h.amount));
        Assert.True(GameObject.Find("Fireball")!.transform.position.Z > 4f);
    }

    [Fact]
    public void Each_shot_shows_a_flash_under_the_muzzle_and_ejects_a_case_from_every_exit_point()
    {
        using var f = Armed((x, g) =>
        {
            g.muzzleFlash = Template("Flash");
            g.flashPositionCorrector = new Vector3(0f, 0f, 0.05f);
            g.flashDestroyTime = 0.1f;
            var shell = EngineLoop.Require().CreateTemplate("Case");
            shell.AddComponent<Rigidbody>().mass = 1f;
            g.shellTemplate = shell;
            g.shellDestroyTime = 1f;
            for (var i = 0; i < 2; i++)
            {
                var exit = new GameObject("Exit" + i, g.transform);
                exit.transform.localPosition = new Vector3(0.1f * i, 0.1f, 0f);
                g.shellExitPoints.Add(exit.transform);
            }
        });

        f.Host.Tap(WeaponFixture.FireButton);

        var flash = GameObject.Find("Flash")!;
        Assert.Equal("ShootPoint", flash.transform.parent!.name);
        Assert.Equal(new Vector3(0f, 0f, 0.05f), flash.transform.localPosition);
        var cases = Object.FindObjectsOfType<Rigidbody>().Where(b => b.name == "Case").ToArray();
        Assert.Equal(2, cases.Length);
        f.Host.Step();
        // Up 2.5 and right 3 of the exit point: here world up and +X.
        Assert.All(cases, c => Assert.True(c.velocity.X > 2.5f && c.velocity.Y > 1.5f));

        f.Host.StepSeconds(0.15f);
        Assert.Null(GameObject.Find("Flash"));
        f.Host.StepSeconds(1f);
        Assert.DoesNotContain(Object.FindObjectsOfType<Rigidbody>(), b => b.name == "Case");
    }
}
