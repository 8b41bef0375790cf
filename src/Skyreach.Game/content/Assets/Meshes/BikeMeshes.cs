using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Assets.VehicleShapes;

namespace Skyreach.Content.Assets;

/// <summary>
/// The motorbike made in code: the body (frame, tank, seat, engine, exhaust, tail, pegs) in one paint, the steering
/// (fork, bars, headlamp, clocks, mudguard) built about the steering head, the spoked wheels, the side stand and the
/// tail lamp's glow. The headlamp glows through the lamp mask, as the cars' do.
/// </summary>
internal static class BikeMeshes
{
    public static readonly Color Frame = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Metal = new(0.55f, 0.56f, 0.58f);
    public static readonly Color Chrome = new(0.8f, 0.81f, 0.83f);
    public static readonly Color Rubber = new(0.06f, 0.06f, 0.065f);
    public static readonly Color SeatLeather = new(0.09f, 0.08f, 0.08f);
    public static readonly Color Lens = new(0.95f, 0.95f, 0.88f);
    public static readonly Color TailLamp = new(0.45f, 0.04f, 0.04f);

    /// <summary>The steering head: where the fork turns, high at the front of the frame.</summary>
    public static Vector3 Head(BikeDefinition d)
    {
        var (down, ahead) = RakeAxes(d);
        // The axle sits a fork's length down the steering axis and a little ahead of it.
        var head = new Vector3(0f, d.WheelRadius, d.FrontAxle) - down * ForkLength(d) - ahead * ForkOffset;
        return head;
    }

    /// <summary>The fork's length from the steering head to the axle, so the head sits at <see cref="HeadHeight"/>.</summary>
    public static float ForkLength(BikeDefinition d)
    {
        var (down, ahead) = RakeAxes(d);
        return (HeadHeight - d.WheelRadius + ahead.Y * ForkOffset) / -down.Y;
    }

    public const float HeadHeight = 0.95f;
    public const float ForkOffset = 0.035f;

    /// <summary>Down the steering axis, and square to it toward the front.</summary>
    private static (Vector3 Down, Vector3 Ahead) RakeAxes(BikeDefinition d)
    {
        var r = d.Rake * MathF.PI / 180f;
        return (new Vector3(0f, -MathF.Cos(r), MathF.Sin(r)), new Vector3(0f, MathF.Sin(r), MathF.Cos(r)));
    }

    /// <summary>The front axle in the steering head's own space (its up axis is the steering axis).</summary>
    public static Vector3 AxleInHead(BikeDefinition d) => new(0f, -ForkLength(d), ForkOffset);

    public const float SeatHeight = 0.84f;
    public const float SeatZ = -0.22f;
    public static readonly Vector3 FootPeg = new(0.2f, 0.36f, -0.24f);
    public static readonly Vector3 Grip = new(0.34f, 0.13f, -0.1f);
    public static readonly Vector3 TailLampAt = new(0f, 0.82f, -0.93f);
    public static readonly Vector3 ExhaustTip = new(0.19f, 0.53f, -0.9f);

    public static Mesh Body(BikeDefinition d, Color paint)
    {
        var mb = new MeshBuilder();
        var head = Head(d);
        var pivot = new Vector3(0f, 0.42f, -0.16f);
        var rearAxle = new Vector3(0f, d.WheelRadius, d.RearAxle);

        // Frame: twin spars from the head to the swingarm pivot, a down tube to the engine, the subframe to the tail.
        foreach (var x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
        {
            Tube(mb, head + new Vector3(x * 0.4f, 0f, 0f), new Vector3(x, 0.66f, -0.08f), 0.025f, 0.025f, 8, Frame);
            Tube(mb, new Vector3(x, 0.66f, -0.08f), pivot + new Vector3(x, 0f, 0f), 0.025f, 0.025f, 8, Frame);
            Tube(mb, new Vector3(x, 0.66f, -0.1f), new Vector3(x * 0.7f, 0.78f, -0.78f), 0.018f, 0.018f, 6, Frame);
            // The swingarm out to the rear axle.
            Tube(mb, pivot + new Vector3(x, 0f, 0f), rearAxle + new Vector3(x * 1.05f, 0f, 0f), 0.028f, 0.022f, 8, Metal);
        }
        Tube(mb, head, new Vector3(0f, 0.35f, 0.3f), 0.028f, 0.028f, 8, Frame);
        // The rear shock.
        Tube(mb, new Vector3(0f, 0.44f, -0.46f), new Vector3(0f, 0.7f, -0.28f), 0.03f, 0.03f, 8, Chrome);

        // Engine: crankcase, cylinder block with fins, head.
        Box(mb, new Vector3(-0.15f, 0.28f, -0.12f), new Vector3(0.15f, 0.52f, 0.3f), Metal);
        Box(mb, new Vector3(-0.12f, 0.52f, 0.1f), new Vector3(0.12f, 0.7f, 0.32f), Frame);
        for (var k = 0; k < 4; k++)
        {
            var y = 0.55f + k * 0.04f;
            Box(mb, new Vector3(-0.14f, y, 0.08f), new Vector3(0.14f, y + 0.015f, 0.34f), Metal);
        }
        Box(mb, new Vector3(-0.16f, 0.3f, 0.02f), new Vector3(-0.12f, 0.46f, 0.2f), Chrome);

        // Tank and its cap.
        Loft(mb,
        [
            new Ring(-0.02f, 0.84f, 0.11f, 0.06f), new Ring(0.08f, 0.87f, 0.16f, 0.1f), new Ring(0.24f, 0.9f, 0.17f, 0.12f),
            new Ring(0.38f, 0.9f, 0.13f, 0.1f), new Ring(0.44f, 0.89f, 0.07f, 0.06f),
        ], 14, (a, z) => paint);
        Tube(mb, new Vector3(0f, 1.0f, 0.22f), new Vector3(0f, 1.03f, 0.22f), 0.03f, 0.03f, 10, Chrome);

        // Seat, then the tail with its lamp.
        Loft(mb,
        [
            new Ring(-0.56f, 0.85f, 0.06f, 0.04f), new Ring(-0.44f, 0.83f, 0.12f, 0.05f), new Ring(SeatZ, 0.82f, 0.14f, 0.055f),
            new Ring(-0.04f, 0.83f, 0.12f, 0.045f), new Ring(0.0f, 0.84f, 0.08f, 0.03f),
        ], 12, (a, z) => SeatLeather);
        Loft(mb,
        [
            new Ring(-0.94f, 0.82f, 0.035f, 0.03f), new Ring(-0.86f, 0.8f, 0.08f, 0.06f), new Ring(-0.66f, 0.77f, 0.12f, 0.08f),
            new Ring(-0.48f, 0.74f, 0.14f, 0.09f),
        ], 12, (a, z) => paint);
        Box(mb, TailLampAt + new Vector3(-0.05f, -0.025f, -0.01f), TailLampAt + new Vector3(0.05f, 0.025f, 0.03f), TailLamp);
        // Number plate hanger.
        Box(mb, new Vector3(-0.09f, 0.6f, -0.99f), new Vector3(0.09f, 0.71f, -0.97f), Chrome);
        // Side panels under the seat.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            Box(mb, new Vector3(x > 0 ? 0.1f : -0.13f, 0.56f, -0.42f), new Vector3(x > 0 ? 0.13f : -0.1f, 0.76f, -0.06f), paint);

        // Exhaust: the header under the engine, back to a silencer up on the right.
        Tube(mb, new Vector3(0.05f, 0.55f, 0.33f), new Vector3(0.1f, 0.26f, 0.22f), 0.025f, 0.025f, 8, Chrome);
        Tube(mb, new Vector3(0.1f, 0.26f, 0.22f), new Vector3(0.16f, 0.3f, -0.3f), 0.025f, 0.025f, 8, Chrome);
        Tube(mb, new Vector3(0.16f, 0.33f, -0.28f), ExhaustTip, 0.055f, 0.05f, 12, Frame);
        Tube(mb, ExhaustTip, ExhaustTip + new Vector3(0f, 0.005f, -0.03f), 0.035f, 0.035f, 10, Rubber);

        // Foot pegs and the rider's pegs' hangers.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var peg = FootPeg with { X = FootPeg.X * x };
            Tube(mb, peg with { X = 0.11f * x }, peg, 0.015f, 0.015f, 6, Rubber);
        }
        var mesh = mb.ToMesh("MotorbikeBody");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The fork, bars, headlamp, clocks and front mudguard, in the steering head's space.</summary>
    public static Mesh Steering(BikeDefinition d)
    {
        var mb = new MeshBuilder();
        var axle = AxleInHead(d);
        var r = d.WheelRadius;
        var hw = d.FrontTyreWidth * 0.5f + 0.04f;
        // Fork legs from the yokes to the axle.
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Tube(mb, new Vector3(x * hw, 0.08f, axle.Z), new Vector3(x * hw, axle.Y + r * 0.7f, axle.Z), 0.022f, 0.022f, 8, Chrome);
            Tube(mb, new Vector3(x * hw, axle.Y + r * 0.7f, axle.Z), new Vector3(x * hw, axle.Y, axle.Z), 0.03f, 0.03f, 8, Frame);
        }
        // Yokes.
        Box(mb, new Vector3(-hw - 0.03f, 0.0f, -0.03f), new Vector3(hw + 0.03f, 0.03f, axle.Z + 0.04f), Metal);
        Box(mb, new Vector3(-hw - 0.03f, 0.08f, -0.03f), new Vector3(hw + 0.03f, 0.11f, axle.Z + 0.04f), Metal);
        // Bars with their grips and mirrors.
        Tube(mb, new Vector3(-Grip.X, Grip.Y, Grip.Z), new Vector3(Grip.X, Grip.Y, Grip.Z), 0.012f, 0.012f, 6, Chrome);
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Tube(mb, new Vector3(x * (Grip.X - 0.1f), Grip.Y, Grip.Z), new Vector3(x * (Grip.X + 0.01f), Grip.Y, Grip.Z), 0.018f, 0.018f, 8, Rubber);
            Tube(mb, new Vector3(x * (Grip.X - 0.13f), Grip.Y, Grip.Z), new Vector3(x * (Grip.X - 0.09f), Grip.Y + 0.18f, Grip.Z + 0.02f), 0.006f, 0.006f, 4, Chrome);
            Box(mb, new Vector3(x * (Grip.X - 0.09f) - 0.04f, Grip.Y + 0.17f, Grip.Z), new Vector3(x * (Grip.X - 0.09f) + 0.04f, Grip.Y + 0.22f, Grip.Z + 0.03f), Frame);
        }
        // Clocks.
        Tube(mb, new Vector3(0f, 0.14f, 0.02f), new Vector3(0f, 0.16f, 0.06f), 0.05f, 0.05f, 12, Frame);
        // Headlamp: a shell and a glowing lens facing ahead.
        var lamp = new Vector3(0f, -0.06f, 0.14f);
        Tube(mb, lamp - new Vector3(0f, 0f, 0.08f), lamp, 0.06f, 0.085f, 16, Frame);
        Disc(mb, lamp + new Vector3(0f, 0f, 0.002f), Vector3.UnitZ, 0.075f, 16, Lens, lit: true);
        // Front mudguard over the tyre.
        const int arc = 8;
        for (var k = 0; k < arc; k++)
        {
            var a0 = -0.4f + 1.9f * k / arc;
            var a1 = -0.4f + 1.9f * (k + 1) / arc;
            var rr = r + 0.04f;
            var p0 = axle + new Vector3(0f, MathF.Cos(a0) * rr, MathF.Sin(a0) * rr);
            var p1 = axle + new Vector3(0f, MathF.Cos(a1) * rr, MathF.Sin(a1) * rr);
            var w = d.FrontTyreWidth * 0.5f + 0.015f;
            Quad(mb, p0 + new Vector3(-w, 0f, 0f), p1 + new Vector3(-w, 0f, 0f), p1 + new Vector3(w, 0f, 0f), p0 + new Vector3(w, 0f, 0f), Frame,
                p0 + p1 - 2f * axle, CarMeshes.DarkUv);
            Quad(mb, p0 + new Vector3(-w, 0f, 0f), p1 + new Vector3(-w, 0f, 0f), p1 + new Vector3(w, 0f, 0f), p0 + new Vector3(w, 0f, 0f), Frame,
                2f * axle - p0 - p1, CarMeshes.DarkUv);
        }
        var mesh = mb.ToMesh("MotorbikeSteering");
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh Wheel(BikeDefinition d, bool front) =>
        SpokedWheel(front ? "MotorbikeFrontWheel" : "MotorbikeRearWheel", d.WheelRadius, front ? d.FrontTyreWidth : d.RearTyreWidth,
            d.Spokes, Rubber, Chrome, Metal);

    /// <summary>The side stand from its pivot to its foot, in the pivot's space.</summary>
    public static Mesh Stand(Vector3 foot)
    {
        var mb = new MeshBuilder();
        Tube(mb, Vector3.Zero, foot, 0.016f, 0.014f, 6, Frame);
        Box(mb, foot + new Vector3(-0.025f, -0.01f, -0.03f), foot + new Vector3(0.025f, 0.005f, 0.03f), Frame);
        var mesh = mb.ToMesh("MotorbikeStand");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The tail lamp's lens, a shade proud of it: lit while braking.</summary>
    public static Mesh BrakeGlow()
    {
        var mb = new MeshBuilder();
        Box(mb, TailLampAt + new Vector3(-0.052f, -0.027f, -0.014f), TailLampAt + new Vector3(0.052f, 0.027f, 0.0f), Color.white);
        var mesh = mb.ToMesh("MotorbikeBrakeGlow");
        mesh.RecalculateBounds();
        return mesh;
    }
}
