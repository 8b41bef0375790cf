using System.Numerics;
using Skyreach.Combat;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// The effects and pickups of damage and death: the vehicle explosion (a burst of fire and smoke with a light
/// flash), the burning-vehicle fire, and the cash bundle the dead drop. Templates are kept per engine, inactive, in
/// its <see cref="TemplateStore"/>.
/// </summary>
public static class HealthTemplates
{
    public const string ExplosionName = "Explosion";
    public const string FireName = "Fire";
    public const string CashName = "CashPickup";
    public static string CashTag => CashPickupDefinition.Standard.Tag;

    public static readonly TemplateKey<GameObject> ExplosionKey = new(ExplosionName, () => BuildExplosion(ExplosionDefinition.Standard));
    public static readonly TemplateKey<GameObject> CashKey = new(CashName, () => BuildCashPickup(CashPickupDefinition.Standard));

    /// <summary>This engine's explosion template.</summary>
    public static GameObject Explosion => TemplateStore.Current.Get(ExplosionKey);

    /// <summary>This engine's cash pickup template.</summary>
    public static GameObject CashPickup => TemplateStore.Current.Get(CashKey);

    public static GameObject BuildExplosion(ExplosionDefinition d)
    {
        d.Validate();
        var go = EngineLoop.Require().CreateTemplate(ExplosionName);

        // Both emit upwards: the cone's axis is the object's forward.
        var fire = new GameObject("Fireball", go.transform);
        fire.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        d.Fire.AddTo(fire);
        var smoke = new GameObject("Smoke", go.transform);
        smoke.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        d.Smoke.AddTo(smoke);

        var lightObject = new GameObject("Flash", go.transform);
        lightObject.transform.localPosition = d.FlashOffset;
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = d.FlashColor;
        light.intensity = d.FlashIntensity;
        light.range = d.FlashRange;
        var flash = go.AddComponent<ExplosionFlash>();
        flash.flash = light;
        flash.startIntensity = d.FlashIntensity;
        flash.fadeSeconds = d.FlashSeconds;
        CheckExplosion(go).ThrowIfAny();
        return go;
    }

    /// <summary>What a built explosion lacks: its particles and its flash's light.</summary>
    public static ContentCheck CheckExplosion(GameObject explosion)
    {
        var c = new ContentCheck("The explosion template");
        c.That(explosion.GetComponentsInChildren<ParticleSystem>(true).Length > 0, "the explosion has no particle effect");
        if (c.Component<ExplosionFlash>(explosion, "the explosion") is { } flash) c.Present("the explosion flash's light", flash.flash);
        return c;
    }

    /// <summary>Adds a vehicle's fire, hidden, as a child at localPosition (over the engine, say); returns it.</summary>
    public static GameObject AddFireEffect(Transform vehicle, Vector3 localPosition)
    {
        var go = new GameObject(FireName, vehicle);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Rot.Euler(-90f, 0f, 0f);

        // The whole bonnet is alight, so it reads as a burning car from across the street.
        ParticlePresets.VehicleFlames.AddTo(go);
        ParticlePresets.VehicleSmoke.AddTo(new GameObject("Smoke", go.transform));

        go.SetActive(false);
        return go;
    }

    public static GameObject BuildCashPickup(CashPickupDefinition d)
    {
        d.Validate();
        var go = EngineLoop.Require().CreateTemplate(CashName);
        go.tag = d.Tag;
        go.layer = Layers.Pickups;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = d.TriggerSize;
        trigger.center = new Vector3(0f, d.TriggerSize.Y * 0.5f, 0f);

        // The marker spins; the trigger stays put on the pickup's root.
        var marker = new GameObject("Bundle", go.transform);
        marker.transform.localPosition = new Vector3(0f, d.Size.Y * 0.5f + d.Lift, 0f);
        var spin = go.AddComponent<PickupUIRotator>();
        spin.rotator = marker.transform;
        spin.rotationSpeed = d.SpinPerFrame;
        var brick = new GameObject("Notes", marker.transform);
        brick.transform.localScale = d.Size;
        brick.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        brick.AddComponent<MeshRenderer>().sharedMaterial = new Material("Cash_Notes", d.Notes);
        var band = new GameObject("Band", marker.transform);
        // A paper band just proud of the notes.
        band.transform.localScale = new Vector3(d.BandWidth, d.Size.Y * 1.05f, d.Size.Z * 1.05f);
        band.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        band.AddComponent<MeshRenderer>().sharedMaterial = new Material("Cash_Band", d.Band);
        CheckCashPickup(go).ThrowIfAny();
        return go;
    }

    /// <summary>What a built cash pickup lacks: the tag the hero's pick-up looks for, its trigger and its spinning marker.</summary>
    public static ContentCheck CheckCashPickup(GameObject cash)
    {
        var c = new ContentCheck("The cash pickup template");
        c.Text("the cash pickup's tag", cash.tag);
        if (c.Component<BoxCollider>(cash, "the cash pickup") is { } trigger) c.That(trigger.isTrigger, "the cash pickup's collider is not a trigger");
        if (c.Component<PickupUIRotator>(cash, "the cash pickup") is { } spin) c.Present("the cash pickup's marker", spin.rotator);
        return c;
    }
}
