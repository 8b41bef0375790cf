using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Assets.VehicleShapes;

namespace Skyreach.Content.Assets;

/// <summary>
/// The helicopter made in code: a rounded cabin glazed at the front, the engine cowling and mast, the tail boom with
/// its fin and tailplane, skids on struts; the main and tail rotors and the pilot's door are meshes of their own, so
/// they turn and swing.
/// </summary>
internal static class HelicopterMeshes
{
    public static readonly Color Glass = new(0.1f, 0.15f, 0.2f);
    public static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Metal = new(0.5f, 0.51f, 0.53f);
    public static readonly Color Blade = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Warning = new(0.92f, 0.8f, 0.15f);

    /// <summary>The top of the mast, where the main rotor turns.</summary>
    public static readonly Vector3 MastTop = new(0f, 2.72f, 0f);

    /// <summary>The tail rotor's hub on the left of the fin, for a boom of the given length.</summary>
    public static Vector3 TailRotorHub(HelicopterDefinition d) => new(-0.18f, 2.05f, -d.TailLength);

    /// <summary>The pilot's door: its hinge at the front of the opening on the left, and its length back from there.</summary>
    public static readonly Vector3 DoorHinge = new(-0.83f, 0.75f, 0.85f);
    public const float DoorLength = 1.05f;
    public const float DoorHeight = 1.05f;

    private static readonly Ring[] Cabin =
    [
        new(1.78f, 1.05f, 0.06f, 0.06f), new(1.62f, 1.08f, 0.45f, 0.48f), new(1.32f, 1.18f, 0.7f, 0.7f),
        new(0.85f, 1.24f, 0.8f, 0.78f), new(0.0f, 1.25f, 0.82f, 0.8f), new(-0.75f, 1.3f, 0.76f, 0.72f),
        new(-1.35f, 1.45f, 0.46f, 0.46f), new(-1.8f, 1.55f, 0.26f, 0.26f),
    ];

    public static Mesh Body(HelicopterDefinition d)
    {
        var mb = new MeshBuilder();
        // Glazed over the front and the upper sides ahead of the doors' rear edge; a trim band low down.
        Loft(mb, Cabin, 24, (angle, z) =>
        {
            var fromTop = MathF.Abs(Wrap(angle));
            if (z > 0.55f && fromTop < 1.75f) return Glass;
            if (z > -0.8f && fromTop is > 0.75f and < 1.45f) return Glass;
            return fromTop > 2.2f ? d.Trim : d.Paint;
        });

        // Engine cowling and the mast.
        Loft(mb,
        [
            new Ring(0.7f, 2.0f, 0.2f, 0.08f), new Ring(0.45f, 2.08f, 0.42f, 0.2f), new Ring(-0.6f, 2.1f, 0.45f, 0.24f),
            new Ring(-1.3f, 1.95f, 0.3f, 0.18f),
        ], 14, (a, z) => d.Paint);
        Tube(mb, new Vector3(0f, 2.2f, 0f), MastTop, 0.08f, 0.07f, 10, Metal);
        Tube(mb, new Vector3(0.2f, 2.02f, -1.28f), new Vector3(0.22f, 1.98f, -1.5f), 0.09f, 0.08f, 10, Dark);

        // Tail boom, fin, tailplane, skid guard.
        var tail = d.TailLength;
        Tube(mb, new Vector3(0f, 1.58f, -1.7f), new Vector3(0f, 1.85f, -tail), 0.24f, 0.11f, 12, d.Paint);
        Loft(mb, [new Ring(-tail - 0.25f, 2.15f, 0.04f, 0.55f), new Ring(-tail + 0.15f, 2.0f, 0.05f, 0.45f), new Ring(-tail + 0.5f, 1.9f, 0.03f, 0.1f)],
            6, (a, z) => d.Paint);
        Box(mb, new Vector3(-0.8f, 1.72f, -tail + 0.95f), new Vector3(0.8f, 1.77f, -tail + 1.35f), d.Paint);
        Box(mb, new Vector3(-0.03f, 1.35f, -tail - 0.05f), new Vector3(0.03f, 1.75f, -tail + 0.05f), Dark);
        Box(mb, new Vector3(-0.03f, 2.0f, -tail - 0.35f), new Vector3(0.03f, 2.65f, -tail - 0.2f), Warning);

        // Skids on their cross tubes.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var sx = x * 0.95f;
            Tube(mb, new Vector3(sx, 0.05f, -1.35f), new Vector3(sx, 0.05f, 1.35f), 0.045f, 0.045f, 8, Dark);
            Tube(mb, new Vector3(sx, 0.05f, 1.35f), new Vector3(sx, 0.22f, 1.7f), 0.045f, 0.045f, 8, Dark);
            foreach (var z in (ReadOnlySpan<float>)[-0.8f, 0.75f])
                Tube(mb, new Vector3(sx, 0.05f, z), new Vector3(x * 0.55f, 0.55f, z), 0.04f, 0.04f, 8, Metal);
        }
        // A step under the door.
        Box(mb, new Vector3(-1.1f, 0.33f, 0.05f), new Vector3(-0.7f, 0.37f, 0.6f), Metal);
        // Navigation lights.
        Box(mb, new Vector3(-0.86f, 1.0f, 1.1f), new Vector3(-0.8f, 1.05f, 1.15f), new Color(0.9f, 0.1f, 0.1f));
        Box(mb, new Vector3(0.8f, 1.0f, 1.1f), new Vector3(0.86f, 1.05f, 1.15f), new Color(0.1f, 0.85f, 0.2f));

        var mesh = mb.ToMesh("HelicopterBody");
        mesh.RecalculateBounds();
        return mesh;
    }

    private static float Wrap(float a) => a > MathF.PI ? a - MathF.Tau : a;

    /// <summary>The main rotor about its own up axis: a hub and four blades.</summary>
    public static Mesh MainRotor(HelicopterDefinition d)
    {
        var mb = new MeshBuilder();
        Tube(mb, new Vector3(0f, -0.08f, 0f), new Vector3(0f, 0.1f, 0f), 0.16f, 0.12f, 12, Metal);
        for (var k = 0; k < 4; k++)
        {
            var a = MathF.Tau * k / 4;
            var along = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var across = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            Blade(mb, along * 0.15f, along * d.RotorRadius, across, 0.28f, 0.04f, Blade);
            // A painted tip, so the turning shows.
            Blade(mb, along * (d.RotorRadius - 0.35f) + Vector3.UnitY * 0.001f, along * (d.RotorRadius + 0.01f) + Vector3.UnitY * 0.001f,
                across, 0.29f, 0.042f, Warning);
        }
        var mesh = mb.ToMesh("HelicopterMainRotor");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The tail rotor about its own X axis: two blades and a hub.</summary>
    public static Mesh TailRotor(HelicopterDefinition d)
    {
        var mb = new MeshBuilder();
        Tube(mb, new Vector3(-0.05f, 0f, 0f), new Vector3(0.06f, 0f, 0f), 0.07f, 0.07f, 10, Metal);
        foreach (var sign in (ReadOnlySpan<float>)[-1f, 1f])
            Blade(mb, new Vector3(-0.02f, sign * 0.06f, 0f), new Vector3(-0.02f, sign * d.TailRotorRadius, 0f), Vector3.UnitZ, 0.14f, 0.025f, Blade);
        var mesh = mb.ToMesh("HelicopterTailRotor");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The pilot's door in its hinge's space: the panel runs back from the hinge along −Z.</summary>
    public static Mesh Door(HelicopterDefinition d)
    {
        var mb = new MeshBuilder();
        var outward = -Vector3.UnitX;
        const float split = 0.5f;
        var l = DoorLength;
        var h = DoorHeight;
        Quad(mb, new Vector3(0f, 0f, 0f), new Vector3(0f, split, 0f), new Vector3(0f, split, -l), new Vector3(0f, 0f, -l), d.Paint, outward,
            CarMeshes.DarkUv);
        Quad(mb, new Vector3(0f, split, 0f), new Vector3(0f, h, -0.12f), new Vector3(0f, h, -l + 0.05f), new Vector3(0f, split, -l), Glass, outward,
            CarMeshes.DarkUv);
        // Its inside, seen through the glass and with the door open.
        Quad(mb, new Vector3(0.01f, 0f, 0f), new Vector3(0.01f, h, -0.12f), new Vector3(0.01f, h, -l + 0.05f), new Vector3(0.01f, 0f, -l), Dark,
            -outward, CarMeshes.DarkUv);
        Box(mb, new Vector3(-0.04f, 0.38f, -l + 0.15f), new Vector3(-0.01f, 0.42f, -l + 0.3f), Metal);
        var mesh = mb.ToMesh("HelicopterDoor");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two seats and a panel inside the cabin, seen through the glass.</summary>
    public static Mesh Interior()
    {
        var mb = new MeshBuilder();
        foreach (var x in (ReadOnlySpan<float>)[-0.38f, 0.38f])
        {
            Box(mb, new Vector3(x - 0.24f, 0.5f, 0.15f), new Vector3(x + 0.24f, 0.85f, 0.65f), Dark);
            Box(mb, new Vector3(x - 0.24f, 0.85f, 0.1f), new Vector3(x + 0.24f, 1.55f, 0.22f), Dark);
        }
        Box(mb, new Vector3(-0.7f, 0.95f, 1.15f), new Vector3(0.7f, 1.25f, 1.35f), Dark);
        var mesh = mb.ToMesh("HelicopterInterior");
        mesh.RecalculateBounds();
        return mesh;
    }
}
