/*
 * Builds a character's neck and head as shapes fed to a BodyMeshBuilder. Skull is the base form:
 * it turns a unit direction into a surface point, and the hair, beard and hat shells push that
 * same point outward, so their thicknesses compare directly. FaceDepth searches the skull for its
 * front surface, and OnFace uses it to seat the eyes, nose, mouth and glasses. Head chooses the
 * bone and scale once, and the parts it calls rely on that choice. Masked decides which parts a
 * cowl replaces, and HatCover is shared by Hair and Headwear so that hair can be pressed down to
 * fit the hat.
 */
using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

public static partial class CharacterMesh
{
    /// <summary>The skull's centre in the head bone's space, and its half extents before shaping.</summary>
    private static readonly Vector3 SkullCentre = new(0f, 0.115f, 0.008f);
    private static readonly Vector3 SkullRadii = new(0.082f, 0.112f, 0.1f);

    /// <summary>
    /// Measured up from SkullCentre, not from the head bone: OnFace adds the centre's 0.115, so the
    /// eyes sit at 0.121 in bone space.
    /// </summary>
    private const float EyeLine = 0.006f;
    /// <summary>
    /// Distance from the midline to one eye, so the two eyes are 0.062 apart. The cowl's lenses and
    /// the glasses use it too and move with it.
    /// </summary>
    private const float EyeSpacing = 0.031f;

    /// <summary>
    /// With no headwear the comparison is against null and gives false. A true result therefore
    /// also proves that Headwear has a value, which the callers rely on when they write
    /// Headwear!.Value.
    /// </summary>
    private static bool Masked(CharacterLook look) => look.Headwear?.Style == HeadwearStyle.Cowl;

    private static void Neck(BodyMeshBuilder b, CharacterLook look)
    {
        // The enum name is spelled out because this class has its own methods called Neck and
        // Head, and a member hides a name brought in by the static using.
        b.OnBone(HumanBodyBones.Neck);
        // The square root softens the effect of build on the neck: a Build of 1.44 thickens it by
        // 1.2. Only the ring sizes take k; the heights stay put, so the neck still meets the head
        // and trunk.
        var k = MathF.Sqrt(look.Body.Build);
        var colour = Masked(look) ? look.Headwear!.Value.Color : look.Body.Skin;
        Ring[] rings =
        [
            new(new Vector3(0f, -0.05f, -0.006f), 0.05f * k, 0.046f * k, 0.05f * k, colour),
            new(new Vector3(0f, 0.04f, -0.004f), 0.045f * k, 0.044f * k, 0.046f * k, colour),
            new(new Vector3(0f, 0.11f, 0.0f), 0.046f * k, 0.046f * k, 0.048f * k, colour),
        ];
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, 14, Cap.Flat, Cap.Flat);
    }

    /// <summary>
    /// The skull's surface that way from its centre: an ellipsoid with a narrowing jaw, a chin, a flatter face and
    /// a fuller back of the head.
    /// </summary>
    private static Vector3 Skull(Vector3 d)
    {
        // Expects a unit direction and returns a point relative to SkullCentre, so callers must
        // add or subtract the centre themselves. The point is scaled per axis and so does not
        // generally lie along d, which is why the shells offset along the normalised result and
        // not along d.
        var r = SkullRadii;
        // The edges are given high to low, so this grows as the direction turns down: nothing
        // above 0.05, full at -0.85. At full strength the jaw is 13% narrower and the back of the
        // head 22% shallower.
        var lower = Smooth(0.05f, -0.85f, d.Y);
        var x = d.X * r.X * (1f - 0.13f * lower);
        var z = d.Z * r.Z;
        // The two branches shape the back and the face separately, yet leave no step between them:
        // both only multiply z, which is zero where they meet.
        if (d.Z < 0f) z *= 1f + 0.06f * Smooth(-0.2f, 0.5f, d.Y) - 0.22f * lower;
        else z *= 1f - 0.05f * Smooth(0.55f, 0.95f, d.Z) + 0.07f * Smooth(-0.45f, -0.8f, d.Y);
        var y = d.Y * r.Y;
        // Cheekbones under the eyes.
        x *= 1f + 0.05f * Bump(-0.1f, 0.25f, d.Y) * Smooth(0.1f, 0.6f, MathF.Abs(d.Z));
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// A smooth hill: 1 at the centre, 0 from halfWidth outward on either side. Halfway out d is
    /// 0.5 and the result is 1 - 0.25 * 2 = 0.5.
    /// </summary>
    private static float Bump(float centre, float halfWidth, float x)
    {
        var d = MathF.Abs(x - centre) / halfWidth;
        return d >= 1f ? 0f : 1f - d * d * (3f - 2f * d);
    }

    /// <summary>The front of the skull at (x, y) in the head's space: where face features sit.</summary>
    private static float FaceDepth(float x, float y)
    {
        var lo = 0f;
        var hi = 0.2f;
        // Bisection on depth: lo is kept at a depth found inside the skull and hi at one found
        // outside. Halving 0.2 m 24 times leaves far less than a micrometre. If no probe is
        // inside, as for a point beyond the skull's outline, lo never moves and the result is 0.
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            // The arguments are in head space while Skull works from its own centre, so the centre
            // comes off before the two lengths are compared.
            var p = new Vector3(x, y, mid) - SkullCentre;
            var reach = Skull(Vector3.Normalize(p)).Length();
            if (p.Length() < reach) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private static void Head(BodyMeshBuilder b, CharacterLook look)
    {
        // This must come before the parts below, since none of them selects a bone. The scale
        // applies to them as well, so hats, hair and glasses grow with the head and their offsets
        // are written for a HeadSize of 1.
        b.OnBone(HumanBodyBones.Head, Matrix4x4.CreateScale(look.Body.HeadSize));
        var skin = look.Body.Skin;
        var masked = Masked(look);
        b.Shell(SkullCentre, Skull, _ => skin, 20, 14);

        // Under a cowl the nose is still built, in the cowl's colour, so the cloth keeps a
        // profile. The mouth is built either way because the cowl leaves it open.
        Nose(b, masked ? look.Headwear!.Value.Color : Shade(skin, 0.97f));
        Mouth(b, skin);
        if (!masked)
        {
            Eyes(b, look);
            Ears(b, skin);
        }
        Hair(b, look);
        FacialHairOn(b, look);
        if (look.Headwear is { } hat) Headwear(b, look, hat);
        if (look.Glasses is { } glasses && !masked) Glasses(b, glasses);
    }

    /// <summary>
    /// Takes y from the skull's centre and lift along +Z from the surface. A negative lift sinks
    /// the feature's centre into the face so that just its front shows.
    /// </summary>
    private static Vector3 OnFace(float x, float y, float lift) => new(x, SkullCentre.Y + y, FaceDepth(x, SkullCentre.Y + y) + lift);

    /// <summary>A wedge from the bridge between the eyes to a rounded tip, set into the face.</summary>
    private static void Nose(BodyMeshBuilder b, Color skin)
    {
        // (height from the skull's centre, half width, reach in front of the face)
        Vector3[] rows = [new(0.012f, 0.005f, 0.002f), new(-0.01f, 0.0065f, 0.008f), new(-0.03f, 0.009f, 0.015f), new(-0.043f, 0.0125f, 0.017f)];
        var rings = new Ring[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // The ring centres lie 0.006 behind the face and the front reach adds the 0.006 back,
            // so the table's third value is the true projection. The last row reaches 0.023 from
            // its centre and ends 0.017 in front of the face.
            var face = OnFace(0f, rows[i].X, -0.006f);
            rings[i] = new Ring(face, rows[i].Y, rows[i].Z + 0.006f, 0.006f, skin);
        }
        b.Loft(rings, Vector3.UnitX, Vector3.UnitZ, 8, Cap.Dome(0.004f), Cap.Dome(0.007f));
        foreach (var s in Sides)
            b.Blob(OnFace(0.011f * s, -0.041f, -0.002f), new Vector3(0.0065f, 0.0055f, 0.007f), Shade(skin, 0.96f), null, 6, 3);
    }

    private static void Mouth(BodyMeshBuilder b, Color skin)
    {
        var lips = Mix(Shade(skin, 0.85f), new Color(0.6f, 0.32f, 0.3f), 0.25f);
        b.Blob(OnFace(0f, -0.064f, -0.0035f), new Vector3(0.018f, 0.0052f, 0.006f), lips, null, 8, 4);
        // The dark line between the lips has to stand proud of them to be seen: its front is at
        // 0.0006 + 0.0035 = 0.0041, the lips' at -0.0035 + 0.006 = 0.0025.
        b.Blob(OnFace(0f, -0.0635f, 0.0006f), new Vector3(0.016f, 0.0011f, 0.0035f), Shade(lips, 0.45f), null, 6, 3);
    }

    private static void Eyes(BodyMeshBuilder b, CharacterLook look)
    {
        var skin = look.Body.Skin;
        // A look with no hair gets brows from darkened skin instead of its hair colour. The outer
        // shade of 0.8 applies in both cases.
        var brow = Shade(look.Hair.Style == HairStyle.None ? Shade(skin, 0.55f) : look.Hair.Color, 0.8f);
        var iris = IrisColour(look);
        foreach (var s in Sides)
        {
            var x = EyeSpacing * s;
            // The eyeball's centre is 0.0065 behind the face and its half depth is 0.0115, so
            // about 0.005 bulges out. The iris ends 0.0123 in front of that centre, 0.0008 ahead
            // of the white.
            var centre = OnFace(x, EyeLine, -0.0065f);
            b.Blob(centre, new Vector3(0.0118f, 0.0105f, 0.0115f), new Color(0.93f, 0.92f, 0.88f), null, 8, 4);
            b.Blob(centre + new Vector3(0f, 0f, 0.0098f), new Vector3(0.0062f, 0.0064f, 0.0025f), iris, null, 8, 3);
            // An upper lid half over the eye reads as a calm look rather than a stare.
            b.Blob(centre + new Vector3(0f, 0.0068f, 0.0006f), new Vector3(0.0128f, 0.0062f, 0.0118f), Shade(skin, 0.96f), null, 8, 3);
            b.Blob(OnFace(x + 0.003f * s, EyeLine + 0.025f, -0.001f), new Vector3(0.0165f, 0.0036f, 0.0055f), brow,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.05f * s), 6, 3);
        }
    }

    private static Color IrisColour(CharacterLook look)
    {
        // Fair skin and hair go with lighter eyes now and then; the colour follows the look so it is stable.
        var h = look.Body.Skin.r + look.Hair.Color.g * 3f;
        // Derived from the look alone, with no random draw, so the same character gets the same
        // eyes on each build. With skin red 0.95 and hair green 0.195, h is 1.535, which truncates
        // to 153; that divides by 3, so the eyes are light. Skin red of 0.9 or less is dark
        // whatever the hair.
        var light = look.Body.Skin.r > 0.9f && (int)(h * 100f) % 3 == 0;
        return light ? new Color(0.25f, 0.42f, 0.55f) : new Color(0.24f, 0.15f, 0.08f);
    }

    private static void Ears(BodyMeshBuilder b, Color skin)
    {
        foreach (var s in Sides)
        {
            // Placed from the skull's centre, since OnFace finds only the front surface. At 0.074
            // out, the ear's root is buried within the skull's 0.082 half width.
            var c = SkullCentre + new Vector3(0.074f * s, -0.008f, -0.012f);
            b.Blob(c, new Vector3(0.009f, 0.025f, 0.016f), Shade(skin, 0.93f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * s), 6, 4);
        }
    }

    /// <summary>
    /// How far a shell stands off the skull that way: its thickness where it covers, and a little inside the skull
    /// elsewhere, so its edge is a clean line on the head. Hairlines are heights of the unit direction at the front,
    /// the sides and the back.
    /// </summary>
    private static float Cover(Vector3 d, float front, float side, float back, float thickness, float soft = 0.05f)
    {
        // How far the direction faces forward, ignoring height: 1 at the front, 0 at the sides, -1
        // at the back. The floor on the divisor keeps the poles, where X and Z are both zero, from
        // dividing by zero; they get 0 and take the side height.
        var f = d.Z / MathF.Max(1e-4f, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        // The powers keep the line near the side height for longer before it bends to the front or
        // back. With front 0.44 and side 0.12, f = 0.25 gives 0.12 + 0.32 * 0.125 = 0.16.
        var line = f >= 0f ? side + (front - side) * MathF.Pow(f, 1.5f) : side + (back - side) * MathF.Pow(-f, 1.2f);
        var c = Smooth(line - soft, line + soft, d.Y);
        // Dipping well inside makes the shell cross the skin steeply, so its edge draws as a clean line.
        return c * thickness - (1f - c) * 0.014f;
    }

    /// <summary>
    /// Returns a hat's offset from the skull by direction, or null for no hat or a style without a
    /// case here. The PeakedCap entry serves only to flatten hair, as Headwear builds that hat from
    /// lofts; it falls to 0 at the sides, not below.
    /// </summary>
    private static Func<Vector3, float>? HatCover(HeadwearPiece? hat) => hat?.Style switch
    {
        HeadwearStyle.Cap or HeadwearStyle.BackwardsCap => d => Cover(d, 0.33f, 0.16f, 0.02f, 0.012f, 0.03f),
        HeadwearStyle.Beanie => d => Cover(d, 0.3f, -0.05f, -0.3f, 0.015f, 0.03f) + 0.012f * MathF.Pow(MathF.Max(0f, d.Y), 4f),
        HeadwearStyle.Bandana => d => Cover(d, 0.36f, 0.2f, -0.2f, 0.006f, 0.03f),
        HeadwearStyle.Cowl => d =>
        {
            // All but the mouth and chin; a little fuller over the brow.
            var open = Smooth(-0.17f, -0.24f, d.Y) * Smooth(0.3f, 0.4f, d.Z);
            return (1f - open) * (0.004f + 0.004f * Smooth(0.1f, 0.45f, d.Y) * Smooth(0.3f, 0.8f, d.Z)) - open * 0.014f;
        },
        HeadwearStyle.PeakedCap => d => Smooth(0.25f, 0.45f, d.Y) * 0.02f,
        _ => null,
    };

    private static void Hair(BodyMeshBuilder b, CharacterLook look)
    {
        var hair = look.Hair;
        if (hair.Style == HairStyle.None || Masked(look)) return;
        // Offsets come from Cover, so they turn negative below the hairline. SidePart adds volume
        // only toward +X at the front, which makes it lopsided, and the fallback style ripples
        // between 0.022 and 0.03 thick.
        Func<Vector3, float> thickness = hair.Style switch
        {
            HairStyle.Buzz => d => Cover(d, 0.44f, 0.12f, -0.5f, 0.003f),
            HairStyle.Short => d => Cover(d, 0.42f, 0.1f, -0.5f, 0.008f + 0.012f * MathF.Max(0f, d.Y)),
            HairStyle.SidePart => d => Cover(d, 0.4f, 0.08f, -0.5f,
                0.008f + 0.01f * MathF.Max(0f, d.Y) + 0.012f * MathF.Max(0f, d.X) * MathF.Max(0f, d.Z) * MathF.Max(0f, d.Y + 0.2f)),
            HairStyle.Long => d => Cover(d, 0.4f, -0.4f, -0.9f, 0.011f + 0.008f * MathF.Max(0f, d.Y), 0.07f),
            HairStyle.Ponytail or HairStyle.Bun => d => Cover(d, 0.42f, 0.08f, -0.45f, 0.007f + 0.004f * MathF.Max(0f, d.Y)),
            _ => d => Cover(d, 0.4f, 0.06f, -0.45f,
                0.026f + 0.004f * MathF.Sin(23f * d.X) * MathF.Sin(19f * d.Y + 1f) * MathF.Sin(21f * d.Z)),
        };
        // A null here leaves the hair at full thickness. Otherwise it is held 0.004 below the hat,
        // but never under 0.002: beneath a cap's 0.012 it can reach 0.008. Negative offsets pass
        // untouched, so the hairline's edge stays buried.
        var hat = HatCover(look.Headwear);
        var colour = hair.Color;
        b.Shell(SkullCentre, d =>
        {
            var off = thickness(d);
            // Under a hat the hair flattens, so it never shows through.
            if (hat is not null && off > 0f) off = MathF.Min(off, MathF.Max(0.002f, hat(d) - 0.004f));
            var p = Skull(d);
            return p + Vector3.Normalize(p) * off;
        }, d => Shade(colour, 0.92f + 0.1f * MathF.Max(0f, d.Y)), 20, 14);

        switch (hair.Style)
        {
            // These ring centres are in bone space, unlike the ponytail and bun, which are offset
            // from SkullCentre.
            case HairStyle.Long:
            {
                // A curtain down the back to the shoulders.
                Ring[] curtain =
                [
                    new(new Vector3(0f, 0.17f, -0.05f), 0.072f, 0.045f, 0.05f, colour),
                    new(new Vector3(0f, 0.08f, -0.07f), 0.084f, 0.035f, 0.04f, colour),
                    new(new Vector3(0f, -0.01f, -0.07f), 0.09f, 0.028f, 0.032f, colour),
                    new(new Vector3(0f, -0.075f, -0.065f), 0.092f, 0.02f, 0.024f, Shade(colour, 0.9f)),
                ];
                b.Loft(curtain, Vector3.UnitX, Vector3.UnitZ, 14, Cap.Dome(0.02f), Cap.Dome(0.01f));
                break;
            }
            case HairStyle.Ponytail:
                Tube(b, SkullCentre + new Vector3(0f, 0.03f, -0.1f), SkullCentre + new Vector3(0f, -0.11f, -0.135f), 0.022f, 0.011f,
                    colour, 10, Cap.Ball, Cap.Ball);
                b.Blob(SkullCentre + new Vector3(0f, 0.028f, -0.101f), new Vector3(0.019f, 0.008f, 0.019f), Shade(colour, 0.5f), null, 8, 4);
                break;
            case HairStyle.Bun:
                b.Blob(SkullCentre + new Vector3(0f, 0.085f, -0.075f), new Vector3(0.036f, 0.032f, 0.034f), colour, null, 12, 7);
                break;
        }
    }

    /// <summary>
    /// Any style but None gets the moustache at the end; Beard adds the jaw shell first.
    /// </summary>
    private static void FacialHairOn(BodyMeshBuilder b, CharacterLook look)
    {
        var hair = look.Hair;
        if (hair.Face == FacialHair.None || Masked(look)) return;
        var colour = Shade(hair.Color, 0.9f);
        if (hair.Face == FacialHair.Beard)
        {
            b.Shell(SkullCentre, d =>
            {
                // The jaw factor grows downward and forward. Where it is 0 the shell lies 0.007
                // inside the skull and is hidden.
                var jaw = Smooth(-0.08f, -0.3f, d.Y) * Smooth(-0.35f, 0.05f, d.Z);
                // The lips stay clear.
                var lips = Bump(-0.52f, 0.12f, d.Y) * Smooth(0.9f, 0.97f, d.Z);
                var off = jaw * (1f - lips) * 0.008f - (1f - jaw * (1f - lips)) * 0.007f;
                var p = Skull(d);
                return p + Vector3.Normalize(p) * off;
            }, _ => colour, 18, 12);
        }
        b.Blob(OnFace(0f, -0.049f, -0.0015f), new Vector3(0.022f, 0.0055f, 0.006f), colour,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), 10, 5);
    }

    private static void Headwear(BodyMeshBuilder b, CharacterLook look, HeadwearPiece hat)
    {
        var cover = HatCover(hat);
        // The peaked cap has a cover but must not be drawn as a shell, since its band and crown
        // below stand clear of the skull.
        if (hat.Style != HeadwearStyle.PeakedCap && cover is not null)
        {
            var main = hat.Color;
            b.Shell(SkullCentre, d =>
            {
                var p = Skull(d);
                return p + Vector3.Normalize(p) * cover(d);
            }, d => hat.Style == HeadwearStyle.Beanie && d.Y < 0.2f ? Shade(main, 0.85f) : main, 20, 14);
        }
        switch (hat.Style)
        {
            case HeadwearStyle.Cap:
            case HeadwearStyle.BackwardsCap:
            {
                // The sign flips both the visor's position and its tilt, so the outer edge dips in
                // either direction: about 0.05 * sin(0.16) = 0.008.
                var back = hat.Style == HeadwearStyle.BackwardsCap ? -1f : 1f;
                var visor = SkullCentre + new Vector3(0f, 0.04f, 0.1f * back);
                b.Blob(visor, new Vector3(0.068f, 0.005f, 0.05f), hat.Trim, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.16f * back), 12, 5);
                b.Blob(SkullCentre + new Vector3(0f, 0.118f, 0f), new Vector3(0.008f, 0.005f, 0.008f), hat.Trim, null, 6, 3);
                break;
            }
            case HeadwearStyle.PeakedCap:
            {
                var c = SkullCentre;
                Ring[] band =
                [
                    new(c + new Vector3(0f, 0.038f, 0.002f), 0.083f, 0.1f, 0.096f, hat.Trim),
                    new(c + new Vector3(0f, 0.072f, 0f), 0.084f, 0.101f, 0.097f, hat.Trim),
                ];
                b.Loft(band, Vector3.UnitX, Vector3.UnitZ, 20, Cap.Flat, Cap.Flat);
                // The crown starts at 0.07, just under the band's top at 0.072, so no gap opens
                // between them.
                Ring[] crown =
                [
                    new(c + new Vector3(0f, 0.07f, 0f), 0.087f, 0.104f, 0.1f, hat.Color),
                    new(c + new Vector3(0f, 0.105f, 0.004f), 0.102f, 0.124f, 0.108f, hat.Color),
                    new(c + new Vector3(0f, 0.122f, 0.006f), 0.106f, 0.13f, 0.11f, hat.Color),
                ];
                b.Loft(crown, Vector3.UnitX, Vector3.UnitZ, 20, Cap.Flat, Cap.Dome(0.008f));
                b.Blob(c + new Vector3(0f, 0.036f, 0.105f), new Vector3(0.074f, 0.005f, 0.042f), new Color(0.05f, 0.05f, 0.06f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), 12, 5);
                b.Blob(c + new Vector3(0f, 0.09f, 0.118f), new Vector3(0.013f, 0.014f, 0.004f), new Color(0.85f, 0.7f, 0.3f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), 8, 4);
                break;
            }
            case HeadwearStyle.Bandana:
                b.Blob(SkullCentre + new Vector3(0f, 0.0f, -0.102f), new Vector3(0.017f, 0.014f, 0.012f), hat.Color, null, 8, 5);
                foreach (var s in Sides)
                    b.Blob(SkullCentre + new Vector3(0.012f * s, -0.035f, -0.108f), new Vector3(0.012f, 0.032f, 0.004f), Shade(hat.Color, 0.9f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * s), 6, 4);
                break;
            case HeadwearStyle.Cowl:
                // With a suit, the cowl carries the suit's accent as a rising chevron on the brow.
                if (look.Shirt.Style == ShirtStyle.Suit)
                    foreach (var s in Sides)
                        b.Blob(OnFace(0.0105f * s, 0.05f, 0.0075f), new Vector3(0.0195f, 0.0052f, 0.0045f), look.Shirt.Trim,
                            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.72f * s), 8, 4);
                // Head skips Eyes for a cowl, so these lenses take their place, at nearly the same
                // spot.
                foreach (var s in Sides)
                {
                    // Slanted lenses over the eyes.
                    var at = OnFace(EyeSpacing * s, EyeLine + 0.002f, 0.002f);
                    b.Blob(at, new Vector3(0.019f, 0.0105f, 0.005f), hat.Trim, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.26f * s) *
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f * s), 10, 5);
                }
                break;
        }
    }

    private static void Glasses(BodyMeshBuilder b, GlassesPiece glasses)
    {
        var shades = glasses.Style == GlassesStyle.Shades;
        foreach (var s in Sides)
        {
            var at = OnFace(EyeSpacing * s, EyeLine, 0.009f);
            // The frame is a larger disc set 0.001 behind the lens, and the lens is thicker, so
            // the frame shows only as a rim: 0.0035 wide at the sides on plain glasses, 0.001 on
            // shades.
            b.Blob(at - new Vector3(0f, 0f, 0.001f), new Vector3(0.0195f, shades ? 0.0135f : 0.0145f, 0.0016f), glasses.Frame, null, 10, 4);
            b.Blob(at, new Vector3(shades ? 0.0185f : 0.016f, shades ? 0.0125f : 0.0115f, 0.0022f), glasses.Lens, null, 10, 4);
            // The arm runs back to the ear.
            var ear = SkullCentre + new Vector3(0.076f * s, EyeLine + 0.003f, -0.01f);
            var hinge = at + new Vector3(0.018f * s, 0.002f, -0.004f);
            Tube(b, hinge, ear, 0.0022f, 0.0022f, glasses.Frame, 5, Cap.Flat, Cap.Flat);
        }
        b.Blob(OnFace(0f, EyeLine + 0.004f, 0.008f), new Vector3(0.008f, 0.0022f, 0.002f), glasses.Frame, null, 6, 3);
    }
}
