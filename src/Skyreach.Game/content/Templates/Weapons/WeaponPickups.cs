using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>A gun lying on the ground under a spinning marker; the hero's reach sphere finds its trigger.</summary>
public static class WeaponPickups
{
    // Small enough that a gun dropped 1 m ahead of the hero lies outside his reach (see WeaponKit).
    public const float TriggerRadius = 0.3f;
    public const float DestroyDistance = 200f;
    public const float MarkerHeight = 1.1f;
    public const float MarkerSpinPerFrame = 3f;

    /// <summary>Builds a pickup template; model adds the gun's mesh under the given parent.</summary>
    public static GameObject Build(string weaponName, GunModel model, WeaponMaterials m)
    {
        var go = EngineLoop.Require().CreateTemplate(weaponName + "Pickup");
        go.layer = Layers.Pickups;

        var lying = new GameObject("Model", go.transform);
        lying.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        lying.transform.localRotation = Rot.Euler(0f, 0f, 90f);
        GunModels.AddMesh(lying.transform, model, m);

        var marker = new GameObject("Marker", go.transform);
        marker.transform.localPosition = new Vector3(0f, MarkerHeight, 0f);
        var diamond = new GameObject("Diamond", marker.transform);
        diamond.transform.localRotation = Rot.Euler(45f, 0f, 45f);
        diamond.transform.localScale = new Vector3(0.18f);
        diamond.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        diamond.AddComponent<MeshRenderer>().sharedMaterial = m.marker;

        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = TriggerRadius;
        trigger.center = new Vector3(0f, 0.3f, 0f);

        var id = go.AddComponent<IdentifiableGun>();
        id.weaponName = weaponName;
        id.bulletsInCurrentMag = model.magLimit;
        id.totalBullets = model.reserve;
        id.destroyDistance = DestroyDistance;

        var spin = go.AddComponent<PickupUIRotator>();
        spin.rotator = marker.transform;
        spin.rotationSpeed = MarkerSpinPerFrame;
        return go;
    }
}
