/*
 * Checks the ready-made effects and pickups that the health code hands out: the cash pickup, the
 * explosion and the vehicle fire. Templates are instantiated, or the fire is attached to a parent,
 * and the result is inspected, with steps of the host where motion or fading matters.
 */
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Combat.Health;

public class HealthTemplatesTests
{
    [Fact]
    public void Cash_pickup_is_an_inactive_tagged_trigger_with_a_spinning_green_bundle()
    {
        using var f = new HealthFixture();
        var t = HealthTemplates.CashPickup;
        Assert.False(t.activeSelf);
        // Asking again gives the same object, so the template is shared and tests work on a copy
        // instead of changing it.
        Assert.Same(t, HealthTemplates.CashPickup);

        var copy = Object.Instantiate(t, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        Assert.Equal("CashPickup", copy.tag);
        Assert.True(copy.GetComponent<BoxCollider>()!.isTrigger);
        var notes = copy.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(notes.sharedMaterial!.color.g > notes.sharedMaterial.color.r);
        var marker = copy.GetComponent<PickupUIRotator>()!.rotator!;
        var before = marker.rotation;
        f.Host.Step(10);
        // The marker turns while the root keeps its rotation, so the trigger box on the root does
        // not spin along.
        Assert.NotEqual(before, marker.rotation);
        Assert.Equal(Quaternion.Identity, copy.transform.rotation);
    }

    [Fact]
    public void Explosion_bursts_and_its_flash_fades_out()
    {
        using var f = new HealthFixture();
        var boom = Object.Instantiate(HealthTemplates.Explosion, Vector3.Zero, Quaternion.Identity);
        f.Host.Step();
        Assert.Contains(boom.GetComponentsInChildren<ParticleSystem>(), p => p.particleCount > 0);
        var light = boom.GetComponentInChildren<Light>()!;
        var flash = ExplosionDefinition.Standard;
        // After one step the flash has already begun to fade, so its strength lies strictly
        // between zero and the full value.
        Assert.True(light.intensity > 0f && light.intensity < flash.FlashIntensity, $"intensity {light.intensity}");
        // The extra 0.05 s is three frames, enough for the step that switches the light off.
        f.Host.StepSeconds(flash.FlashSeconds + 0.05f);
        Assert.False(light.enabled);
    }

    [Fact]
    public void Fire_is_added_hidden_under_the_vehicle()
    {
        // The fixture is not read again, but its host has to exist while the objects are created.
        using var f = new HealthFixture();
        var car = new GameObject("Car");
        var fire = HealthTemplates.AddFireEffect(car.transform, new Vector3(0f, 1f, 2f));
        Assert.Same(car.transform, fire.transform.parent);
        // The fire starts inactive, so a vehicle does not burn until something switches it on.
        Assert.False(fire.activeSelf);
        Assert.NotNull(fire.GetComponent<ParticleSystem>());
    }
}
