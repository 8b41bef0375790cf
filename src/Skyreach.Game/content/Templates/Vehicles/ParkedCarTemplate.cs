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
    public const string Tag = "Vehicle";
    // A rocket (120) leaves a car burning, not blown apart at once; a second one or the fire finishes it.
    public const float MaxHealth = 150f;
    public const float Mass = 1200f;
    public static readonly Vector3 BodySize = new(1.8f, 0.7f, 4.3f);
    public static readonly Vector3 CabinSize = new(1.6f, 0.6f, 2.2f);
    public const float WheelRadius = 0.36f;

    private static readonly Color[] Paints =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#F1C40F"), Color.FromHex("#ECF0F1"),
        Color.FromHex("#1C2833"), Color.FromHex("#27AE60"),
    ];

    /// <summary>A parked car at position, facing yaw degrees; the paint is drawn from the engine's random source.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { tag = Tag, layer = Layers.Vehicles };
        go.SetActive(false);
        go.transform.SetPositionAndRotation(position, Rot.Euler(0f, yaw, 0f));

        var paint = new Material("Car_Paint", Paints[Rng.Range(0, Paints.Length)]);
        var glass = new Material("Car_Glass", new Color(0.12f, 0.16f, 0.2f));
        var tyre = new Material("Car_Tyre", new Color(0.06f, 0.06f, 0.06f));
        var parts = new List<MeshRenderer>
        {
            Part(go, "Body", PrimitiveType.Cube, new Vector3(0f, WheelRadius + BodySize.Y * 0.5f, 0f), BodySize, Quaternion.Identity, paint),
            Part(go, "Cabin", PrimitiveType.Cube, new Vector3(0f, WheelRadius + BodySize.Y + CabinSize.Y * 0.5f, -0.2f), CabinSize, Quaternion.Identity, glass),
        };
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            parts.Add(Part(go, "Wheel", PrimitiveType.Cylinder, new Vector3(x, WheelRadius, z),
                new Vector3(WheelRadius * 2f, 0.12f, WheelRadius * 2f), Rot.Euler(0f, 0f, 90f), tyre));

        var body = go.AddComponent<Rigidbody>();
        body.mass = Mass;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(BodySize.X, BodySize.Y + CabinSize.Y + WheelRadius, BodySize.Z);
        box.center = new Vector3(0f, box.size.Y * 0.5f, 0f);

        var health = go.AddComponent<VehicleHealthManager>();
        health.maxHealth = MaxHealth;
        health.fireEffect = HealthTemplates.AddFireEffect(go.transform, new Vector3(0f, WheelRadius + BodySize.Y, BodySize.Z * 0.35f));
        health.explosionEffect = HealthTemplates.Explosion;
        health.explosionSound = Sounds.Explosion;
        health.bodyParts = parts;
        health.destroyedMaterial = new Material("Car_Burnt", new Color(0.09f, 0.08f, 0.07f));

        go.SetActive(true);
        return go;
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
