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
    public const string CashTag = "CashPickup";

    // Explosion flash.
    public const float ExplosionFlashIntensity = 4f;
    public const float ExplosionFlashRange = 14f;
    public const float ExplosionFlashSeconds = 0.4f;

    // Cash bundle: a banknote brick, a trigger a little larger than it so it is easy to walk over.
    public static readonly Vector3 CashSize = new(0.3f, 0.08f, 0.15f);
    public static readonly Vector3 CashTriggerSize = new(0.6f, 0.5f, 0.6f);
    /// <summary>Degrees per frame, as the gun pickups turn.</summary>
    public const float CashSpinPerFrame = 1.5f;

    public static readonly TemplateKey<GameObject> ExplosionKey = new(ExplosionName, BuildExplosion);
    public static readonly TemplateKey<GameObject> CashKey = new(CashName, BuildCashPickup);

    /// <summary>This engine's explosion template.</summary>
    public static GameObject Explosion => TemplateStore.Current.Get(ExplosionKey);

    /// <summary>This engine's cash pickup template.</summary>
    public static GameObject CashPickup => TemplateStore.Current.Get(CashKey);

    public static GameObject BuildExplosion()
    {
        var go = EngineLoop.Require().CreateTemplate(ExplosionName);

        // Both emit upwards: the cone's axis is the object's forward.
        var fire = new GameObject("Fireball", go.transform);
        fire.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        ParticlePresets.ExplosionFire.AddTo(fire);
        var smoke = new GameObject("Smoke", go.transform);
        smoke.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        ParticlePresets.ExplosionSmoke.AddTo(smoke);

        var lightObject = new GameObject("Flash", go.transform);
        lightObject.transform.localPosition = new Vector3(0f, 1f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.7f, 0.35f);
        light.intensity = ExplosionFlashIntensity;
        light.range = ExplosionFlashRange;
        var flash = go.AddComponent<ExplosionFlash>();
        flash.flash = light;
        flash.startIntensity = ExplosionFlashIntensity;
        flash.fadeSeconds = ExplosionFlashSeconds;
        return go;
    }

    /// <summary>Adds a vehicle's fire, hidden, as a child at localPosition (over the engine, say); returns it.</summary>
    public static GameObject AddFireEffect(Transform vehicle, Vector3 localPosition)
    {
        var go = new GameObject(FireName, vehicle);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = Rot.Euler(-90f, 0f, 0f);

        ParticlePresets.VehicleFlames.AddTo(go);
        ParticlePresets.VehicleSmoke.AddTo(new GameObject("Smoke", go.transform));

        go.SetActive(false);
        return go;
    }

    public static GameObject BuildCashPickup()
    {
        var go = EngineLoop.Require().CreateTemplate(CashName);
        go.tag = CashTag;
        go.layer = Layers.Pickups;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = CashTriggerSize;
        trigger.center = new Vector3(0f, CashTriggerSize.Y * 0.5f, 0f);

        // The marker spins; the trigger stays put on the pickup's root.
        var marker = new GameObject("Bundle", go.transform);
        marker.transform.localPosition = new Vector3(0f, CashSize.Y * 0.5f + 0.05f, 0f);
        var spin = go.AddComponent<PickupUIRotator>();
        spin.rotator = marker.transform;
        spin.rotationSpeed = CashSpinPerFrame;
        var brick = new GameObject("Notes", marker.transform);
        brick.transform.localScale = CashSize;
        brick.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        brick.AddComponent<MeshRenderer>().sharedMaterial = new Material("Cash_Notes", new Color(0.25f, 0.62f, 0.3f));
        var band = new GameObject("Band", marker.transform);
        band.transform.localScale = new Vector3(0.06f, CashSize.Y * 1.05f, CashSize.Z * 1.05f);
        band.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        band.AddComponent<MeshRenderer>().sharedMaterial = new Material("Cash_Band", new Color(0.95f, 0.9f, 0.75f));
        return go;
    }
}
