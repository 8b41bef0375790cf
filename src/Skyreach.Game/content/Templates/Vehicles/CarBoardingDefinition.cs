using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>
/// Where a car is got into and how it is watched from: the driver's door on the left, the volume beside it, the
/// seat, the laser's origin and the camera's framing and fixed views. Metres in the car's space, ground at 0, nose +Z.
/// </summary>
public sealed record CarBoardingDefinition
{
    /// <summary>The door's front edge, where its hinge is, and its length back from there.</summary>
    public required float DoorFront { get; init; }
    public required float DoorLength { get; init; }

    /// <summary>Bottom and top of the door panel.</summary>
    public required float DoorBottom { get; init; }
    public required float DoorTop { get; init; }

    /// <summary>The point on the ground beside the door where a driver stands, facing along the car.</summary>
    public required Vector3 Handle { get; init; }

    /// <summary>Size of the boarding volume round the handle point, and its centre from that point.</summary>
    public required Vector3 HandleVolume { get; init; }
    public required Vector3 HandleVolumeCentre { get; init; }

    /// <summary>The seat: a seated character's origin (its pelvis sits 0.45 m above it).</summary>
    public required Vector3 Seat { get; init; }

    public required Vector3 LaserPoint { get; init; }

    public required float CameraDistance { get; init; }
    public required float CameraHeight { get; init; }
    public required float CameraAngle { get; init; }

    /// <summary>The fixed views, as a position and Euler angles (degrees) each.</summary>
    public required IReadOnlyList<(Vector3 Position, Vector3 Euler)> Views { get; init; }

    /// <summary>The usual places on a body of this shape.</summary>
    public static CarBoardingDefinition For(CarBodyShape s)
    {
        var doorFront = s.WindscreenFoot - 0.05f;
        var doorLength = MathF.Min(1.05f, (s.WindscreenFoot - s.RearFoot) * 0.6f);
        var handle = new Vector3(-(s.Width * 0.5f + 0.45f), 0f, doorFront - doorLength - 0.1f);
        var seat = new Vector3(-0.38f, s.BeltHeight - 0.9f, doorFront - 0.7f);
        var eye = seat + new Vector3(0f, 1.15f, 0.15f);
        return new CarBoardingDefinition
        {
            DoorFront = doorFront,
            DoorLength = doorLength,
            DoorBottom = s.Clearance + 0.12f,
            DoorTop = s.BeltHeight - 0.02f,
            Handle = handle,
            HandleVolume = new Vector3(1.5f, 2f, 2.6f),
            // Reaching from the side of the car out past the handle, and forward along the door.
            HandleVolumeCentre = new Vector3(0.1f, 1f, 0.6f),
            Seat = seat,
            LaserPoint = eye + new Vector3(0f, 0f, 0.3f),
            CameraDistance = 6.5f,
            CameraHeight = s.RoofHeight + 0.3f,
            CameraAngle = 8f,
            Views =
            [
                (new Vector3(0f, s.BeltHeight + 0.2f, s.WindscreenFoot + 0.35f), new Vector3(4f, 0f, 0f)),
                (eye, new Vector3(6f, 0f, 0f)),
            ],
        };
    }

    public IEnumerable<string> Problems()
    {
        if (!(DoorLength > 0f)) yield return $"DoorLength {DoorLength} is not positive";
        if (!(DoorTop > DoorBottom)) yield return $"DoorTop {DoorTop} is not above DoorBottom {DoorBottom}";
        if (!(HandleVolume.X > 0f && HandleVolume.Y > 0f && HandleVolume.Z > 0f)) yield return $"HandleVolume {HandleVolume} is not a size";
        if (!(CameraDistance > 0f)) yield return $"CameraDistance {CameraDistance} is not positive";
        if (!float.IsFinite(Seat.X + Seat.Y + Seat.Z + Handle.X + Handle.Y + Handle.Z + LaserPoint.X + LaserPoint.Y + LaserPoint.Z))
            yield return "the seat, handle or laser point is not a finite point";
    }
}
