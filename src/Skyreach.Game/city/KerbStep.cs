using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.City;

/// <summary>
/// Lifts a walking person onto a kerb. The motor's capsule meets a kerb's face square on and stops dead at any step
/// taller than a few centimetres; people cross from the road onto the pavement at every crossing.
/// </summary>
internal static class KerbStep
{
    /// <summary>The highest step climbed, metres: a kerb, not a wall or a car.</summary>
    public const float MaxRise = 0.25f;

    private const float MinRise = 0.02f;
    private const float AnkleHeight = 0.05f;
    private const float Reach = 0.25f;
    private const float Clearance = 0.01f;
    private const int StepLayers = (1 << Layers.Default) | (1 << Layers.Ground);

    /// <summary>When the body walks into a low step right ahead, puts it on top; move is this frame's world move.</summary>
    public static void Climb(ThirdPersonCharacter character, Vector3 move)
    {
        if (!character.m_IsGrounded || character.m_Rigidbody is not { } body || character.m_Capsule is not { } capsule) return;
        var dir = new Vector3(move.X, 0f, move.Z);
        var len = dir.Length();
        if (len < 1e-3f) return;
        dir /= len;

        var feet = body.position;
        var ankle = feet + new Vector3(0f, AnkleHeight, 0f);
        if (!Physics.Raycast(ankle, dir, out var face, capsule.radius + Reach, StepLayers, QueryTriggerInteraction.Ignore)) return;
        // Only a face that stands up: a ramp's slope the motor walks anyway.
        if (face.normal.Y > 0.5f) return;
        var above = face.point + dir * 0.05f + new Vector3(0f, MaxRise + AnkleHeight, 0f);
        if (!Physics.Raycast(above, -Vector3.UnitY, out var top, MaxRise + AnkleHeight, StepLayers, QueryTriggerInteraction.Ignore)) return;
        var rise = top.point.Y - feet.Y;
        if (rise < MinRise || rise > MaxRise) return;
        body.position = feet + new Vector3(0f, rise + Clearance, 0f);
    }
}
