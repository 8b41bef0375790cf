using Skyreach.Platform;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

/// <summary>
/// The procedural poses of the humanoid rig: sines and blends of joint angles, one method per kind of state.
/// Angles in degrees, times as normalised state time unless named otherwise.
/// </summary>
internal static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Gait shape at Forward 0 (idle), 0.5 (walk), 1 (run) and 2 (sprint).</summary>
    private static readonly float[] GaitForward = [0f, 0.5f, 1f, 2f];
    private static readonly float[] ThighSwing = [0f, 24f, 38f, 50f];
    private static readonly float[] KneeLift = [0f, 38f, 85f, 105f];
    private static readonly float[] ArmSwing = [0f, 18f, 32f, 45f];
    private static readonly float[] ElbowBend = [8f, 15f, 75f, 95f];
    private static readonly float[] TrunkLean = [0f, 3f, 8f, 16f];
    private static readonly float[] Cadence = [0.8f, 0.95f, 1.35f, 1.7f];

    /// <summary>Stride cycles per second at a Forward value.</summary>
    public static float StrideRate(float forward) => Gait(Cadence, forward);

    private static float Gait(float[] table, float forward)
    {
        var f = Mathf.Clamp(forward, 0f, 2f);
        for (var i = 1; i < GaitForward.Length; i++)
            if (f <= GaitForward[i])
                return Mathf.Lerp(table[i - 1], table[i], (f - GaitForward[i - 1]) / (GaitForward[i] - GaitForward[i - 1]));
        return table[^1];
    }

    private static float Wave(float t) => MathF.Sin(t * Tau);

    /// <summary>0 → 1 between a and b, eased.</summary>
    private static float Ease(float a, float b, float t) => Mathf.SmoothStep(0f, 1f, (t - a) / (b - a));

    /// <summary>A blow's reach: out by the impact, held briefly, back by the recovery.</summary>
    private static float Strike(float t, float impact) =>
        t <= impact ? Ease(0.1f, impact, t) : 1f - Ease(impact + 0.08f, 0.85f, t);

    private static void Breathe(RigPose p, in PoseInput i, float depth = 1f)
    {
        var b = Wave(i.clock / 3.5f) * depth;
        p.Add(Chest, 1.5f * b);
        p.Add(Neck, -1f * b);
    }

    /// <summary>Standing, walking, running and sprinting, blended by Forward, leaning into turns.</summary>
    public static void Locomotion(RigPose p, in PoseInput i)
    {
        var f = i.forward;
        var swing = Gait(ThighSwing, f);
        var lift = Gait(KneeLift, f);
        var arm = Gait(ArmSwing, f);
        var elbow = Gait(ElbowBend, f);
        var lean = Gait(TrunkLean, f);
        var s = Wave(i.stride);
        var c = MathF.Cos(i.stride * Tau);
        var moving = Mathf.Clamp01(f * 2f);

        // Each knee lifts while its leg swings forward.
        p.Legs(-swing * s, 4f + lift * MathF.Max(0f, c), swing * s, 4f + lift * MathF.Max(0f, -c));
        p.Arms(arm * s, -arm * s, 6f, -elbow, -elbow);
        var bank = -Mathf.Clamp(i.turn, -1f, 1f) * 10f * Mathf.Clamp01(f);
        p.Set(Hips, 0f, -5f * s * moving, 1.5f * Wave(i.clock / 5f) * (1f - moving));
        p.Set(Spine, lean * 0.6f, 7f * s * moving, bank);
        p.Set(Chest, lean * 0.4f);
        p.Set(Head, -lean * 0.7f);
        Breathe(p, i, 1f - moving * 0.5f);
        p.grounded = true;
    }

    public static void Crouching(RigPose p, in PoseInput i)
    {
        var f = Mathf.Clamp01(i.forward);
        var s = Wave(i.stride) * f;
        p.Legs(-75f - 15f * s, 115f + 10f * s, -75f + 15f * s, 115f - 10f * s, 6f);
        p.Arms(-20f + 15f * s, -20f - 15f * s, 10f, -45f, -45f);
        p.Set(Spine, 24f);
        p.Set(Chest, 6f);
        p.Set(Head, -22f);
        Breathe(p, i);
        p.grounded = true;
    }

    /// <summary>In the air: legs tucked while rising, spread for balance while falling, with the jump's flip.</summary>
    public static void Airborne(RigPose p, in PoseInput i, float t)
    {
        var rise = Mathf.Clamp01((i.jump + 4f) / 8f);
        var lead = i.leadLeg >= 0f;
        float leadThigh = Mathf.Lerp(-20f, -55f, rise), leadKnee = Mathf.Lerp(25f, 80f, rise);
        float backThigh = Mathf.Lerp(-5f, 10f, rise), backKnee = Mathf.Lerp(15f, 60f, rise);
        float armPitch = Mathf.Lerp(-20f, -60f, rise), armOut = Mathf.Lerp(75f, 20f, rise);
        var spine = Mathf.Lerp(-5f, 5f, rise);

        var spin = 0f;
        if (i.flip != 0)
        {
            spin = Mathf.SmoothStep(0f, 1f, t);
            var tuck = MathF.Sin(MathF.PI * spin);
            leadThigh = Mathf.Lerp(leadThigh, -110f, tuck);
            backThigh = Mathf.Lerp(backThigh, -110f, tuck);
            leadKnee = Mathf.Lerp(leadKnee, 130f, tuck);
            backKnee = Mathf.Lerp(backKnee, 130f, tuck);
            armPitch = Mathf.Lerp(armPitch, -45f, tuck);
            armOut = Mathf.Lerp(armOut, 10f, tuck);
            spine = Mathf.Lerp(spine, 25f, tuck);
        }
        if (lead) p.Legs(leadThigh, leadKnee, backThigh, backKnee, 4f);
        else p.Legs(backThigh, backKnee, leadThigh, leadKnee, 4f);
        p.Arms(armPitch, armPitch, armOut, -35f, -35f);
        p.Set(Spine, spine);
        p.Set(Head, -10f);

        switch (i.flip)
        {
            case 1: p.Set(Hips, 360f * spin); break;
            case 2: p.Set(Hips, -360f * spin); break;
            case 3: p.Set(Hips, 0f, 0f, 360f * spin * (lead ? 1f : -1f)); break;
        }
    }

    /// <summary>Lying flat on the air, arms spread like wings, banking into turns.</summary>
    public static void Glide(RigPose p, in PoseInput i)
    {
        var flutter = 4f * Wave(i.clock * 1.3f);
        p.Set(Hips, 80f, 0f, -Mathf.Clamp(i.turn, -1f, 1f) * 15f + 2f * Wave(i.clock / 2.5f));
        p.Arms(-10f, -10f, 82f + flutter, -5f, -5f);
        p.Legs(5f, 10f, 5f, 10f, 5f);
        p.Set(LeftFoot, 35f);
        p.Set(RightFoot, 35f);
        p.Set(Head, -65f);
    }

    /// <summary>Spread against a wall, hands and feet climbing in turn while there is input.</summary>
    public static void Crawl(RigPose p, in PoseInput i)
    {
        var s = Wave(i.crawlCycle);
        p.Set(LeftUpperArm, -150f + 25f * s, 0f, -25f);
        p.Set(RightUpperArm, -150f - 25f * s, 0f, 25f);
        p.Set(LeftLowerArm, -35f - 20f * MathF.Max(0f, -s));
        p.Set(RightLowerArm, -35f - 20f * MathF.Max(0f, s));
        p.Legs(-45f - 20f * s, 80f, -45f + 20f * s, 80f, 30f);
        p.Set(Spine, -5f);
        p.Set(Head, -15f);
        p.hipsOffset.Z = -0.1f;
    }

    /// <summary>Swinging on the rope: the throwing arm up along it, the legs trailing.</summary>
    public static void Grapple(RigPose p, in PoseInput i)
    {
        var sway = Wave(i.clock / 2.5f);
        p.Set(Hips, 6f * sway);
        p.Set(RightUpperArm, -165f, 0f, 5f);
        p.Set(RightLowerArm, -5f);
        p.Set(LeftUpperArm, -30f, 0f, -45f);
        p.Set(LeftLowerArm, -30f);
        p.Legs(10f + 5f * sway, 35f, 20f - 5f * sway, 50f, 4f);
        p.Set(Spine, 10f);
        p.Set(Head, -20f);
    }

    /// <summary>The combo: 1 a left jab, 2 a right cross, 3 a front kick.</summary>
    public static void Punch(RigPose p, in PoseInput i, int blow, float t)
    {
        // Guard and stance.
        p.Arms(-35f, -35f, 10f, -115f, -115f);
        p.Legs(-15f, 15f, 10f, 10f, 6f);
        p.Set(Spine, 8f);
        p.Set(Head, -6f);
        switch (blow)
        {
            case 1:
            {
                var e = Strike(t, 0.4f);
                p.Set(LeftUpperArm, Mathf.Lerp(-35f, -88f, e), 0f, -10f);
                p.Set(LeftLowerArm, Mathf.Lerp(-115f, -5f, e));
                p.Set(Spine, 8f, 18f * e);
                break;
            }
            case 2:
            {
                var e = Strike(t, 0.4f);
                p.Set(RightUpperArm, Mathf.Lerp(-35f, -88f, e), 0f, 10f);
                p.Set(RightLowerArm, Mathf.Lerp(-115f, -5f, e));
                p.Set(Spine, 10f, -25f * e);
                p.Add(RightFoot, 15f * e);
                break;
            }
            default:
            {
                var chamber = t <= 0.5f ? Ease(0.1f, 0.35f, t) : 1f - Ease(0.6f, 0.85f, t);
                var extend = Strike(t, 0.5f);
                var thigh = Mathf.Lerp(10f, -95f, chamber);
                var knee = Mathf.Lerp(10f, 110f, chamber * (1f - extend));
                p.Set(RightUpperLeg, thigh, 0f, 6f);
                p.Set(RightLowerLeg, knee);
                p.Set(RightFoot, -(thigh + knee) * 0.3f + 20f * extend);
                p.Set(Spine, -12f * chamber);
                break;
            }
        }
        Breathe(p, i);
        p.grounded = true;
    }

    /// <summary>Knocked back: trunk and head thrown back, arms flung up, then recovering.</summary>
    public static void HitReaction(RigPose p, in PoseInput i, float t)
    {
        var s = MathF.Sin(MathF.PI * Mathf.Clamp01(t / 0.7f));
        p.Legs(-5f, 8f + 10f * s, 5f + 15f * s, 8f + 20f * s, 5f);
        p.Arms(-30f * s, -30f * s, 8f + 25f * s, -10f - 40f * s, -10f - 40f * s);
        p.Set(Spine, -22f * s);
        p.Set(Chest, -8f * s);
        p.Set(Head, -20f * s);
        p.grounded = true;
    }

    /// <summary>
    /// Getting into, sitting in and leaving a car, by "CarStatus": 1 opens the door, 2 climbs in, 3 pulls the door
    /// shut, 4 drives, 5 climbs out, 6 shuts the door. The seat puts the pelvis 0.45 m above the origin.
    /// </summary>
    public static void DriveCar(RigPose p, in PoseInput i, float t)
    {
        var status = Mathf.RoundToInt(i.carStatus);
        var seated = status switch
        {
            1 or 6 => 0f,
            2 => Ease(0.2f, 0.9f, t),
            5 => 1f - Ease(0.1f, 0.8f, t),
            _ => 1f,
        };
        var reach = MathF.Sin(MathF.PI * Mathf.Clamp01(t));
        p.Legs(Mathf.Lerp(0f, -88f, seated), Mathf.Lerp(4f, 85f, seated), Mathf.Lerp(0f, -88f, seated),
            Mathf.Lerp(4f, 85f, seated), Mathf.Lerp(0f, 8f, seated));
        // Hands on the wheel once seated.
        p.Arms(Mathf.Lerp(0f, -45f, seated), Mathf.Lerp(0f, -45f, seated), Mathf.Lerp(6f, 12f, seated),
            Mathf.Lerp(-8f, -50f, seated), Mathf.Lerp(-8f, -50f, seated));
        p.Set(Spine, Mathf.Lerp(0f, -5f, seated) + (status == 2 ? 25f * reach : 0f));
        p.hipsOffset.Y = (SeatHeight - HumanoidRig.HipsHeight) * seated;
        switch (status)
        {
            case 1: // reach for the handle
                p.Set(LeftUpperArm, -55f * reach, 0f, -6f - 10f * reach);
                p.Set(LeftLowerArm, -20f * reach);
                break;
            case 3: // pull the door shut from the seat
                p.Set(LeftUpperArm, -45f + 5f * reach, 0f, -12f - 45f * reach);
                p.Set(LeftLowerArm, -50f - 10f * reach);
                break;
            case 6: // push it shut standing
                p.Set(LeftUpperArm, -50f * reach, 0f, -6f - 30f * reach);
                p.Set(LeftLowerArm, -15f * reach);
                break;
        }
        p.Set(Head, -5f * seated);
        Breathe(p, i);
    }

    /// <summary>
    /// Getting onto, riding and leaving a motorbike, by "BikeStatus": 1 swings a leg over, 2 rides, 3 gets off.
    /// The saddle puts the pelvis 0.8 m above the origin.
    /// </summary>
    public static void DriveBike(RigPose p, in PoseInput i, float t)
    {
        var status = Mathf.RoundToInt(i.bikeStatus);
        var astride = status switch
        {
            1 => Ease(0.2f, 0.9f, t),
            3 => 1f - Ease(0.05f, 0.7f, t),
            _ => 1f,
        };
        var swingOver = status is 1 or 3 ? MathF.Sin(MathF.PI * Mathf.Clamp01(t)) : 0f;
        p.Legs(Mathf.Lerp(0f, -55f, astride), Mathf.Lerp(4f, 75f, astride),
            Mathf.Lerp(0f, -55f, astride) - 40f * swingOver, Mathf.Lerp(4f, 75f, astride) + 30f * swingOver,
            Mathf.Lerp(0f, 12f, astride));
        p.Add(RightUpperLeg, 0f, 0f, 40f * swingOver);
        p.Arms(Mathf.Lerp(0f, -65f, astride), Mathf.Lerp(0f, -65f, astride), Mathf.Lerp(6f, 15f, astride),
            Mathf.Lerp(-8f, -25f, astride), Mathf.Lerp(-8f, -25f, astride));
        p.Set(Spine, 30f * astride);
        p.Set(Head, -25f * astride);
        p.hipsOffset.Y = (SaddleHeight - HumanoidRig.HipsHeight) * astride;
        Breathe(p, i);
    }

    /// <summary>Pelvis height in the car seat, metres above the character's origin.</summary>
    public const float SeatHeight = 0.45f;

    /// <summary>Pelvis height on the motorbike saddle.</summary>
    public const float SaddleHeight = 0.8f;

    /// <summary>Degrees a held gun can aim above or below level.</summary>
    public const float MaxAimPitch = 60f;

    /// <summary>One-handed aim: the right arm straight out ahead, raised or lowered to the aim.</summary>
    public static void PistolAim(RigPose p, float aimPitch = 0f)
    {
        p.Set(RightUpperArm, -88f + Mathf.Clamp(aimPitch, -MaxAimPitch, MaxAimPitch), 0f, 0f);
        p.Set(RightLowerArm, -5f);
        p.Set(RightHand, 0f);
    }

    /// <summary>Degrees the chest turns right behind a two-handed gun, bringing the left shoulder forward to the fore-grip.</summary>
    public const float RifleChestTurn = 25f;

    /// <summary>
    /// Two-handed aim with the stock in the right shoulder: the chest turned toward the gun side and the head turned
    /// back to look along the barrel, the grip 0.3 m ahead of the chest at shoulder height, the left hand under the
    /// fore-grip. The arm angles were solved for those grips (they look odd as numbers because the arms twist).
    /// </summary>
    public static void RifleAim(RigPose p, float aimPitch = 0f)
    {
        // The whole hold tips at the waist to aim up or down.
        p.Set(Spine, Mathf.Clamp(aimPitch, -MaxAimPitch, MaxAimPitch));
        p.Set(Chest, 0f, RifleChestTurn, 0f);
        p.Set(Head, 0f, -RifleChestTurn, 0f);
        p.Set(RightUpperArm, -35f, -36f, 33f);
        p.Set(RightLowerArm, -59f, 93f, -123f);
        p.Set(RightHand, 29f, 22f, 46f);
        p.Set(LeftUpperArm, -49f, -35f, 22f);
        p.Set(LeftLowerArm, -23f, -13f, 56f);
        p.Set(LeftHand, -5f, -146f, 18f);
    }

    /// <summary>The reload the aim blends into by <see cref="ReloadShare"/>: the gun lowered across the chest, the left hand working the magazine.</summary>
    public static void RifleReload(RigPose p, float reload)
    {
        var m = MathF.Sin(MathF.PI * Mathf.Clamp01(reload));
        p.Set(Chest, 0f, RifleChestTurn * 0.5f, 0f);
        p.Set(Head, 18f, -RifleChestTurn * 0.5f, 0f);
        p.Set(RightUpperArm, -25f, -18f, 25f);
        p.Set(RightLowerArm, -70f);
        p.Set(RightHand, 10f);
        p.Set(LeftUpperArm, Mathf.Lerp(-45f, -25f, m), 30f, -10f);
        p.Set(LeftLowerArm, Mathf.Lerp(-60f, -100f, m));
        p.Set(LeftHand, 0f);
    }

    /// <summary>How far into the reload pose the aim is at this point of the reload (0 → 1): down, held, back up.</summary>
    public static float ReloadShare(float reload) =>
        reload < 0f ? 0f : Ease(0f, 0.15f, reload) * (1f - Ease(0.85f, 1f, reload));
}
