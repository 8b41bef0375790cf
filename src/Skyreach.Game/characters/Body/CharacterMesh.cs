using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

/// <summary>
/// Makes a character's body from its look: one skinned mesh of closed pieces (trunk and clothes lofted through
/// cross-sections, limbs with ball ends at the joints so bends never open a gap, a shaped head with a face, hair
/// and headwear as shells over the skull), coloured per vertex so every character shares <see cref="Material"/>.
/// </summary>
/// <remarks>The mesh is in the rig's rest pose and bound to <see cref="HumanoidRig"/>'s bones by their enum index.</remarks>
public static partial class CharacterMesh
{
    /// <summary>The one material all characters are drawn with: white, so the vertex colours show as they are.</summary>
    public static readonly Material Material = new("Character", Color.white);

    private const int TrunkSegments = 20;
    private const int LimbSegments = 10;

    /// <summary>Beyond this many metres from the camera a character is drawn with its coarse body.</summary>
    public const float FarDistance = 16f;

    /// <summary>Builds the body mesh of a look (checked first); a coarse one has far fewer triangles and no small features.</summary>
    public static Mesh Build(CharacterLook look, bool coarse = false)
    {
        look.Validate();
        var b = scratch ??= new BodyMeshBuilder();
        b.Reset(coarse);
        var torso = new TorsoProfile(look.Body);
        Trunk(b, look, torso);
        Neck(b, look);
        Head(b, look);
        foreach (var side in Sides)
        {
            Arm(b, look, side);
            Leg(b, look, side);
        }
        if (look.Legwear.Style == LegwearStyle.Skirt) Skirt(b, look, torso);
        return b.ToMesh(coarse ? "CharacterFar" : "Character");
    }

    private static readonly float[] Sides = [-1f, 1f];

    // One builder per thread, emptied for each body: engines on other threads build their own.
    [ThreadStatic] private static BodyMeshBuilder? scratch;

    /// <summary>The trunk follows the hips below the waist, the spine above it and the chest from the ribs up, blended across each joint.</summary>
    private static BoneWeight TrunkWeight(Vector3 p)
    {
        var y = p.Y;
        if (y < 0.99f) return BoneWeight.Rigid((int)Hips);
        if (y < 1.11f) return BoneWeight.Blend((int)Hips, (int)Spine, Smooth(0.99f, 1.11f, y));
        if (y < 1.19f) return BoneWeight.Rigid((int)Spine);
        if (y < 1.31f) return BoneWeight.Blend((int)Spine, (int)Chest, Smooth(1.19f, 1.31f, y));
        return BoneWeight.Rigid((int)Chest);
    }

    /// <summary>How much thicker limbs are for a build.</summary>
    private static float LimbScale(BodyShape body) => 1f + (body.Build - 1f) * 0.7f;

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Rings through a profile of (height, half width, front, back) rows between two heights, each grown by a layer.</summary>
    private static Ring[] Profile(ReadOnlySpan<Vector4> rows, float from, float to, float scale, Color color, float grow,
        float power = 2f, Vector3 offset = default)
    {
        var hi = MathF.Max(from, to);
        var lo = MathF.Min(from, to);
        var list = new List<Ring> { ProfileAt(rows, from, scale, color, grow, power, offset) };
        var inner = new List<Ring>();
        foreach (var r in rows)
            if (r.X < hi - 0.004f && r.X > lo + 0.004f) inner.Add(ProfileAt(rows, r.X, scale, color, grow, power, offset));
        // Rows run top down; a loft from the bottom up needs them the other way.
        if (from < to) inner.Reverse();
        list.AddRange(inner);
        list.Add(ProfileAt(rows, to, scale, color, grow, power, offset));
        return list.ToArray();
    }

    private static Ring ProfileAt(ReadOnlySpan<Vector4> rows, float y, float scale, Color color, float grow, float power, Vector3 offset)
    {
        var v = rows[0];
        if (y <= rows[^1].X) v = rows[^1];
        else
            for (var i = 0; i + 1 < rows.Length; i++)
                if (y <= rows[i].X && y >= rows[i + 1].X)
                {
                    var t = (rows[i].X - y) / (rows[i].X - rows[i + 1].X);
                    v = Vector4.Lerp(rows[i], rows[i + 1], t);
                    break;
                }
        return new Ring(new Vector3(0f, y, 0f) + offset, v.Y * scale + grow, v.Z * scale + grow, v.W * scale + grow, color, power);
    }

    /// <summary>A round tube between two points, radius r0 at the first and r1 at the second.</summary>
    private static void Tube(BodyMeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Color color, int segments,
        Cap start, Cap end)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var front = Vector3.Cross(side, axis);
        Ring[] rings =
        [
            new(from, r0, r0, r0, color),
            new(Vector3.Lerp(from, to, 0.5f), (r0 + r1) * 0.5f, (r0 + r1) * 0.5f, (r0 + r1) * 0.5f, color),
            new(to, r1, r1, r1, color),
        ];
        b.Loft(rings, side, front, segments, start, end);
    }
}
