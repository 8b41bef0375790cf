using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Assets;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>A parked car: a body of boxes and wheels with health that burns, explodes and leaves a burnt wreck.</summary>
public static class ParkedCarTemplate
{
    /// <summary>A parked car at position, facing yaw degrees; the paint is drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, ParkedCarDefinition? definition = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var d = definition ?? ParkedCarDefinition.Standard;
        var go = new GameObject(name) { tag = d.Tag, layer = Layers.Vehicles };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));

        var paint = new Material("Car_Paint", d.Paints[Rng.Range(0, d.Paints.Count)]);
        var glass = new Material("Car_Glass", d.Glass);
        var tyre = new Material("Car_Tyre", d.Tyre);
        var r = d.WheelRadius;
        var parts = new List<MeshRenderer>
        {
            Part(go, "Body", PrimitiveType.Cube, new Vector3(0f, r + d.BodySize.Y * 0.5f, 0f), d.BodySize, Quaternion.Identity, paint),
            Part(go, "Cabin", PrimitiveType.Cube, new Vector3(0f, r + d.BodySize.Y + d.CabinSize.Y * 0.5f, -d.CabinSetBack), d.CabinSize,
                Quaternion.Identity, glass),
        };
        foreach (var (x, z) in d.Wheels)
            parts.Add(Part(go, "Wheel", PrimitiveType.Cylinder, new Vector3(x, r, z), new Vector3(r * 2f, d.WheelWidth, r * 2f),
                Rot.Euler(0f, 0f, 90f), tyre));

        var body = go.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(d.BodySize.X, d.BodySize.Y + d.CabinSize.Y + r, d.BodySize.Z);
        box.center = new Vector3(0f, box.size.Y * 0.5f, 0f);

        var health = go.AddComponent<VehicleHealthManager>();
        health.maxHealth = d.MaxHealth;
        health.fireEffect = HealthTemplates.AddFireEffect(go.transform, d.FirePosition);
        health.explosionEffect = HealthTemplates.Explosion;
        health.explosionSound = Sounds.Explosion;
        health.bodyParts = parts;
        health.destroyedMaterial = new Material("Car_Burnt", d.Burnt);

        Check(go).ThrowIfAny();
        go.SetActive(true);
        return go;
    }

    /// <summary>What a built car lacks: body, collider, and health with its fire, blast, sound and burnt look.</summary>
    public static ContentCheck Check(GameObject car)
    {
        var c = new ContentCheck($"The parked car '{car.name}'");
        c.Component<Rigidbody>(car, "the car");
        c.Component<BoxCollider>(car, "the car");
        if (c.Component<VehicleHealthManager>(car, "the car") is { } health)
        {
            c.Present("the car's fire", health.fireEffect).Present("the car's explosion", health.explosionEffect)
                .Present("the car's explosion sound", health.explosionSound).NotEmpty("the car's body parts", health.bodyParts)
                .Present("the car's burnt material", health.destroyedMaterial);
            foreach (var part in health.bodyParts) c.Present("a body part of the car", part);
        }
        return c;
    }

    private static MeshRenderer Part(GameObject car, string name, PrimitiveType shape, Vector3 position, Vector3 size,
        Quaternion rotation, Material material)
    {
        var go = new GameObject(name, car.transform) { layer = car.layer };
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(shape);
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
