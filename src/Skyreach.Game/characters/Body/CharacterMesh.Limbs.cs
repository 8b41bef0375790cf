/*
 * Builds the arms, hands, legs, shoes and skirt from tables of cross-sections. Arm and Leg run
 * once per side, with side negative for the left: they select a bone, cut a stretch of its table
 * with Profile, and loft the rings in the bone's space, where the joint is at zero and the limb
 * hangs toward -Y. Clothing is the same table grown outward by a few millimetres, so layers nest
 * by their grow values. Neighbouring pieces overlap in height to hide their open ends. Because the
 * builder keeps its current bone, OnBone has to precede the shapes that belong to it.
 */
using System.Numerics;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

public static partial class CharacterMesh
{
    // Each limb bone's (height below its joint, half width, front, back), top down.
    private static readonly Vector4[] UpperArmRows =
    [
        new(0f, 0.044f, 0.043f, 0.043f), new(-0.05f, 0.046f, 0.044f, 0.044f), new(-0.14f, 0.042f, 0.04f, 0.04f),
        new(-0.22f, 0.038f, 0.036f, 0.036f), new(-0.28f, 0.035f, 0.035f, 0.035f),
    ];

    private static readonly Vector4[] LowerArmRows =
    [
        new(0f, 0.035f, 0.035f, 0.035f), new(-0.05f, 0.037f, 0.039f, 0.038f), new(-0.13f, 0.031f, 0.034f, 0.033f),
        new(-0.21f, 0.022f, 0.027f, 0.026f), new(-0.25f, 0.02f, 0.025f, 0.024f),
    ];

    private static readonly Vector4[] UpperLegRows =
    [
        new(0f, 0.082f, 0.08f, 0.08f), new(-0.08f, 0.08f, 0.078f, 0.081f), new(-0.2f, 0.068f, 0.066f, 0.066f),
        new(-0.34f, 0.056f, 0.053f, 0.053f), new(-0.44f, 0.05f, 0.05f, 0.05f),
    ];

    /// <summary>
    /// The back reach peaks at 0.06 against 0.045 in front at -0.08, which forms the calf.
    /// </summary>
    private static readonly Vector4[] LowerLegRows =
    [
        new(0f, 0.05f, 0.05f, 0.05f), new(-0.08f, 0.051f, 0.045f, 0.06f), new(-0.16f, 0.049f, 0.042f, 0.057f),
        new(-0.3f, 0.037f, 0.034f, 0.039f), new(-0.4f, 0.031f, 0.03f, 0.032f), new(-0.42f, 0.03f, 0.03f, 0.03f),
    ];

    /// <summary>Trouser legs hang straight from the knee to the hem.</summary>
    private static readonly Vector4[] TrouserShinRows =
    [
        new(0f, 0.06f, 0.06f, 0.06f), new(-0.1f, 0.06f, 0.056f, 0.066f), new(-0.25f, 0.055f, 0.053f, 0.058f),
        new(-0.385f, 0.054f, 0.054f, 0.055f),
    ];

    /// <summary>
    /// The hand is thin across X and broad from front to back, so the palm faces the body. The
    /// first row is above the joint, which tucks the hand into the wrist.
    /// </summary>
    private static readonly Vector4[] HandRows =
    [
        new(0.006f, 0.021f, 0.027f, 0.026f), new(-0.03f, 0.016f, 0.038f, 0.036f), new(-0.085f, 0.016f, 0.04f, 0.037f),
        new(-0.125f, 0.014f, 0.036f, 0.033f),
    ];

    /// <summary>
    /// These match the last heights in UpperArmRows and LowerArmRows; change a table and its length
    /// together, or the joint ends no longer line up.
    /// </summary>
    private const float UpperArmLength = 0.28f, LowerArmLength = 0.25f;

    /// <summary>
    /// The top of the upper arm domes less than a ball: the trunk already covers the shoulder joint, and a full ball
    /// stands up over it like a pad.
    /// </summary>
    private static readonly Cap Shoulder = Cap.Dome(0.03f);

    /// <summary>
    /// Names the short-sleeved styles, so a newly added style counts as long-sleeved until it is
    /// listed here.
    /// </summary>
    private static bool LongSleeves(ShirtStyle s) => s is not (ShirtStyle.TShirt or ShirtStyle.Uniform);

    private static void Arm(BodyMeshBuilder b, CharacterLook look, float side)
    {
        var k = LimbScale(look.Body);
        var upper = side < 0f ? LeftUpperArm : RightUpperArm;
        var lower = side < 0f ? LeftLowerArm : RightLowerArm;
        var hand = side < 0f ? LeftHand : RightHand;
        var skin = look.Body.Skin;
        var shirt = look.Shirt;
        var jacket = look.Jacket;
        // Four fifths of the shoulder width carries into the upper arm: Shoulders of 1.2 gives
        // 1.16. The forearm uses k alone, so broad shoulders do not thicken it.
        var shoulder = 1f + (look.Body.Shoulders - 1f) * 0.8f;
        var suit = shirt.Style == ShirtStyle.Suit;

        b.OnBone(upper);
        var upperScale = k * shoulder;
        if (jacket is not null)
            b.Loft(Profile(UpperArmRows, 0f, -UpperArmLength, upperScale, jacket.Value.Color, 0.017f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Shoulder, Cap.Ball);
        else if (LongSleeves(shirt.Style))
            b.Loft(Profile(UpperArmRows, 0f, -UpperArmLength, upperScale, shirt.Color, suit ? 0.003f : 0.008f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Shoulder, Cap.Ball);
        else
        {
            // The sleeve ends at -0.135 and the skin starts at -0.09, so 0.045 of arm runs up
            // inside the cloth. The hem ring is grown further so it stands off the skin like an
            // open edge.
            var sleeve = Profile(UpperArmRows, 0f, -0.135f, upperScale, shirt.Color, 0.008f);
            sleeve[^1] = sleeve[^1].Grown(0.003f);
            b.Loft(sleeve, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Shoulder, Cap.Flat);
            b.Loft(Profile(UpperArmRows, -0.09f, -UpperArmLength, upperScale, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Ball);
        }

        b.OnBone(lower);
        // Sleeves stop here, short of the full 0.25, and the separate wrist piece covers the rest.
        var wrist = -0.232f;
        if (jacket is not null)
        {
            b.Loft(Profile(LowerArmRows, 0f, -0.21f, k, jacket.Value.Color, 0.016f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
            // The shirt starts inside the jacket sleeve and runs past its end at -0.21, leaving
            // 0.022 of cuff in view.
            b.Loft(Profile(LowerArmRows, -0.17f, wrist, k, shirt.Color, 0.008f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Flat);
        }
        else if (LongSleeves(shirt.Style))
        {
            var sleeve = Profile(LowerArmRows, 0f, wrist, k, shirt.Color, suit ? 0.003f : 0.008f);
            if (shirt.Style == ShirtStyle.Hoodie) sleeve[^1] = sleeve[^1].Grown(0.002f).Tinted(shirt.Trim);
            b.Loft(sleeve, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
        }
        var gloves = look.Gloves;
        var bare = jacket is null && !LongSleeves(shirt.Style);
        // A bare, ungloved arm is one piece down to the wrist. Otherwise the last stretch is built
        // apart, as its colour may differ from what lies above; it starts at -0.2 so that it
        // begins inside the sleeve or forearm, which ends at -0.232.
        if (bare && gloves is null)
            b.Loft(Profile(LowerArmRows, 0f, -LowerArmLength, k, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Ball);
        else
        {
            if (bare) b.Loft(Profile(LowerArmRows, 0f, wrist, k, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
            // The wrist runs on from the sleeve into the hand.
            b.Loft(Profile(LowerArmRows, -0.2f, -LowerArmLength, k, gloves?.Color ?? skin, 0f), Vector3.UnitX, Vector3.UnitZ, 8, Cap.Flat, Cap.Ball);
        }
        if (gloves is { Gauntlets: true })
        {
            // The upper ring is grown twice, by 0.01 and then 0.009, so the gauntlet's mouth
            // flares to 0.019 and clears even a jacket sleeve grown by 0.016.
            var cuff = Profile(LowerArmRows, -0.12f, -0.245f, k, gloves.Value.Color, 0.01f);
            cuff[0] = cuff[0].Grown(0.009f);
            b.Loft(cuff, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Flat);
        }

        b.OnBone(hand);
        Hand(b, gloves?.Color ?? skin, side, k);

        if (suit)
        {
            // The suit's second tone runs down the outside of the arm.
            b.OnBone(upper);
            // The scale and the grow of 0.003 repeat those of the suit's sleeve, which puts the
            // stripe on the cloth. Angle 0 is +X, the outside of the right arm; the left needs
            // half a turn.
            LimbStripe(b, UpperArmRows, upperScale, 0.003f, side > 0f ? 0f : MathF.PI, -0.02f, -0.26f, 0.22f, shirt.Trim);
        }
    }

    private static void Hand(BodyMeshBuilder b, Color colour, float side, float k)
    {
        // Hands follow limb thickness only by its square root: a k of 1.21 makes them 1.1 times as
        // large.
        var scale = MathF.Sqrt(k);
        // The span is read from the table's own first and last rows, so added or moved rows are
        // picked up. The 0.03 dome then rounds off the fingertips beyond the last one.
        var rings = Profile(HandRows, HandRows[0].X, HandRows[^1].X, scale, colour, 0f, 2.6f);
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, 8, Cap.Ball, Cap.Dome(0.03f));
        // A mitten's thumb, forward and in toward the body.
        var root = new Vector3(-0.008f * side, -0.028f, 0.026f) * scale;
        var tip = root + new Vector3(-0.012f * side, -0.045f, 0.022f) * scale;
        Tube(b, root, tip, 0.0125f * scale, 0.0095f * scale, colour, 6, Cap.Ball, Cap.Ball);
    }

    /// <summary>A stripe on a limb tube, centred on an angle round it (0 points along +X), between two heights.</summary>
    private static void LimbStripe(BodyMeshBuilder b, Vector4[] rows, float scale, float grow, float angle, float from, float to,
        float halfAngle, Color colour)
    {
        // The plate's outline is drawn in (angle, height) coordinates, with angles in radians. A
        // halfAngle of 0.22 spans 0.44, about 0.02 m round a limb of radius 0.045.
        Vector2[] outline = [new(angle - halfAngle, from), new(angle + halfAngle, from), new(angle + halfAngle, to), new(angle - halfAngle, to)];
        b.Plate(uv =>
        {
            // Rebuilds the limb's ring at this height, so rows, scale and grow must equal those
            // used for the loft below, or the stripe sinks in or floats.
            var ring = ProfileAt(rows, uv.Y, scale, colour, grow, 2f, default);
            var p = ring.Point(uv.X, Vector3.UnitX, Vector3.UnitZ);
            // Dropping Y makes the normal point straight out from the limb's axis, level, whatever
            // the taper.
            var n = Vector3.Normalize((p - ring.Centre) with { Y = 0f });
            return (p, n);
        }, outline, 0.0025f, 0.002f, colour, 0.08f);
    }

    private static void Leg(BodyMeshBuilder b, CharacterLook look, float side)
    {
        // Figure adds up to 6% for a value of 1 and nothing for 0. The result also feeds the shin,
        // boots and shoe, so the whole leg keeps in proportion.
        var k = LimbScale(look.Body) * (1f + 0.06f * look.Body.Figure);
        var upper = side < 0f ? LeftUpperLeg : RightUpperLeg;
        var lower = side < 0f ? LeftLowerLeg : RightLowerLeg;
        var foot = side < 0f ? LeftFoot : RightFoot;
        var legs = look.Legwear;
        var skin = look.Body.Skin;
        var outside = side > 0f ? 0f : MathF.PI;

        b.OnBone(upper);
        switch (legs.Style)
        {
            case LegwearStyle.Shorts:
            {
                // The shorts reach -0.23 while the skin begins at -0.17, so the leg is already
                // inside the cloth where the hem opens.
                var shorts = Profile(UpperLegRows, 0f, -0.23f, k, legs.Color, 0.012f);
                shorts[^1] = shorts[^1].Grown(0.006f);
                b.Loft(shorts, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
                b.Loft(Profile(UpperLegRows, -0.17f, -HumanoidRig.UpperLegLength, k, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Ball);
                break;
            }
            case LegwearStyle.Skirt:
                // The skirt itself is built by Skirt on the hips; here the bare thigh is slimmed
                // by 4%, leaving it more room underneath.
                b.Loft(Profile(UpperLegRows, 0f, -HumanoidRig.UpperLegLength, k * 0.96f, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Ball);
                break;
            default:
            {
                // Suit cloth hugs the leg, jeans stand off a little more, and other styles take
                // the loosest fit. A style without a case in either switch ends up with a clothed
                // thigh and a bare shin.
                var grow = legs.Style switch { LegwearStyle.Suit => 0.003f, LegwearStyle.Jeans => 0.007f, _ => 0.01f };
                b.Loft(Profile(UpperLegRows, 0f, -HumanoidRig.UpperLegLength, k, legs.Color, grow), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Ball);
                if (legs.Style == LegwearStyle.Suit)
                    LimbStripe(b, UpperLegRows, k, grow, outside, -0.03f, -0.42f, 0.16f, look.Shirt.Trim);
                break;
            }
        }

        b.OnBone(lower);
        var boots = look.Shoes.Style == ShoeStyle.HighBoots;
        switch (legs.Style)
        {
            case LegwearStyle.Trousers:
            case LegwearStyle.Jeans:
            {
                var jeans = legs.Style == LegwearStyle.Jeans;
                var rows = Profile(TrouserShinRows, 0f, -0.385f, k * (jeans ? 0.96f : 1f), legs.Color, 0f);
                b.Loft(rows, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
                // The turn-up repeats the last 0.025 of the leg at the same 0.96 scale, grown by
                // 0.003 so that it lies outside the cloth and is not lost in it.
                if (jeans)
                    b.Loft(Profile(TrouserShinRows, -0.36f, -0.385f, k * 0.96f, Shade(legs.Color, 1.12f), 0.003f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Flat);
                break;
            }
            case LegwearStyle.Suit:
                // With high boots the suit stops at -0.3, well inside a shaft that begins at
                // -0.21, and the stripe ends at -0.24, also below the boot's top.
                b.Loft(Profile(LowerLegRows, 0f, boots ? -0.3f : -0.4f, k, legs.Color, 0.003f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Flat);
                LimbStripe(b, LowerLegRows, k, 0.003f, outside, -0.02f, boots ? -0.24f : -0.38f, 0.16f, look.Shirt.Trim);
                break;
            default:
                b.Loft(Profile(LowerLegRows, 0f, -HumanoidRig.LowerLegLength, k, skin, 0f), Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Ball, Cap.Ball);
                break;
        }
        if (boots)
        {
            // A boot to the calf, its cuff standing off the leg.
            var shaft = Profile(LowerLegRows, -0.21f, -0.41f, k, look.Shoes.Color, 0.01f);
            shaft[0] = shaft[0].Grown(0.006f);
            b.Loft(shaft, Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Flat);
        }

        b.OnBone(foot);
        Shoe(b, look.Shoes, k);
    }

    private static void Shoe(BodyMeshBuilder b, ShoesPiece shoes, float k)
    {
        // A tenth of the limb's thickness goes into shoe width: k = 1.2 gives 1.02. Length and
        // height do not change.
        var w = 0.9f + 0.1f * k;
        var colour = shoes.Color;
        var tall = shoes.Style is ShoeStyle.Boots or ShoeStyle.HighBoots;
        // Along the foot: (forward, centre height, half width, top reach); the underside sits on the sole.
        Vector4[] rows =
        [
            new(-0.058f, -0.028f, 0.034f, tall ? 0.045f : 0.03f),
            new(-0.035f, -0.024f, 0.041f, tall ? 0.05f : 0.038f),
            new(0.02f, -0.026f, 0.044f, 0.036f),
            new(0.08f, -0.034f, 0.047f, 0.024f),
            new(0.14f, -0.038f, 0.045f, 0.018f),
        ];
        var sole = shoes.Style == ShoeStyle.Trainers ? 0.018f : 0.01f;
        var rings = new Ring[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // The upper reaches down to 60% of the sole's thickness, so the two overlap and no
            // seam opens. A trainer's 0.018 sole takes the upper 0.0072 into it.
            var bottom = -HumanoidRig.AnkleHeight + sole * 0.6f;
            // The loft's front is up here, so the ring's last reach points down: centre height
            // minus bottom puts the underside at one level along the foot, however the rows'
            // centres vary.
            rings[i] = new Ring(new Vector3(0f, r.Y, r.X), r.Z * w, r.W, r.Y - bottom, colour, 2.8f);
        }
        // A loft along the foot: its side axis is X and its "front" is up.
        b.Loft(rings, Vector3.UnitX, Vector3.UnitY, LimbSegments, Cap.Dome(0.02f), Cap.Dome(0.045f));
        // The ankle part belongs to both boot styles and turns with the foot; the calf shaft of
        // high boots is built on the lower leg.
        if (tall)
            b.Loft([new Ring(new Vector3(0f, -0.03f, -0.008f), 0.042f * w, 0.05f, 0.05f, colour),
                    new Ring(new Vector3(0f, 0.07f, -0.008f), 0.04f * w, 0.046f, 0.048f, colour)],
                Vector3.UnitX, Vector3.UnitZ, LimbSegments, Cap.Flat, Cap.Flat);

        var soleColour = shoes.Sole;
        // The centre is half a thickness up and the rings reach half a thickness each way, so the
        // sole spans exactly from -AnkleHeight to its full thickness.
        var y = -HumanoidRig.AnkleHeight + sole * 0.5f;
        Ring[] soleRings =
        [
            new(new Vector3(0f, y, -0.06f), 0.036f * w, sole * 0.5f, sole * 0.5f, soleColour, 4f),
            new(new Vector3(0f, y, 0.0f), 0.045f * w, sole * 0.5f, sole * 0.5f, soleColour, 4f),
            new(new Vector3(0f, y, 0.13f), 0.049f * w, sole * 0.5f, sole * 0.5f, soleColour, 4f),
        ];
        b.Loft(soleRings, Vector3.UnitX, Vector3.UnitY, 8, Cap.Dome(0.022f), Cap.Dome(0.055f));
        if (shoes.Style == ShoeStyle.Trainers)
            b.Blob(new Vector3(0f, -0.015f, 0.07f), new Vector3(0.024f, 0.008f, 0.045f), Shade(colour, 1.15f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), 8, 4);
    }

    private static void Skirt(BodyMeshBuilder b, CharacterLook look, TorsoProfile t)
    {
        // The skirt hangs from the hips bone as a single piece, not from either leg.
        b.OnBone(Hips);
        var legs = look.Legwear;
        // A further 0.004 beyond the legwear's own grow keeps the skirt outside it at the waist.
        var top = t.At(Waistband, legs.Color, LegwearGrow + 0.004f);
        var hips = t.At(0.93f, legs.Color, 0.014f);
        // From the waistband out over the hips into a flared hem above the knee.
        var hipsY = HumanoidRig.HipsHeight;
        // The torso profile gives heights in the body's space, so HipsHeight is taken off to reach
        // the bone's. The upper two rings follow the body's shape through t, while the lower two
        // have fixed sizes, so the hem is the same for any build.
        Ring[] rings =
        [
            top with { Centre = top.Centre - new Vector3(0f, hipsY, 0f) },
            hips with { Centre = hips.Centre - new Vector3(0f, hipsY, 0f) },
            new(new Vector3(0f, 0.82f - hipsY, -0.004f), 0.195f, 0.145f, 0.155f, legs.Color, 2.2f),
            new(new Vector3(0f, 0.66f - hipsY, -0.004f), 0.225f, 0.19f, 0.19f, Shade(legs.Color, 0.95f), 2.2f),
        ];
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, TrunkSegments, Cap.Flat, Cap.Flat);
    }
}
