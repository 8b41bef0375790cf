using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>One wheel as the driving model keeps it: the model it turns and the physics wheel it reads.</summary>
public sealed class WheelComponent
{
    public Transform wheel = null!;
    public WheelCollider collider = null!;
    /// <summary>Rest position of the physics wheel, in the car's space.</summary>
    public Vector3 startPos;
    /// <summary>Spin angle, degrees.</summary>
    public float rotation;
    /// <summary>Steering angle shown on the model, degrees.</summary>
    public float rotation2;
    /// <summary>Steering lock, degrees.</summary>
    public float maxSteer;
    public bool drive;
    /// <summary>A back wheel: the hand brake holds it.</summary>
    public bool back;
    /// <summary>Highest local height of the model: the top of the suspension's travel.</summary>
    public float pos_y;
}
