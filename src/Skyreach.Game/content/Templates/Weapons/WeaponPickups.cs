/*
 * Assembles the template of a gun that can be picked up: the gun's mesh on its side, a tilted cube
 * above it, a trigger sphere, and components carrying the gun's identity and the marker's spin.
 * The mesh comes from GunModels.AddMesh, so the pickup and the held gun share one shape.
 */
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
    /// <summary>Builds a pickup template; model adds the gun's mesh under the given parent.</summary>
    public static GameObject Build(string weaponName, WeaponDefinition model, WeaponMaterials m, PickupDefinition d)
    {
        var go = EngineLoop.Require().CreateTemplate(weaponName + "Pickup");
        go.layer = Layers.Pickups;

        var lying = new GameObject("Model", go.transform);
        lying.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        // A quarter roll about the barrel lays the gun on its side, and the 8 cm lift raises it
        // off the root's level.
        lying.transform.localRotation = Rot.Euler(0f, 0f, 90f);
        GunModels.AddMesh(lying.transform, model, m);

        var marker = new GameObject("Marker", go.transform);
        marker.transform.localPosition = new Vector3(0f, d.MarkerHeight, 0f);
        // The tilt sits on a child so that the spinning marker above it turns the cube without
        // disturbing its pose.
        var diamond = new GameObject("Diamond", marker.transform);
        diamond.transform.localRotation = Rot.Euler(45f, 0f, 45f);
        diamond.transform.localScale = new Vector3(0.18f);
        diamond.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        diamond.AddComponent<MeshRenderer>().sharedMaterial = m.marker;

        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = d.TriggerRadius;
        trigger.center = new Vector3(0f, 0.3f, 0f);

        // The name must equal the key WeaponTemplates files this pickup under; its Check compares
        // the two. The ammunition matches a newly built gun's.
        var id = go.AddComponent<IdentifiableGun>();
        id.weaponName = weaponName;
        id.bulletsInCurrentMag = model.magLimit;
        id.totalBullets = model.reserve;
        id.destroyDistance = d.DestroyDistance;

        var spin = go.AddComponent<PickupUIRotator>();
        spin.rotator = marker.transform;
        spin.rotationSpeed = d.MarkerSpinPerFrame;
        return go;
    }
}
