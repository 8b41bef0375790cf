/*
 * Builds the trunk of a character: the pelvis, shirt and jacket as closed shells lofted round one
 * TorsoProfile, with thin plates and blobs on them for the details. Trunk is the way in and works
 * from the pelvis outward, ending with the marks on the chest. What covers what is settled by
 * distance alone: each shell is grown from the profile by its own amount, and each plate is lifted
 * a little off the layer it names. All pieces share the builder's current bone binding, so a step
 * that switches to a single bone must put TrunkWeight back before the next piece.
 */
using System.Numerics;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

public static partial class CharacterMesh
{
    /// <summary>
    /// Height in metres of the pelvis shell's top. The shirt and jacket hems all lie below it, so
    /// the shells overlap and leave no gap at the waist.
    /// </summary>
    private const float Waistband = 1.045f;
    /// <summary>
    /// Metres added outside the profile. Legwear, shirt and jacket must keep this rising order, or
    /// an inner layer would show through an outer one.
    /// </summary>
    private const float LegwearGrow = 0.004f;
    private const float ShirtGrow = 0.009f;
    private const float JacketGrow = 0.018f;

    private static bool Tucked(ShirtStyle s) => s is ShirtStyle.Collared or ShirtStyle.Uniform or ShirtStyle.Suit;

    /// <summary>
    /// The hoodie is picked out first; the tucked hem of 0.99 ends 0.055 below the waistband,
    /// inside the legwear.
    /// </summary>
    private static float ShirtHem(ShirtStyle s) => s switch
    {
        ShirtStyle.Hoodie => 0.9f,
        _ when Tucked(s) => 0.99f,
        _ => 0.93f,
    };

    private static float JacketHem(JacketStyle s) => s switch
    {
        JacketStyle.Blazer => 0.85f,
        JacketStyle.Leather => 0.95f,
        _ => 0.92f,
    };

    /// <summary>The outermost layer over the chest: where decals on the front lie.</summary>
    private static float OuterGrow(CharacterLook look) => look.Jacket is not null ? JacketGrow : ShirtGrow;

    private static void Trunk(BodyMeshBuilder b, CharacterLook look, TorsoProfile t)
    {
        // Weights follow height, from hips through spine to chest, so stacked layers bend together
        // at the same level.
        b.OnRoot(TrunkWeight);
        var shirt = look.Shirt;
        var legs = look.Legwear;

        // The pelvis in the legwear's colour, up to the waistband.
        Layer(b, t, t.Bottom, Waistband, legs.Color, LegwearGrow, Cap.Dome(0.035f), Cap.Flat);

        // Under a jacket only the shirt's collar, cuffs and front show, and those are pieces of their own.
        var tucked = Tucked(shirt.Style);
        var shirtBottom = ShirtHem(shirt.Style);
        // A tucked shirt is grown by 0.002 against the legwear's 0.004, so where the two overlap,
        // from 0.99 to 1.045, the legwear lies outside. A loose shirt at 0.009 hangs over it.
        if (look.Jacket is null)
            Layer(b, t, shirtBottom, t.Top, shirt.Color, tucked ? 0.002f : ShirtGrow, Cap.Flat, Cap.Dome(0.012f));
        // The hoodie's hem band is made even under a jacket, as it can show below one: it spans
        // 0.9 to 0.935, while the leather hem is at 0.95 and the blazer's at 0.85 covers it.
        if (shirt.Style == ShirtStyle.Hoodie)
            Layer(b, t, shirtBottom, shirtBottom + 0.035f, Shade(shirt.Trim, 1f), ShirtGrow + 0.004f, Cap.Flat, Cap.Flat);

        // The belt is grown by 0.010, 1 mm more than a loose shirt, so it would poke through one
        // that hangs over trousers. With a skirt it is meant to be there, worn over the shirt.
        if (legs.Belt is { } belt && (tucked || look.Jacket is not null || legs.Style == LegwearStyle.Skirt))
        {
            Layer(b, t, Waistband - 0.045f, Waistband, belt, LegwearGrow + 0.006f, Cap.Flat, Cap.Flat);
            var metal = legs.Style == LegwearStyle.Suit ? Shade(belt, 1.25f) : new Color(0.72f, 0.7f, 0.64f);
            // The buckle is centred on the belt, at 1.0225, and its half height of 0.017 keeps it
            // within the belt's 0.0225.
            Decal(b, t, LegwearGrow + 0.006f, metal, 0.004f, Rect(0f, Waistband - 0.0225f, 0.022f, 0.017f));
        }

        ShirtDetails(b, look, t);
        if (look.Jacket is { } jacket) Jacket(b, look, jacket, t);
        ChestMarks(b, look, t);
    }

    /// <summary>
    /// Rings run from the bottom up, so from must be the lower height.
    /// </summary>
    private static void Layer(BodyMeshBuilder b, TorsoProfile t, float from, float to, Color color, float grow, Cap bottom, Cap top)
    {
        // The belt, from 1.0 to 1.045, gets rings at 1.0, 1.03 and 1.045: the station at 1.0 is
        // too near the end to be added again, and 1.03 is the midpoint to the next station at
        // 1.06.
        var levels = t.Levels(from, to);
        var rings = new Ring[levels.Count];
        for (var i = 0; i < rings.Length; i++) rings[i] = t.At(levels[i], color, grow);
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, TrunkSegments, bottom, top);
    }

    /// <summary>A plate lying on the trunk's front (or back) at a layer, lifted off it by <paramref name="lift"/>.</summary>
    private static void Decal(BodyMeshBuilder b, TorsoProfile t, float grow, Color color, float lift, ReadOnlySpan<Vector2> outline,
        bool back = false)
    {
        // Outline points are x and height in the character's space; Front sets each on the
        // profile's curve and gives the normal there. The grow passed in should be that of the
        // layer beneath, or the plate sinks into it or floats.
        b.Plate(uv => t.Front(uv, grow, back), outline, lift, 0.003f, color, 0.035f);
    }

    private static Vector2[] Rect(float x, float y, float halfWidth, float halfHeight) =>
    [
        new(x - halfWidth, y - halfHeight), new(x - halfWidth, y + halfHeight),
        new(x + halfWidth, y + halfHeight), new(x + halfWidth, y - halfHeight),
    ];

    /// <summary>
    /// Points start on the +x side and go round evenly; the last does not repeat the first. With 8
    /// points they are 45 degrees apart.
    /// </summary>
    private static Vector2[] Circle(float x, float y, float radius, int points = 14)
    {
        var result = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var a = MathF.PI * 2f * i / points;
            result[i] = new Vector2(x + radius * MathF.Cos(a), y + radius * MathF.Sin(a));
        }
        return result;
    }

    /// <summary>
    /// Negating x alone would reverse the direction in which the outline runs, so the points are
    /// also stored last to first. Points at x = 0 stay put, which lets two halves meet on the
    /// centre line.
    /// </summary>
    private static Vector2[] Mirror(ReadOnlySpan<Vector2> outline)
    {
        var result = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++) result[outline.Length - 1 - i] = outline[i] with { X = -outline[i].X };
        return result;
    }

    /// <summary>A band round the base of the neck: a crew neck's rib, a collar, a jacket's collar.</summary>
    private static void NeckBand(BodyMeshBuilder b, Color color, float bottom, float top, float halfWidth, float depth, float tilt)
    {
        // The upper ring is smaller and shifted back by the tilt, so the band leans backward. For
        // the collared shirt the front goes from z 0.066 to 0.044 and the back from -0.058 to
        // -0.072.
        Ring[] rings =
        [
            new(new Vector3(0f, bottom, 0.004f), halfWidth, depth, depth, color),
            new(new Vector3(0f, top, -tilt), halfWidth - 0.004f, depth - 0.006f, depth - 0.002f, color),
        ];
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, 18, Cap.Flat, Cap.Flat);
    }

    private static void ShirtDetails(BodyMeshBuilder b, CharacterLook look, TorsoProfile t)
    {
        var shirt = look.Shirt;
        // Under a jacket the details stay at 0.002, so even with a lift of 0.006 they lie below
        // the jacket's shell at 0.015 or more. ShirtGrow comes into play only for a tie on a loose
        // shirt without a jacket.
        var grow = look.Jacket is null ? (Tucked(shirt.Style) ? 0.002f : ShirtGrow) : 0.002f;
        switch (shirt.Style)
        {
            case ShirtStyle.TShirt:
            case ShirtStyle.LongSleeve:
                NeckBand(b, shirt.Trim, 1.5f, 1.527f, 0.063f, 0.058f, 0.004f);
                break;
            case ShirtStyle.Collared:
            case ShirtStyle.Uniform:
                NeckBand(b, shirt.Color, 1.497f, 1.556f, 0.064f, 0.062f, 0.012f);
                // The collar's points fold down onto the chest.
                Vector2[] point = [new(0.012f, 1.515f), new(0.058f, 1.508f), new(0.034f, 1.462f)];
                Decal(b, t, grow, Shade(shirt.Color, 0.96f), 0.003f, point);
                Decal(b, t, grow, Shade(shirt.Color, 0.96f), 0.003f, Mirror(point));
                break;
            case ShirtStyle.Hoodie:
                // On a bone, positions are offsets from it, hence a y of 0.245 rather than a
                // height near 1.5.
                b.OnBone(Chest);
                // The hood lies bunched behind the neck; the pouch and cords sit on the front.
                b.Blob(new Vector3(0f, 0.245f, -0.085f) , new Vector3(0.11f, 0.06f, 0.055f), Shade(shirt.Color, 0.93f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), 12, 7);
                // The pouch reaches down to 0.96, across the hip and spine blend, so it needs the
                // trunk's weights to bend with the cloth under it.
                b.OnRoot(TrunkWeight);
                Vector2[] pouch = [new(-0.1f, 0.96f), new(-0.07f, 1.1f), new(0.07f, 1.1f), new(0.1f, 0.96f)];
                Decal(b, t, ShirtGrow, Shade(shirt.Color, 0.9f), 0.004f, pouch);
                foreach (var x in new[] { -0.028f, 0.028f })
                    Decal(b, t, ShirtGrow, shirt.Trim, 0.005f, Rect(x, 1.43f, 0.0035f, 0.04f));
                break;
            case ShirtStyle.Suit:
                NeckBand(b, shirt.Color, 1.49f, 1.53f, 0.06f, 0.056f, 0.004f);
                // The second tone sweeps over the shoulders into a chevron down the back.
                Vector2[] wing = [new(-0.158f, 1.455f), new(-0.115f, 1.468f), new(0f, 1.3f), new(0f, 1.235f)];
                Decal(b, t, grow, shirt.Trim, 0.003f, wing, back: true);
                Decal(b, t, grow, shirt.Trim, 0.003f, Mirror(wing), back: true);
                break;
        }

        if (shirt.Style == ShirtStyle.Uniform)
        {
            foreach (var x in new[] { -0.075f, 0.075f })
            {
                Decal(b, t, grow, Shade(shirt.Color, 0.93f), 0.003f, Rect(x, 1.32f, 0.034f, 0.038f));
                // The flap overlaps the pocket's top edge and is lifted twice as far, so it lies
                // over it.
                Decal(b, t, grow, shirt.Trim, 0.006f, Rect(x, 1.35f, 0.036f, 0.011f));
            }
            b.OnBone(Chest);
            // The side's sign flips both the offset and the roll, so each strap slopes down toward
            // its own arm.
            foreach (var s in Sides)
                b.Blob(new Vector3(0.138f * s, 0.232f, -0.004f), new Vector3(0.05f, 0.007f, 0.026f), shirt.Trim,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * s), 10, 5);
            b.OnRoot(TrunkWeight);
        }

        if (shirt.Tie is { } tie && (look.Jacket is null || look.Jacket.Value.Style == JacketStyle.Blazer))
        {
            // With a blazer the tie is laid on the jacket's surface, because the shirt front seen
            // there is itself a plate on the jacket and would hide a tie at the shirt's depth.
            var outer = look.Jacket is null ? grow : JacketGrow;
            // The shorter blade ends at 1.2, inside the blazer's opening, which narrows to a point
            // at 1.15.
            var bottom = look.Jacket is null ? 1.07f : 1.2f;
            Vector2[] blade = [new(-0.011f, 1.492f), new(0.011f, 1.492f), new(0.021f, bottom + 0.03f), new(0f, bottom), new(-0.021f, bottom + 0.03f)];
            Decal(b, t, outer, tie, 0.006f, blade);
            Decal(b, t, outer, Shade(tie, 0.9f), 0.009f, Rect(0f, 1.488f, 0.014f, 0.013f));
        }
    }

    private static void Jacket(BodyMeshBuilder b, CharacterLook look, JacketPiece jacket, TorsoProfile t)
    {
        var hem = JacketHem(jacket.Style);
        // Leather sits 3 mm closer than other jackets, which leaves its hem band, 3 mm further
        // out, level with JacketGrow.
        var grow = jacket.Style == JacketStyle.Leather ? JacketGrow - 0.003f : JacketGrow;
        Layer(b, t, hem, t.Top, jacket.Color, grow, Cap.Flat, Cap.Dome(0.014f));
        if (jacket.Style == JacketStyle.Leather)
            Layer(b, t, hem, hem + 0.04f, Shade(jacket.Color, 0.8f), grow + 0.003f, Cap.Flat, Cap.Flat);

        var shirt = look.Shirt.Color;
        switch (jacket.Style)
        {
            case JacketStyle.Blazer:
                NeckBand(b, jacket.Color, 1.49f, 1.565f, 0.074f, 0.07f, 0.016f);
                if (jacket.Open)
                {
                    // The shirt's V is lifted least, the lapels lie over its edges at 0.005, and
                    // the button goes on top at 0.006.
                    Vector2[] opening = [new(-0.064f, 1.53f), new(-0.03f, 1.2f), new(0f, 1.15f), new(0.03f, 1.2f), new(0.064f, 1.53f)];
                    Decal(b, t, grow, shirt, 0.002f, opening);
                    Vector2[] lapel = [new(0.066f, 1.525f), new(0.118f, 1.43f), new(0.003f, 1.15f)];
                    Decal(b, t, grow, Shade(jacket.Color, 0.82f), 0.005f, lapel);
                    Decal(b, t, grow, Shade(jacket.Color, 0.82f), 0.005f, Mirror(lapel));
                }
                Decal(b, t, grow, Shade(jacket.Color, 0.6f), 0.006f, Circle(0.006f, 1.12f, 0.007f, 8));
                break;
            default:
                NeckBand(b, Shade(jacket.Color, 0.9f), 1.485f, 1.56f, 0.078f, 0.072f, 0.012f);
                if (jacket.Open)
                {
                    // The shirt shows between the open fronts, each edged with a facing.
                    var top = 1.525f;
                    // Centre and half height of a strip from 1 cm above the hem up to top. A hem
                    // of 0.92 gives 1.2275 and 0.2975, so it runs from 0.93 to 1.525.
                    var mid = (top + hem + 0.01f) * 0.5f;
                    var half = (top - hem - 0.01f) * 0.5f;
                    Decal(b, t, grow, shirt, 0.002f, Rect(0f, mid, 0.058f, half));
                    // Each facing spans x 0.055 to 0.071 and so covers the shirt plate's edge at
                    // 0.058.
                    foreach (var x in new[] { -0.063f, 0.063f })
                        Decal(b, t, grow, Shade(jacket.Color, 0.78f), 0.004f, Rect(x, mid, 0.008f, half));
                }
                else
                    Decal(b, t, grow, new Color(0.55f, 0.55f, 0.55f), 0.003f, Rect(0f, (1.5f + hem) * 0.5f + 0.005f, 0.004f, (1.5f - hem) * 0.5f));
                break;
        }
    }

    private static void ChestMarks(BodyMeshBuilder b, CharacterLook look, TorsoProfile t)
    {
        var shirt = look.Shirt;
        // The mark belongs to the shirt but is laid on the outermost layer, so a jacket does not
        // bury it.
        var grow = OuterGrow(look);
        switch (shirt.Mark)
        {
            case ChestMark.Badge:
            {
                // A shield on the wearer's left breast, above the pocket.
                var x = -0.075f;
                // On a uniform the shield's tip comes to 1.365, just clear of the pocket flap's
                // top at 1.361.
                var y = look.Shirt.Style == ShirtStyle.Uniform ? 1.395f : 1.35f;
                Vector2[] shield = [new(x, y - 0.03f), new(x - 0.022f, y - 0.01f), new(x - 0.022f, y + 0.02f), new(x, y + 0.026f), new(x + 0.022f, y + 0.02f), new(x + 0.022f, y - 0.01f)];
                Decal(b, t, grow, shirt.MarkColor, 0.007f, shield);
                Decal(b, t, grow, Shade(shirt.MarkColor, 0.7f), 0.0095f, Circle(x, y, 0.008f, 8));
                break;
            }
            case ChestMark.Emblem:
            {
                // A rising chevron on a pale disc: reaching up for the sky.
                Decal(b, t, grow, new Color(0.93f, 0.94f, 0.9f), 0.003f, Circle(0f, 1.335f, 0.052f, 18));
                Vector2[] arm = [new(0f, 1.381f), new(-0.041f, 1.309f), new(-0.024f, 1.3f), new(0f, 1.344f)];
                Decal(b, t, grow, shirt.MarkColor, 0.007f, arm);
                Decal(b, t, grow, shirt.MarkColor, 0.007f, Mirror(arm));
                // The lower chevron's peak at 1.342 stops 2 mm under the inner corner of the upper
                // one, so the two colours stay apart at the centre.
                Vector2[] lower = [new(0f, 1.342f), new(-0.03f, 1.29f), new(-0.016f, 1.283f), new(0f, 1.31f)];
                Decal(b, t, grow, shirt.Trim, 0.007f, lower);
                Decal(b, t, grow, shirt.Trim, 0.007f, Mirror(lower));
                break;
            }
        }
    }
}
