/*
 * Checks that the scene dump reports current health and energy. The Entry helper writes a fresh
 * dump of the host's engine, parses it and picks one object by path, so calling it before and
 * after a hit shows the change.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.Combat;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Combat.Health;

/// <summary>A scripted run sees hits and deaths in the dump: every damageable object's health, and the hero's energy.</summary>
public class HealthDumpTests
{
    /// <summary>
    /// Single throws when no object or more than one has the path, so names must be unique within a
    /// test. Clone makes the element independent of the parsed document.
    /// </summary>
    private static JsonElement Entry(HeadlessHost host, string path)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(stream, host.Engine, new Dictionary<string, double>());
        var objects = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("objects");
        return objects.EnumerateArray().Single(o => o.GetProperty("path").GetString() == path).Clone();
    }

    [Fact]
    public void A_person_and_a_car_show_their_health_before_and_after_a_hit()
    {
        using var f = new HealthFixture();
        var person = f.Person(new Vector3(5f, 0f, 0f), maxHealth: 80f, cash: false);
        var car = f.Car(maxHealth: 300f);
        // The managers need a step to start, after which health equals maxHealth.
        f.Host.Step();
        Assert.Equal(80.0, Entry(f.Host, "Person").GetProperty("health").GetDouble());
        Assert.Equal(300.0, Entry(f.Host, "Car").GetProperty("health").GetDouble());

        // Amounts such as 12.5 have exact binary forms, so the results can be compared without a
        // tolerance.
        person.GetDamage(30f, null);
        car.GetDamage(12.5f, null);
        Assert.Equal(50.0, Entry(f.Host, "Person").GetProperty("health").GetDouble());
        Assert.Equal(287.5, Entry(f.Host, "Car").GetProperty("health").GetDouble());

        // A death reads as no health left.
        person.GetDamage(60f, null);
        // 80 - 30 - 60 = -10: the dump gives the value as it stands, not cut off at zero.
        Assert.Equal(-10.0, Entry(f.Host, "Person").GetProperty("health").GetDouble());
    }

    [Fact]
    public void The_hero_shows_his_health_and_energy()
    {
        using var host = new HeadlessHost();
        var hero = new GameObject("Hero") { tag = "Player" };
        var health = hero.AddComponent<PlayerHealthManager>();
        health.maxHealth = 100f;
        health.maxEnergy = 40f;
        host.Step();

        // No step follows the hit or the energy use, so the dump reads the values just as these
        // calls leave them.
        health.GetDamage(25f, null);
        health.ConsumeEnergy(7.25f);
        var entry = Entry(host, "Hero");
        Assert.Equal(75.0, entry.GetProperty("health").GetDouble());
        Assert.Equal(32.75, entry.GetProperty("energy").GetDouble());
    }

    [Fact]
    public void A_health_that_is_not_a_number_is_written_as_null_and_the_dump_still_completes()
    {
        using var f = new HealthFixture();
        var person = f.Person(Vector3.Zero, cash: false);
        f.Host.Step();
        // Set after the step so that starting up does not overwrite it. JSON has no form for NaN
        // and the writer refuses it as a number, hence the null.
        person.health = float.NaN;
        Assert.Equal(JsonValueKind.Null, Entry(f.Host, "Person").GetProperty("health").ValueKind);
    }
}
