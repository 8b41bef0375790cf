using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;

namespace Skyreach.Characters;

/// <summary>
/// Joint angles of one humanoid pose. Poses are written as Euler angles in degrees (x pitch, y yaw, z roll, in
/// each bone's parent frame), then turned into rotations for blending.
/// </summary>
/// <remarks>
/// Bones hang along −Y from their joint: a negative pitch swings a limb forward, a positive pitch bends a knee
/// or leans the trunk forward; a negative roll lifts the left arm outward, a positive roll the right one.
/// </remarks>
internal sealed class RigPose
{
    public static readonly int BoneCount = Enum.GetValues<HumanBodyBones>().Length;

    public readonly Vector3[] euler = new Vector3[BoneCount];
    public readonly Quaternion[] rotation = new Quaternion[BoneCount];

    /// <summary>Hips displacement from their standing place, metres in the character's frame.</summary>
    public Vector3 hipsOffset;

    /// <summary>Lower the hips until the lower foot touches the ground (standing poses).</summary>
    public bool grounded;

    public void Clear()
    {
        Array.Clear(euler);
        hipsOffset = Vector3.Zero;
        grounded = false;
    }

    public void Set(HumanBodyBones bone, float pitch, float yaw = 0f, float roll = 0f) =>
        euler[(int)bone] = new Vector3(pitch, yaw, roll);

    public void Add(HumanBodyBones bone, float pitch, float yaw = 0f, float roll = 0f) =>
        euler[(int)bone] += new Vector3(pitch, yaw, roll);

    public float Pitch(HumanBodyBones bone) => euler[(int)bone].X;

    /// <summary>Both arms: pitch of each upper arm, outward lift and elbow bend (negative brings the forearm up).</summary>
    public void Arms(float leftPitch, float rightPitch, float outward, float leftElbow, float rightElbow)
    {
        Set(HumanBodyBones.LeftUpperArm, leftPitch, 0f, -outward);
        Set(HumanBodyBones.RightUpperArm, rightPitch, 0f, outward);
        Set(HumanBodyBones.LeftLowerArm, leftElbow);
        Set(HumanBodyBones.RightLowerArm, rightElbow);
    }

    /// <summary>Both legs: thigh pitch and knee bend of each, spread outward; feet kept level with the ground.</summary>
    public void Legs(float leftThigh, float leftKnee, float rightThigh, float rightKnee, float spread = 0f)
    {
        Set(HumanBodyBones.LeftUpperLeg, leftThigh, 0f, -spread);
        Set(HumanBodyBones.RightUpperLeg, rightThigh, 0f, spread);
        Set(HumanBodyBones.LeftLowerLeg, leftKnee);
        Set(HumanBodyBones.RightLowerLeg, rightKnee);
        Set(HumanBodyBones.LeftFoot, -(leftThigh + leftKnee));
        Set(HumanBodyBones.RightFoot, -(rightThigh + rightKnee));
    }

    /// <summary>Turns the angles into rotations and, for a standing pose, drops the hips onto the lower foot.</summary>
    public void Finish()
    {
        for (var i = 0; i < BoneCount; i++) rotation[i] = Rot.Euler(euler[i]);
        if (!grounded) return;
        var reach = MathF.Max(LegReach(HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg),
            LegReach(HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg));
        hipsOffset.Y -= HumanoidRig.LegLength - reach;
    }

    /// <summary>How far below the hip joint a leg's ankle sole reaches in this pose.</summary>
    private float LegReach(HumanBodyBones thigh, HumanBodyBones shin)
    {
        var t = euler[(int)thigh];
        var k = euler[(int)shin].X;
        var spread = MathF.Cos(t.Z * Mathf.Deg2Rad);
        return (HumanoidRig.UpperLegLength * MathF.Cos(t.X * Mathf.Deg2Rad) +
                HumanoidRig.LowerLegLength * MathF.Cos((t.X + k) * Mathf.Deg2Rad)) * spread + HumanoidRig.AnkleHeight;
    }

    public void CopyFrom(RigPose other)
    {
        Array.Copy(other.rotation, rotation, BoneCount);
        hipsOffset = other.hipsOffset;
    }

    /// <summary>Moves every rotation and the hips a fraction w of the way to another pose.</summary>
    public void BlendTo(RigPose other, float w)
    {
        if (w <= 0f) return;
        if (w >= 1f)
        {
            CopyFrom(other);
            return;
        }
        for (var i = 0; i < BoneCount; i++) rotation[i] = Quaternion.Slerp(rotation[i], other.rotation[i], w);
        hipsOffset = Vector3.Lerp(hipsOffset, other.hipsOffset, w);
    }

    /// <summary>Blends only the given bones toward another pose (a layer that owns the arms).</summary>
    public void BlendBones(RigPose other, float w, ReadOnlySpan<HumanBodyBones> bones)
    {
        if (w <= 0f) return;
        foreach (var b in bones)
        {
            var i = (int)b;
            rotation[i] = w >= 1f ? other.rotation[i] : Quaternion.Slerp(rotation[i], other.rotation[i], w);
        }
    }
}
