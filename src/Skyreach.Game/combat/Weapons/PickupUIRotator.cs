using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>Spins a pickup's marker about the world up axis by a fixed step per frame.</summary>
public sealed class PickupUIRotator : Behaviour
{
    public Transform? rotator;

    /// <summary>Degrees per frame, not per second.</summary>
    public float rotationSpeed;

    public override void Update()
    {
        if (rotator.IsAlive()) rotator.Rotate(Vector3.UnitY, rotationSpeed, Space.World);
    }
}
