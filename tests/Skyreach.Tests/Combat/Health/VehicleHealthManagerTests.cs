/*
 * Covers how a vehicle catches fire, burns down, explodes and is cleared away. Tests either write
 * health directly, to watch the per-frame burning, or call GetDamage, to watch what one hit does
 * at once. Wreckable() adds the body part, burnt material, effect and sound that an explosion
 * uses, and FindChildExplosion() helps to find the effect afterwards. Vehicles start with 100
 * health unless a test says otherwise.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Combat.Health;

public class VehicleHealthManagerTests
{
    /// <summary>
    /// The part gets its own paint and the burnt material is returned with it, so a test can tell
    /// by reference that the explosion swapped one for the other.
    /// </summary>
    private static (VehicleHealthManager car, MeshRenderer part, Material burnt) Wreckable(HealthFixture f)
    {
        var car = f.Car();
        var shell = new GameObject("Shell", car.transform);
        shell.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        var part = shell.AddComponent<MeshRenderer>();
        part.sharedMaterial = new Material("Paint", Color.white);
        var burnt = new Material("Burnt", Color.black);
        car.bodyParts.Add(part);
        car.destroyedMaterial = burnt;
        car.explosionEffect = HealthTemplates.Explosion;
        car.explosionSound = Skyreach.Content.Assets.Sounds.Explosion;
        return (car, part, burnt);
    }

    [Fact]
    public void A_car_at_24_percent_burns_down_a_tenth_a_frame_explodes_and_kills_its_driver()
    {
        using var f = new HealthFixture();
        var car = f.Car();
        var driver = f.Person(Vector3.Zero, cash: false);
        driver.transform.SetParent(car.transform);
        f.Host.Step();
        Assert.False(car.fireEffect!.activeSelf);
        // Written past GetDamage, so the fire has to be noticed by the vehicle's own frame update.
        // 24 of 100 lies just below the quarter.
        car.health = 24f;

        // One frame: a tenth gone and the fire showing.
        f.Host.Step();
        Assert.Equal(23.9f, car.health, 3);
        Assert.True(car.fireEffect.activeSelf);
        Assert.True(car.isAlive);

        Assert.True(f.Host.Until(() => !car.isAlive, 300));
        // 24 / 0.1 makes 240 burning frames; the few extra allow for the step before the fire and
        // for rounding.
        Assert.InRange(f.Host.Frame, 240, 243);
        Assert.False(driver.isAlive);
        // The explosion takes at least 5000 from the driver, who is a child of the car, leaving
        // -4900 or less.
        Assert.True(driver.health <= 100f - 5000f);
    }

    [Fact]
    public void A_hit_for_exactly_the_remaining_health_explodes_at_once()
    {
        using var f = new HealthFixture();
        var (car, part, burnt) = Wreckable(f);
        var destroyed = 0;
        car.OnDie.AddListener(() => destroyed++);
        f.Host.Step();

        // 100 - 100 = 0: reaching zero exactly is already death, with no burning phase in between.
        car.GetDamage(100f, null);

        Assert.False(car.isAlive);
        Assert.Equal(1, destroyed);
        Assert.Same(burnt, part.sharedMaterial);
        // Looks for the effect by its clone name first and, failing that, by its component.
        Assert.NotNull(car.transform.Find(HealthTemplates.ExplosionName + "(Clone)") ?? FindChildExplosion(car));
        var audio = GameObject.Find("audioObj");
        Assert.NotNull(audio);
        Assert.True(audio!.GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(1, f.Wanted.CurrentKillCount);
        // The blast sits under the car: the next step throws it upwards.
        f.Host.Step();
        Assert.True(car.GetComponent<Rigidbody>()!.velocity.Y > 1f);

        car.GetDamage(50f, null);
        // The later hit is ignored: health stays at 0, not -50, and OnDie does not fire again.
        Assert.Equal(0f, car.health);
        Assert.Equal(1, destroyed);
    }

    // A vehicle can stand alive at no health: built with none, or written down by a mission or a script.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(100f, -3f)]
    public void A_live_vehicle_with_no_health_left_explodes_at_the_next_hit(float maxHealth, float health)
    {
        using var f = new HealthFixture();
        var (car, part, burnt) = Wreckable(f);
        car.maxHealth = maxHealth;
        var destroyed = 0;
        car.OnDie.AddListener(() => destroyed++);
        f.Host.Step();
        // Set after the first step, since start-up would otherwise refill it from the maximum.
        car.health = health;
        f.Host.Step();
        // Having no health is not enough by itself: a frame passes and the vehicle is still alive,
        // so it is the hit that must set off the explosion.
        Assert.True(car.isAlive);

        car.GetDamage(1f, null);

        Assert.False(car.isAlive);
        Assert.Equal(1, destroyed);
        Assert.Same(burnt, part.sharedMaterial);
        // The hit itself takes nothing more off a vehicle with nothing left.
        Assert.Equal(health, car.health);
        car.GetDamage(1f, null);
        Assert.Equal(1, destroyed);
    }

    /// <summary>
    /// Searches direct children only and returns null when none carries the flash component.
    /// </summary>
    private static Transform? FindChildExplosion(VehicleHealthManager car)
    {
        for (var i = 0; i < car.transform.childCount; i++)
            if (car.transform.GetChild(i).GetComponent<ExplosionFlash>() is not null) return car.transform.GetChild(i);
        return null;
    }

    [Fact]
    public void One_hit_to_30_percent_does_not_set_the_car_on_fire()
    {
        using var f = new HealthFixture();
        var car = f.Car();
        f.Host.Step();
        car.GetDamage(70f, null);
        // 30 is above the quarter, so ten frames of burning, which would cost a whole point, must
        // leave health untouched.
        f.Host.Step(10);
        Assert.Equal(30f, car.health);
        Assert.False(car.fireEffect!.activeSelf);
        Assert.True(car.isAlive);
    }

    [Fact]
    public void A_hit_below_a_quarter_lights_the_fire_at_once()
    {
        using var f = new HealthFixture();
        var car = f.Car();
        f.Host.Step();
        car.GetDamage(80f, null);
        // 100 - 80 = 20, below 25. No step has run, so GetDamage lights the fire without waiting
        // for the frame update.
        Assert.True(car.fireEffect!.activeSelf);
    }

    [Fact]
    public void The_sound_object_goes_after_three_seconds_and_the_wreck_after_thirty()
    {
        using var f = new HealthFixture();
        var (car, _, _) = Wreckable(f);
        f.Host.Step();
        car.GetDamage(500f, null);
        // Fetched while it exists, because a search by name could not find it once it is removed.
        var audio = GameObject.Find("audioObj")!;

        f.Host.StepSeconds(2.9f);
        Assert.True(audio.IsAlive());
        f.Host.StepSeconds(0.2f);
        Assert.False(audio.IsAlive());
        // 2.9 + 0.2 + 26.8 = 29.9 s since the explosion, just short of the wreck's thirty; the
        // last 0.2 s crosses it.
        f.Host.StepSeconds(26.8f);
        Assert.True(car.gameObject.IsAlive());
        f.Host.StepSeconds(0.2f);
        Assert.False(car.gameObject.IsAlive());
    }
}
