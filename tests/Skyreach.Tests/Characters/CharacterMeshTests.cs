/*
 * Builds body meshes from character looks and checks their geometry, skinning and colours.
 * Theories receive a look's name, fetch the look from one table built once for the class, and pass
 * it through Both, which yields a near and a coarse mesh for the same assertions. The facts at the
 * end call the builder directly to compare triangle counts, look for painted colours, and show
 * that earlier builds leave no trace in a later one. Lengths are in metres, with Y up, the left
 * side at negative X and the front toward positive Z.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Tests.Characters;

public class CharacterMeshTests
{
    /// <summary>Looks that between them wear every style of every category.</summary>
    public static TheoryData<string> Looks => new(LookTable.Keys);

    /// <summary>
    /// Filled once and then only read, so the theories share the same looks. They take a name from
    /// it instead of a look, which keeps the test data to plain strings and lets a failure message
    /// say which outfit broke.
    /// </summary>
    private static readonly Dictionary<string, CharacterLook> LookTable = BuildTable();

    /// <summary>
    /// Most entries copy the plain look through "with" and replace only the pieces they name;
    /// whatever is not named stays as it is on the plain look. A change to the plain look therefore
    /// reaches those entries too.
    /// </summary>
    private static Dictionary<string, CharacterLook> BuildTable()
    {
        var plain = CharacterLooks.Plain;
        // The officer and the thug draw from this one generator in the order of their entries, so
        // swapping them, or drawing from it in between, can change what both wear.
        var random = new RandomSource(21);
        var table = new Dictionary<string, CharacterLook>
        {
            ["plain"] = plain,
            ["hero"] = CharacterLooks.Hero,
            ["officer"] = CharacterLooks.Officer(random),
            ["thug"] = CharacterLooks.Thug(random),
            ["office with blazer and tie"] = plain with
            {
                Shirt = new ShirtPiece(ShirtStyle.Collared, Color.white, Color.white, Tie: Color.red),
                Jacket = new JacketPiece(JacketStyle.Blazer, Color.gray),
                Legwear = new LegwearPiece(LegwearStyle.Trousers, Color.gray, Color.black),
                Glasses = new GlassesPiece(GlassesStyle.Frames, Color.black, Color.cyan),
            },
            ["hoodie, jeans, cap, beard"] = plain with
            {
                Hair = new HairPiece(HairStyle.Buzz, Color.black, FacialHair.Beard),
                Headwear = new HeadwearPiece(HeadwearStyle.Cap, Color.red, Color.black),
                Shirt = new ShirtPiece(ShirtStyle.Hoodie, Color.gray, Color.black),
                Legwear = new LegwearPiece(LegwearStyle.Jeans, Color.blue),
                Shoes = new ShoesPiece(ShoeStyle.Trainers, Color.white, Color.white),
            },
            ["leather jacket, backwards cap, shades"] = plain with
            {
                Headwear = new HeadwearPiece(HeadwearStyle.BackwardsCap, Color.black, Color.black),
                Glasses = new GlassesPiece(GlassesStyle.Shades, Color.black, Color.black),
                Jacket = new JacketPiece(JacketStyle.Leather, Color.black, Open: false),
                Shoes = new ShoesPiece(ShoeStyle.Boots, Color.black, Color.black),
            },
            ["casual jacket, shorts, curls, moustache"] = plain with
            {
                Hair = new HairPiece(HairStyle.Curly, Color.black, FacialHair.Moustache),
                Shirt = new ShirtPiece(ShirtStyle.LongSleeve, Color.green, Color.white),
                Jacket = new JacketPiece(JacketStyle.Casual, Color.yellow),
                Legwear = new LegwearPiece(LegwearStyle.Shorts, Color.gray),
            },
            ["skirt, long hair, beanie"] = plain with
            {
                Body = plain.Body with { Figure = 1f, Height = 1.65f, Build = 0.85f },
                Hair = new HairPiece(HairStyle.Long, Color.yellow),
                Headwear = new HeadwearPiece(HeadwearStyle.Beanie, Color.magenta, Color.black),
                Legwear = new LegwearPiece(LegwearStyle.Skirt, Color.red, Color.black),
            },
            ["ponytail, bandana, heavy build"] = plain with
            {
                Body = plain.Body with { Build = 1.3f, Shoulders = 1.15f, HeadSize = 1.1f },
                Hair = new HairPiece(HairStyle.Ponytail, Color.black),
                Headwear = new HeadwearPiece(HeadwearStyle.Bandana, Color.blue, Color.black),
            },
            ["bun, side part, slight build"] = plain with
            {
                Body = plain.Body with { Build = 0.8f, Shoulders = 0.9f, HeadSize = 0.9f, Figure = 0.7f },
                Hair = new HairPiece(HairStyle.Bun, Color.gray),
            },
            ["side part, gloves"] = plain with
            {
                Hair = new HairPiece(HairStyle.SidePart, Color.black),
                Gloves = new GlovesPiece(Color.black),
            },
        };
        return table;
    }

    /// <summary>
    /// Runs lazily: the coarse mesh is built only once the caller has finished with the near one,
    /// so a failed assertion on the near mesh ends the test before the far one exists.
    /// </summary>
    private static IEnumerable<(string detail, Mesh mesh)> Both(string name)
    {
        yield return ("near", CharacterMesh.Build(LookTable[name]));
        yield return ("far", CharacterMesh.Build(LookTable[name], coarse: true));
    }

    /// <summary>
    /// Snaps a position to a grid of 0.01 mm so that it can be a dictionary key: X = 0.25 becomes
    /// 25000. Float noise well below that step mostly vanishes, though two points on either side of
    /// a rounding border still get different keys.
    /// </summary>
    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_piece_of_the_body_is_closed_and_turned_outward(string name)
    {
        foreach (var (detail, mesh) in Both(name))
        {
            // Vertices at one place are one point: a flat cap's rim repeats the tube's last ring.
            var ids = new Dictionary<(long, long, long), int>();
            // Numbers the distinct positions in order of first sight. The count is read before the
            // new key goes in, so positions A, B, A become 0, 1, 0.
            var weld = mesh.vertices.Select(v => ids.TryGetValue(Key(v), out var id) ? id : ids[Key(v)] = ids.Count).ToArray();
            var edges = new Dictionary<(int, int), int>();
            var t = mesh.triangles;
            for (var i = 0; i < t.Length; i += 3)
                for (var k = 0; k < 3; k++)
                {
                    // The remainder wraps the third corner back to the first, so corners a, b, c
                    // give the directed edges a-b, b-c and c-a.
                    var e = (weld[t[i + k]], weld[t[i + (k + 1) % 3]]);
                    edges[e] = edges.GetValueOrDefault(e) + 1;
                }
            // On a closed surface the neighbour runs along a shared edge the opposite way, so each
            // directed edge must occur as often as its reverse. Comparing counts instead of asking
            // for exactly one lets two shells touch along the same edge, 2 against 2. One missing
            // triangle leaves three edges unmatched, and a triangle with two welded corners
            // cancels itself out.
            var open = edges.Count(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) != e.Value);
            Assert.True(open == 0, $"{name} ({detail}): {open} edges without a matching edge the other way");

            // Every triangle faces the way its corners' normals say. The edge of a thin plate stands across the
            // plate, so its corners' normals lie nearly in its plane; only a piece turned inside out points against them.
            var v = mesh.vertices;
            var n = mesh.normals;
            var worst = 1f;
            for (var i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // The cross product is twice the triangle's area long, so this skips slivers below
                // about 5e-8 square metres. Normalizing a zero vector would give NaN, which
                // MathF.Min passes on, and the assertion below would then fail.
                if (face.LengthSquared() < 1e-14f) continue;
                // Cosine between the winding's direction and the summed corner normals: 1 when
                // they agree, 0 when edge-on, -1 when inside out. The limit of -0.3 lets a
                // triangle lean to about 107 degrees from its normals.
                worst = MathF.Min(worst, Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(n[t[i]] + n[t[i + 1]] + n[t[i + 2]])));
            }
            Assert.True(worst > -0.3f, $"{name} ({detail}): a triangle faces against its normals ({worst:0.00})");
            Assert.All(n, x => Assert.InRange(x.Length(), 0.999f, 1.001f));
        }
    }

    /// <summary>
    /// Fixed ranges for the body at rest, shared by the whole table: the look with a Height of 1.65
    /// must clear the same 1.72 floor as the others. The X ranges mirror each other, while Z
    /// reaches further forward than back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void The_body_stands_on_its_soles_within_a_person_s_height_and_reach(string name)
    {
        foreach (var (detail, mesh) in Both(name))
        {
            var b = mesh.bounds;
            Assert.InRange(b.min.Y, -0.005f, 0.012f);
            Assert.InRange(b.max.Y, 1.72f, 1.92f);
            Assert.InRange(b.min.X, -0.33f, -0.22f);
            Assert.InRange(b.max.X, 0.22f, 0.33f);
            Assert.InRange(b.min.Z, -0.22f, -0.08f);
            Assert.InRange(b.max.Z, 0.16f, 0.28f);

            // Enclosed volume, by the divergence theorem over the outward triangles: a person's, with the layers
            // of clothes and the overlaps at the joints counted again.
            var v = mesh.vertices;
            var t = mesh.triangles;
            var volume = 0f;
            // Adds the signed volume of the tetrahedron between the origin and each triangle;
            // corners at 1 on the three axes give 1/6. On a closed surface the parts outside the
            // body cancel, and inward winding would make the sum negative and fail the lower
            // limit.
            for (var i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            Assert.InRange(volume, 0.05f, 0.2f);
        }
    }

    /// <summary>How far from its joint, at rest, any vertex following each bone may lie.</summary>
    private static readonly Dictionary<HumanBodyBones, float> Reach = new()
    {
        [Hips] = 0.4f, [Spine] = 0.3f, [Chest] = 0.36f, [Neck] = 0.15f, [Head] = 0.28f,
        [LeftUpperArm] = 0.34f, [RightUpperArm] = 0.34f, [LeftLowerArm] = 0.3f, [RightLowerArm] = 0.3f,
        [LeftHand] = 0.2f, [RightHand] = 0.2f, [LeftUpperLeg] = 0.55f, [RightUpperLeg] = 0.55f,
        [LeftLowerLeg] = 0.48f, [RightLowerLeg] = 0.48f, [LeftFoot] = 0.22f, [RightFoot] = 0.22f,
    };

    /// <summary>
    /// Checks the skinning against the rest pose. The final loop adds a joint's own X to its bone
    /// bounds, which are relative to that joint, and lets a left limb pass the middle by less than
    /// 2 cm: a joint at -0.10 with bounds up to 0.09 ends at -0.01 and passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_vertex_follows_bones_of_the_rig_and_lies_by_its_bone(string name)
    {
        foreach (var (detail, mesh) in Both(name))
        {
            Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
            Assert.Equal(RigPose.BoneCount, mesh.bindposes.Length);
            for (var i = 0; i < mesh.vertexCount; i++)
            {
                var w = mesh.boneWeights[i];
                Assert.InRange(w.boneIndex0, 0, RigPose.BoneCount - 1);
                Assert.InRange(w.boneIndex1, 0, RigPose.BoneCount - 1);
                Assert.InRange(w.weight0, 0f, 1f);
                // Picks the bone with the larger share, taking the second weight as the remainder
                // of the first: 0.7 picks the first bone, 0.3 the second, and an even 0.5 the
                // first.
                var bone = (HumanBodyBones)(w.weight0 >= 0.5f ? w.boneIndex0 : w.boneIndex1);
                var distance = Vector3.Distance(mesh.vertices[i], HumanoidRig.RestPosition(bone));
                // The lookup throws for a bone without an entry in Reach, so a new bone with
                // vertices on it needs its distance added there.
                Assert.True(distance < Reach[bone], $"{name} ({detail}): vertex {i} is {distance:0.00} m from the {bone} joint");
            }
            // Arms and legs hang off their own side.
            foreach (var bone in new[] { LeftUpperArm, LeftLowerArm, LeftHand, LeftUpperLeg, LeftLowerLeg, LeftFoot })
                Assert.True(mesh.BoneBounds()[(int)bone].max.X + HumanoidRig.RestPosition(bone).X < 0.02f, $"{bone} crosses to the right");
        }
    }

    /// <summary>
    /// The index array holds three entries per triangle, hence the division. The far limit is
    /// relative to the same look: 6000 near triangles allow fewer than 2700 far ones.
    /// </summary>
    [Fact]
    public void A_far_body_has_well_under_half_the_triangles_of_a_near_one_and_both_stay_cheap()
    {
        foreach (var look in LookTable.Values)
        {
            var near = CharacterMesh.Build(look).triangles.Length / 3;
            var far = CharacterMesh.Build(look, coarse: true).triangles.Length / 3;
            Assert.InRange(near, 3000, 9000);
            Assert.True(far < near * 0.45f, $"far {far} triangles, near {near}");
        }
    }

    [Fact]
    public void A_look_s_colours_are_painted_on_its_body()
    {
        var hero = CharacterMesh.Build(CharacterLooks.Hero);
        var look = CharacterLooks.Hero;
        // Looks for the exact colours, so shading mixed into the vertex colours would fail here.
        // Gloves and headwear are optional pieces, and this relies on the hero wearing both.
        foreach (var c in new[] { look.Shirt.Color, look.Shirt.Trim, look.Legwear.Color, look.Gloves!.Value.Color, look.Headwear!.Value.Trim, look.Body.Skin })
            Assert.Contains(c, hero.colors);
        // The cowl hides the face but for the mouth and chin: no eyes under it.
        Assert.DoesNotContain(new Color(0.93f, 0.92f, 0.88f), hero.colors);
        // Control for the check above: the same colour must turn up on the plain look, or its
        // absence on the hero would prove nothing.
        Assert.Contains(new Color(0.93f, 0.92f, 0.88f), CharacterMesh.Build(CharacterLooks.Plain).colors);
    }

    [Fact]
    public void A_body_built_after_others_of_another_size_is_the_same_as_one_built_first()
    {
        // The skirt and the hero between, near and far: every list the builder keeps is filled and emptied again.
        var first = CharacterMesh.Build(LookTable["plain"]);
        CharacterMesh.Build(CharacterLooks.Hero, coarse: true);
        foreach (var look in LookTable.Values) CharacterMesh.Build(look);
        var again = CharacterMesh.Build(LookTable["plain"]);

        // Each build must hand out an array of its own. If both meshes shared one, the comparisons
        // below would set an array against itself and pass whatever it held.
        Assert.NotSame(first.vertices, again.vertices);
        Assert.Equal(first.vertices, again.vertices);
        Assert.Equal(first.normals, again.normals);
        Assert.Equal(first.colors, again.colors);
        Assert.Equal(first.triangles, again.triangles);
        Assert.Equal(first.boneWeights, again.boneWeights);
    }
}
