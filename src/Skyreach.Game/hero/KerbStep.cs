using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Hero;

/// <summary>
/// Lifts a walking character onto a kerb. The motor's capsule meets a kerb's face square on and stops dead at any step
/// taller than a few centimetres; the hero and people cross from the road onto the pavement all the time.
/// </summary>
internal static class KerbStep
{
    /// <summary>The highest step climbed, metres: a kerb, not a wall or a car.</summary>
    public const float MaxRise = 0.25f;

    private const float MinRise = 0.02f;
    private const float AnkleHeight = 0.05f;
    private const float Reach = 0.25f;
    private const float Clearance = 0.01f;
    // How near the face counts as touching it, and how far past it a body set onto the step stands.
    private const float Touching = 0.06f;
    private const float Past = 0.05f;
    private const int StepLayers = (1 << Layers.Default) | (1 << Layers.Ground);

    /// <summary>
    /// When the body walks into a low step right ahead, puts it on top; move is this frame's world move. A walker is
    /// lifted where it stands, a little short of the face, and walks on over it; with onto, the body is lifted only once
    /// it touches the face and set just past it — the hero's motor leaves a body that is not over ground falling, so a
    /// lift short of the kerb dropped him back onto the road.
    /// </summary>
    public static void Climb(ThirdPersonCharacter character, Vector3 move, bool onto = false)
    {
        if (!character.m_IsGrounded || character.m_Rigidbody is not { } body || character.m_Capsule is not { } capsule) return;
        var dir = new Vector3(move.X, 0f, move.Z);
        var len = dir.Length();
        if (len < 1e-3f) return;
        dir /= len;

        var feet = body.position;
        var ankle = feet + new Vector3(0f, AnkleHeight, 0f);
        var reach = capsule.radius + (onto ? Touching : Reach);
        if (!Physics.Raycast(ankle, dir, out var face, reach, StepLayers, QueryTriggerInteraction.Ignore)) return;
        // Only a face that stands up: a ramp's slope the motor walks anyway.
        if (face.normal.Y > 0.5f) return;
        var above = face.point + dir * 0.05f + new Vector3(0f, MaxRise + AnkleHeight, 0f);
        if (!Physics.Raycast(above, -Vector3.UnitY, out var top, MaxRise + AnkleHeight, StepLayers, QueryTriggerInteraction.Ignore)) return;
        var rise = top.point.Y - feet.Y;
        if (rise < MinRise || rise > MaxRise) return;
        var lifted = feet + new Vector3(0f, rise + Clearance, 0f);
        body.position = onto ? lifted + dir * (face.distance + Past) : lifted;
    }
}
