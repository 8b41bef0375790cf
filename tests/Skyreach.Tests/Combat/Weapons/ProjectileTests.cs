/*
 * Fires shots through a real gun, physics and effects on a headless engine, then checks damage,
 * pushes, effects, sounds and the reuse of projectiles. A test builds its fixture through Armed,
 * which gives a pistol with simple round numbers, or through GameGuns, which gives the game's own
 * models. It then places targets along +Z, taps the fire button and steps the host until the
 * projectile is gone or a set time has passed. Scene objects are looked up by name or type in the
 * engine the fixture created, so the fixture has to exist before any block, wall or template is
 * made.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Weapons;

public sealed class ProjectileTests
{
    /// <summary>
    /// Carries only the pistol, in slot 1. The tune callback runs before the gun is selected, so
    /// its changes are in place for the draw. The half second afterwards outlasts both the 0.1 s
    /// switch rate and the fixture's 0.2 s fire rate, so the first tap fires. The caller disposes
    /// the result.
    /// </summary>
    private static WeaponFixture Armed(Action<WeaponFixture, Gun>? tune = null)
    {
        var f = new WeaponFixture(start: [1]);
        tune?.Invoke(f, f.GunOf("Pistol"));
        f.Select(1);
        f.Host.StepSeconds(0.5f);
        return f;
    }

    /// <summary>
    /// Goes through the running engine, so call it only once a fixture exists. The 1 s particle
    /// duration is the base for how long a spawned effect lives in these tests.
    /// </summary>
    private static GameObject Template(string name)
    {
        var t = EngineLoop.Require().CreateTemplate(name);
        t.AddComponent<ParticleSystem>().duration = 1f;
        return t;
    }

    /// <summary>
    /// Makes a cube centred on the given point, so its near face lies half the size closer: a 1 m
    /// block at z = 6 is struck at 5.5. With a mass of zero it gets no Rigidbody and stays put;
    /// otherwise gravity is off, so that only the shot can move it.
    /// </summary>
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
        // Without a TestTarget the block is mere scenery, so the bullet has no target effect to
        // ask for and must fall back to its own.
        var person = hurtable ? target.AddComponent<TestTarget>() : null;
        if (person is not null && ownEffect) person.hitEffect = Template("PersonBlood");

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => f.LiveBullets == 0, 60), "The bullet never struck.");

        var effect = GameObject.Find(shown);
        Assert.NotNull(effect);
        // The two effects exclude each other: showing the target's effect must suppress the
        // bullet's, and the other way round.
        Assert.Null(GameObject.Find(shown == "Sparks" ? "PersonBlood" : "Sparks"));
        // Facing along the contact normal, on the struck face.
        Assert.True(MathF.Abs(effect.transform.forward.Z) > 0.9f);
        Assert.Equal(5.5f, effect.transform.position.Z, 0.15f);
        if (person is not null) Assert.Equal([10f], person.hits.Select(h => h.amount));

        // The effect templates last 1 s, and 2.1 s after the strike the spawned copy must have
        // been removed from the scene.
        f.Host.StepSeconds(2.1f);
        Assert.Null(GameObject.Find(shown));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bullet_pushes_only_a_body_it_can_hurt(bool hurtable)
    {
        // A force of 5 with the fixture's damage of 10 gives the impulse of 50 used below. The
        // bullet's own momentum is 0.05 kg at 20 m/s, which is 1 kg m/s, and that is all an
        // unhurtable crate may feel.
        using var f = Armed((_, g) => g.force = 5f);
        var target = Block("Crate", new Vector3(0f, 1.4f, 6f), mass: 100f);
        if (hurtable) target.AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => f.LiveBullets == 0, 60), "The bullet never struck.");
        // The bullet vanishes in the step it strikes, so two more steps let the push show up in
        // the body's velocity.
        f.Host.Step(2);

        // Impulse 50 on 100 kg is 0.5 m/s; the bullet's own 1 kg m/s of contact gives at most 0.02.
        var speed = target.GetComponent<Rigidbody>()!.velocity.Z;
        if (hurtable) Assert.InRange(speed, 0.35f, 0.7f);
        else Assert.InRange(speed, -0.01f, 0.1f);
    }

    /// <summary>
    /// Builds a small gravity-free warhead template. Launch speed, lifetime and damage are not set
    /// here but on the gun that fires it.
    /// </summary>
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
        // The rocket and its effect are built inside the callback because both need the engine,
        // which the fixture's constructor creates.
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(5f, 2f, clip, Template("Fireball"));
            // With no launch speed the rocket hangs at the muzzle, so the blast centre is known
            // exactly and only the lifetime can set it off.
            g.bulletSpeed = 0f;
            g.bulletDestroyTime = 0.5f;
            g.damage = 40;
        });
        // The blast reaches 5 m from the muzzle at x = 0. This block's centre is 3 m away and
        // inside; the next one has its nearest face at x = 7.5 and is outside.
        var near = Block("Near", new Vector3(3f, 1.4f, 0.5f), mass: 1f).AddComponent<TestTarget>();
        var far = Block("Far", new Vector3(8f, 1.4f, 0.5f), mass: 1f).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        // At 0.4 s the 0.5 s life is still running, so nothing may be hurt yet. The further 0.2 s
        // below carries it past the end.
        f.Host.StepSeconds(0.4f);
        Assert.Empty(near.hits);
        Assert.NotNull(Object.FindObjectOfType<WarheadRPG>());

        f.Host.StepSeconds(0.2f);
        Assert.Null(Object.FindObjectOfType<WarheadRPG>());
        // The full 40 arrives at 3 m from the centre, so damage does not fall off with distance
        // inside the radius.
        Assert.Equal([40f], near.hits.Select(h => h.amount));
        Assert.Empty(far.hits);
        f.Host.Step(2);
        Assert.True(near.GetComponent<Rigidbody>()!.velocity.X > 0.5f, "The blast did not push outwards.");
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.velocity);

        var fireball = GameObject.Find("Fireball");
        Assert.NotNull(fireball);
        Assert.Equal(WeaponFixture.Muzzle, fireball.transform.position);
        var audio = GameObject.Find("Warhead Audio Source");
        Assert.NotNull(audio);
        // The sound object sits at the world origin, not at the blast, and is only half spatial.
        Assert.Equal(Vector3.Zero, audio.transform.position);
        Assert.Equal(0.5f, audio.GetComponent<AudioSource>()!.spatialBlend);
        Assert.Contains(clip, f.Audio.Played);

        // Sound object for 3 s, the effect for its duration plus 5 s.
        f.Host.StepSeconds(3.1f);
        // The effect's 1 s duration plus 5 s makes 6 s. After about 3.2 s the sound object is gone
        // and the fireball remains; 3 s later, at about 6.2 s, the fireball is gone too.
        Assert.Null(GameObject.Find("Warhead Audio Source"));
        Assert.NotNull(GameObject.Find("Fireball"));
        f.Host.StepSeconds(3f);
        Assert.Null(GameObject.Find("Fireball"));
    }

    [Fact]
    public void A_trigger_volume_on_a_body_in_the_blast_adds_no_second_push()
    {
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(5f, 2f, new AudioClip("Boom", new float[10], 44100), Template("Fireball"));
            g.bulletSpeed = 0f;
            g.bulletDestroyTime = 0.2f;
        });
        // Twin crates either side of the muzzle; the left one carries a boarding volume as well.
        var left = Block("Left", WeaponFixture.Muzzle + new Vector3(-3f, 0f, 0f), mass: 1f);
        // The volume is a child of the left crate and has no body of its own, so the blast radius
        // covers two colliders that belong to one Rigidbody. Pushing once per collider would move
        // the left crate more than the right.
        var volume = new GameObject("BoardingVolume", left.transform);
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(2f);
        box.isTrigger = true;
        var right = Block("Right", WeaponFixture.Muzzle + new Vector3(3f, 0f, 0f), mass: 1f);

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => Object.FindObjectOfType<WarheadRPG>() is null, 60), "The rocket never went off.");
        f.Host.Step(2);

        var pushed = right.GetComponent<Rigidbody>()!.velocity;
        // This comes first because the mirror check below would also hold if neither crate had
        // moved.
        Assert.True(pushed.X > 0.5f, "the blast pushed nothing");
        // Equal masses at equal distances must get equal and opposite speeds, here compared to
        // three decimals.
        Assert.Equal(-pushed.X, left.GetComponent<Rigidbody>()!.velocity.X, 3);
    }

    [Fact]
    public void A_rocket_explodes_on_contact_and_hurts_the_struck_target_once()
    {
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(3f, 1f, new AudioClip("Boom", new float[10], 44100), Template("Fireball"));
            g.bulletSpeed = 10f;
            // The 5 s life is far longer than the flight to the wall, so it is contact that ends
            // this rocket.
            g.bulletDestroyTime = 5f;
            g.damage = 70;
        });
        var wall = Block("Wall", new Vector3(0f, 1.4f, 5f)).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        Assert.True(f.Host.Until(() => Object.FindObjectOfType<WarheadRPG>() is null, 60), "The rocket never struck.");

        // The wall is both the thing struck and inside the 3 m blast, so counting contact and
        // blast separately would record 70 twice.
        Assert.Equal([70f], wall.hits.Select(h => h.amount));
        // The wall's face is at z = 4.5, so a fireball beyond 4 went off at the wall and not at
        // the muzzle at 0.5.
        Assert.True(GameObject.Find("Fireball")!.transform.position.Z > 4f);
    }

    [Fact]
    public void A_rocket_reused_for_the_next_shot_flies_afresh_and_explodes_again_with_its_effect_and_sound()
    {
        var clip = new AudioClip("Boom", new float[10], 44100);
        using var f = Armed((x, g) =>
        {
            g.bulletTemplate = Rocket(3f, 1f, clip, Template("Fireball"));
            g.bulletSpeed = 10f;
            g.bulletDestroyTime = 5f;
            g.damage = 70;
        });
        var wall = Block("Wall", new Vector3(0f, 1.4f, 5f)).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.Step();
        // The reference is taken in flight and kept, to be compared with the rocket of the second
        // shot. Once a rocket has gone off, the same lookup finds nothing.
        var first = Object.FindObjectOfType<WarheadRPG>();
        Assert.NotNull(first);
        Assert.True(f.Host.Until(() => Object.FindObjectOfType<WarheadRPG>() is null, 60), "The first rocket never struck.");
        Assert.Equal([70f], wall.hits.Select(h => h.amount));

        // The same rocket leaves the muzzle again, unspent, and goes off on the wall a second time.
        f.Host.StepSeconds(0.5f);
        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.Step();
        var second = Object.FindObjectOfType<WarheadRPG>();
        // Reference equality proves reuse: the spent rocket was put aside and not replaced by a
        // fresh copy. Any state left from its first flight would therefore show in the checks that
        // follow.
        Assert.Same(first, second);
        // One step after the shot the rocket must be near the muzzle, not at the wall where it
        // last exploded.
        Assert.InRange(Vector3.Distance(second!.transform.position, WeaponFixture.Muzzle), 0f, 0.5f);
        // The shooter has to be set again on reuse; it is the carrier, the object that holds the
        // Animator.
        Assert.Equal(f.Animator.gameObject, second.shooter);
        Assert.True(f.Host.Until(() => Object.FindObjectOfType<WarheadRPG>() is null, 60), "The reused rocket never struck.");
        Assert.Equal([70f, 70f], wall.hits.Select(h => h.amount));
        Assert.Equal(2, f.Audio.Played.Count(c => c == clip));
        Assert.All(Object.FindObjectsOfType<ParticleSystem>().Where(p => p.name == "Fireball"),
            p => Assert.True(p.transform.position.Z > 4f));
    }

    /// <summary>
    /// The carrier with the game's own pistol, rifle and rocket launcher (slots 1 to 3) on a ground slab, aiming at the
    /// fixture's point straight ahead along +Z.
    /// </summary>
    private static WeaponFixture GameGuns()
    {
        // The fixture makes only the bare hands, and the callback adds the game's models under the
        // holder before the first step. They thus become children 1 to 3, matching the start
        // indices.
        var f = new WeaponFixture(["Empty"], start: [1, 2, 3], before: x =>
        {
            foreach (var model in GunModels.All)
                GunModels.AddGun(x.Holder, model, GunRole.Hero, x.Aim, WeaponTemplates.Current);
        });
        // A 1 m cube centred at y = -0.5 and stretched only sideways keeps its top at y = 0, level
        // with the carrier's feet.
        Block("Ground", new Vector3(0f, -0.5f, 0f)).transform.localScale = new Vector3(200f, 1f, 200f);
        return f;
    }

    /// <summary>
    /// Looks the slot up by name, since the index counts carried weapons. It then waits out the
    /// gun's own fire rate, because a freshly drawn gun does not fire before that time has passed.
    /// </summary>
    private static Gun Draw(WeaponFixture f, string name)
    {
        var slot = f.Manager.equippedWeapons.FindIndex(w => w.name == name);
        f.Select(slot);
        var gun = f.GunOf(name);
        f.Host.StepSeconds(gun.fireRate + 0.1f);
        return gun;
    }

    /// <summary>
    /// Centred at y = 1.5 and 3 m high, the wall stands on the ground at y = 0. Its near face is at
    /// z minus half the thickness.
    /// </summary>
    private static GameObject Wall(string name, float z, float thickness)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 1.5f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, thickness);
        return go;
    }

    [Theory]
    [InlineData(GunModels.PistolName, 200f, 1000f)]
    [InlineData(GunModels.RifleName, 200f, 1000f)]
    [InlineData(GunModels.RocketLauncherName, 20f, 100f)]
    public void Bullets_fly_at_hundreds_of_metres_a_second_and_rockets_at_tens(string name, float min, float max)
    {
        using var f = GameGuns();
        Draw(f, name);
        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.Step();

        // Single also asserts that one tap puts exactly one projectile in the air, whichever of
        // the two kinds it is.
        var shot = Object.FindObjectsOfType<Rigidbody>().Single(b => b.GetComponent<Bullet>() is not null ||
                                                                     b.GetComponent<WarheadRPG>() is not null);
        Assert.InRange(shot.velocity.Length(), min, max);
    }

    /// <summary>
    /// At 200 m/s a bullet crosses 0.2 m in a thousandth of a second, so testing for overlap only
    /// at the end of each physics step could miss the partition altogether. This test guards the
    /// check along the path flown.
    /// </summary>
    [Theory]
    [InlineData(GunModels.PistolName)]
    [InlineData(GunModels.RifleName)]
    [InlineData(GunModels.RocketLauncherName)]
    public void A_shot_stops_at_a_thin_wall_and_never_reaches_what_stands_behind_it(string name)
    {
        using var f = GameGuns();
        var gun = Draw(f, name);
        // A 0.2 m partition 10 m out, its face at 9.9; a target beyond the rocket's blast behind it.
        var wall = Wall("Partition", 10f, 0.2f).AddComponent<TestTarget>();
        var behind = Wall("Behind", 20f, 1f).AddComponent<TestTarget>();

        f.Host.Tap(WeaponFixture.FireButton);
        // A full second is run instead of stopping at the first hit, so that a bullet that slipped
        // through would have had time to show: 20 m at 200 m/s takes 0.1 s.
        f.Host.StepSeconds(1f);

        Assert.Equal([(float)gun.damage], wall.hits.Select(h => h.amount));
        Assert.Empty(behind.hits);
        Assert.Equal(0, f.LiveBullets);
        Assert.Null(Object.FindObjectOfType<WarheadRPG>());
    }

    [Theory]
    [InlineData(GunModels.PistolName)]
    [InlineData(GunModels.RifleName)]
    [InlineData(GunModels.RocketLauncherName)]
    public void The_hit_effect_or_the_blast_shows_on_the_face_of_the_wall(string name)
    {
        using var f = GameGuns();
        Draw(f, name);
        Wall("Partition", 10f, 0.2f);

        f.Host.Tap(WeaponFixture.FireButton);
        // Each half covers one kind of projectile. LiveBullets does not count a warhead, so it
        // alone could not tell when a rocket has struck.
        Assert.True(f.Host.Until(() => f.LiveBullets == 0 && Object.FindObjectOfType<WarheadRPG>() is null, 120),
            "The shot never struck.");

        var effect = GameObject.Find(name == GunModels.RocketLauncherName
            ? HealthTemplates.ExplosionName
            : WeaponTemplates.Current.bulletImpact.name)!.transform;
        // The tolerance of 0.05 is smaller than the wall's 0.2 m thickness, so an effect at its
        // centre (10) or on its back (10.1) fails.
        Assert.Equal(9.9f, effect.position.Z, 0.05f);
        Assert.Equal(0f, effect.position.X, 0.05f);
        if (name != GunModels.RocketLauncherName) Assert.True(effect.forward.Z < -0.99f, "The sparks do not face back off the wall.");
    }

    // The bullet's line runs along x = 0; a person's capsule has a radius of 0.3 m.
    [Theory]
    [InlineData(GunModels.PistolName, 0.25f, true)]
    [InlineData(GunModels.PistolName, 0.35f, false)]
    [InlineData(GunModels.RifleName, 0.25f, true)]
    [InlineData(GunModels.RifleName, 0.35f, false)]
    public void A_bullet_grazing_a_person_hits_within_the_capsules_radius_and_misses_outside_it(string name, float offset,
        bool hits)
    {
        using var f = GameGuns();
        var gun = Draw(f, name);
        var person = PersonTemplate.Create("Bystander", new Vector3(offset, 0f, 12f), 0f).GetComponent<NPCHealthManager>()!;
        f.Host.Step(5);

        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.StepSeconds(1f);

        // A hit must take the gun's damage exactly once from full health, and a miss must leave
        // health untouched.
        Assert.Equal(hits ? PersonDefinition.Standard.MaxHealth - gun.damage : PersonDefinition.Standard.MaxHealth, person.health);
    }

    [Fact]
    public void A_tracer_streaks_behind_its_bullet_but_never_back_past_the_muzzle()
    {
        using var f = GameGuns();
        Draw(f, GunModels.PistolName);
        var muzzle = f.GunOf(GunModels.PistolName).shootPoints[0].position;
        // The wall stands far off so that the streak has room to grow to its full length before
        // the bullet stops.
        Wall("Far", 60f, 1f);

        f.Host.Tap(WeaponFixture.FireButton);
        var longest = 0f;
        // Checks the streak on every frame of the flight; the loop ends when the bullet strikes
        // and no live tracer is found.
        while (Object.FindObjectOfType<BulletTracer>() is { } tracer)
        {
            var streak = tracer.streak!;
            // The streak is one unit long in its own space, so its ends at -0.5 and 0.5 along Z,
            // taken through the transform, give the tail and the head in the world.
            var tail = streak.TransformPoint(new Vector3(0f, 0f, -0.5f));
            var head = streak.TransformPoint(new Vector3(0f, 0f, 0.5f));
            Assert.True(tail.Z >= muzzle.Z - 0.01f, $"the streak reaches back to {tail.Z}, behind the muzzle at {muzzle.Z}");
            Assert.Equal(tracer.transform.position.Z, head.Z, 0.01f);
            longest = MathF.Max(longest, head.Z - tail.Z);
            Assert.True(longest <= tracer.length + 1e-3f);
            f.Host.Step();
            // Keeps a bullet that never strikes from looping forever.
            Assert.True(f.Host.Frame < 200, "The bullet never struck the far wall.");
        }
        // The streak must have reached the template's full length at some point, so one that stays
        // short forever would not pass the limits above.
        Assert.Equal(WeaponTemplates.Current.bullet.GetComponent<BulletTracer>()!.length, longest, 0.01f);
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
            // Two exit points make the count below tell one case per exit from one case per shot.
            for (var i = 0; i < 2; i++)
            {
                var exit = new GameObject("Exit" + i, g.transform);
                exit.transform.localPosition = new Vector3(0.1f * i, 0.1f, 0f);
                g.shellExitPoints.Add(exit.transform);
            }
        });

        f.Host.Tap(WeaponFixture.FireButton);

        // No step is needed first: the shot has already been fired when Tap returns, and the flash
        // lives only 0.1 s.
        var flash = GameObject.Find("Flash")!;
        Assert.Equal("ShootPoint", flash.transform.parent!.name);
        Assert.Equal(new Vector3(0f, 0f, 0.05f), flash.transform.localPosition);
        var cases = Object.FindObjectsOfType<Rigidbody>().Where(b => b.name == "Case").ToArray();
        Assert.Equal(2, cases.Length);
        f.Host.Step();
        // Up 2.5 and right 3 of the exit point: here world up and +X.
        Assert.All(cases, c => Assert.True(c.velocity.X > 2.5f && c.velocity.Y > 1.5f));

        // The flash's 0.1 s has run out here while the cases, with 1 s, go on. The next second
        // takes them past their end as well.
        f.Host.StepSeconds(0.15f);
        Assert.Null(GameObject.Find("Flash"));
        f.Host.StepSeconds(1f);
        Assert.DoesNotContain(Object.FindObjectsOfType<Rigidbody>(), b => b.name == "Case");
    }

    [Fact]
    public void A_bullet_reused_for_the_next_shot_flies_afresh_from_the_muzzle_with_a_life_of_its_own()
    {
        // 10 m/s: a flight of 0.55 s to the target, with a life of 1 s.
        using var f = Armed((_, g) =>
        {
            // The fixture's bullet weighs 0.05 kg, and 0.5 divided by 0.05 gives the 10 m/s.
            g.bulletSpeed = 0.5f;
            g.bulletDestroyTime = 1f;
        });
        var target = Block("Target", new Vector3(0f, 1.4f, 6f)).AddComponent<TestTarget>();
        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.Step();
        var first = Object.FindObjectOfType<Bullet>();
        Assert.NotNull(first);
        Assert.True(f.Host.Until(() => target.hits.Count == 1, 120), "The first shot never struck.");
        f.Host.Step();
        Assert.Equal(0, f.LiveBullets);

        // The second shot leaves while the first one's life time still runs.
        f.Host.StepSeconds(0.1f);
        f.Host.Tap(WeaponFixture.FireButton);
        f.Host.Step();
        var second = Object.FindObjectOfType<Bullet>();
        // The same object serves both shots, so a stale position, shooter or lifetime from the
        // first flight would carry over into the second.
        Assert.Same(first, second);
        Assert.Equal(f.Animator.gameObject, second!.shooter);
        Assert.InRange(Vector3.Distance(second.transform.position, WeaponFixture.Muzzle), 0f, 0.5f);
        // Not struck at once by a sweep from where it last stopped, nor taken back by the first shot's life time.
        f.Host.StepSeconds(0.3f);
        // By now about 1 s has passed since the first shot, so its lifetime runs out during the
        // second flight. A leftover timer would remove the bullet before it reached the block.
        Assert.Single(target.hits);
        Assert.Equal(1, f.LiveBullets);
        Assert.True(f.Host.Until(() => target.hits.Count == 2, 60), "The reused bullet never reached the target.");
        // The attacker reported to the target is the projectile object itself, not its shooter, so
        // both hits name the one reused bullet.
        Assert.Equal(2, target.hits.Count(h => h.attacker == second.gameObject));
    }
}
