/*
 * Checks the looks characters are given, from the random draw to the finished body. The first
 * tests draw looks straight from a seeded source and check repeatability, allocation and the style
 * of each kind. Others spoil or swap single pieces of the plain look and compare the result by
 * value, also through CharacterMesh. The last ones place people in a headless host, step it, and
 * measure the skinned mesh or the fallen ragdoll.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Characters;

public class CharacterLookTests
{
    /// <summary>
    /// Each call starts its own source, so kind, seed and count alone decide the result. ToList
    /// runs the draws once; a lazy sequence would draw new looks from the advanced source each time
    /// it was read.
    /// </summary>
    private static List<CharacterLook> Draw(LookKind kind, int seed, int count)
    {
        var random = new RandomSource(seed);
        return Enumerable.Range(0, count).Select(_ => CharacterLooks.Draw(kind, random)).ToList();
    }

    [Theory]
    [InlineData(LookKind.Civilian)]
    [InlineData(LookKind.Thug)]
    [InlineData(LookKind.Officer)]
    public void The_same_seed_draws_the_same_looks_and_another_seed_others(LookKind kind)
    {
        // The lists are compared element by element, so the order of the draws counts too. At
        // least 26 of the 30 looks must differ, which a source stuck on a few values would fail.
        var first = Draw(kind, 17, 30);

        Assert.Equal(first, Draw(kind, 17, 30));
        Assert.NotEqual(first, Draw(kind, 18, 30));
        Assert.True(first.Distinct().Count() > 25, "looks repeat");
    }

    [Theory]
    [InlineData(LookKind.Civilian)]
    [InlineData(LookKind.Thug)]
    [InlineData(LookKind.Officer)]
    public void Drawing_a_look_allocates_nothing_for_a_pooled_person_draws_one_at_every_reuse(LookKind kind)
    {
        var random = new RandomSource(5);
        var looks = new CharacterLook[64];
        // A first round outside the measurement takes the one-time costs, such as static set-up,
        // so that only the repeated draws are counted.
        for (var i = 0; i < looks.Length; i++) looks[i] = CharacterLooks.Draw(kind, random);

        var allocated = Allocations.Quietest(() =>
        {
            // This counter covers the current thread only, so work on other threads does not
            // disturb the zero expected below.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < looks.Length; i++) looks[i] = CharacterLooks.Draw(kind, random);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        Assert.True(looks.Distinct().Count() > 50, "looks repeat");
    }

    [Fact]
    public void People_placed_by_the_engine_s_seed_look_the_same_on_every_run_of_that_seed()
    {
        // Each call builds and disposes its own host, so nothing but the seed carries over from
        // one crowd to the next. No look is passed to Create, which leaves the choice to the
        // engine's seed.
        static List<CharacterLook> Crowd(int seed)
        {
            using var host = new HeadlessHost(seed: seed, frameTime: 0.02f);
            var looks = new List<CharacterLook>();
            for (var i = 0; i < 6; i++)
                looks.Add(PersonTemplate.Create($"P{i}", new Vector3(i * 2f, 0f, 0f), 0f).GetComponent<HumanoidRig>()!.look);
            return looks;
        }

        Assert.Equal(Crowd(3), Crowd(3));
        Assert.NotEqual(Crowd(3), Crowd(4));
    }

    [Fact]
    public void A_crowd_of_civilians_varies_in_build_skin_hair_and_clothes_within_sane_ranges()
    {
        var crowd = Draw(LookKind.Civilian, 5, 60);

        foreach (var look in crowd) look.Validate();
        // The two ranges test spread as well as limits: somebody must be 1.72 m or shorter and
        // somebody 1.8 m or taller, with nobody outside 1.55 to 1.95 m.
        Assert.InRange(crowd.Min(l => l.Body.Height), 1.55f, 1.72f);
        Assert.InRange(crowd.Max(l => l.Body.Height), 1.8f, 1.95f);
        Assert.True(crowd.Max(l => l.Body.Build) - crowd.Min(l => l.Body.Build) > 0.2f);
        Assert.True(crowd.Select(l => l.Body.Skin).Distinct().Count() >= 20);
        // Red is rounded to tenths, so 0.58 and 0.62 count as one tone; twenty skins that differ
        // only slightly pass the line above but fail here.
        Assert.True(crowd.Select(l => Math.Round(l.Body.Skin.r, 1)).Distinct().Count() >= 4, "skin tones cluster");
        Assert.True(crowd.Select(l => l.Hair.Style).Distinct().Count() >= 5);
        Assert.True(crowd.Select(l => l.Hair.Color).Distinct().Count() >= 5);
        Assert.True(crowd.Select(l => l.Shirt.Style).Distinct().Count() >= 3);
        Assert.True(crowd.Select(l => l.Shirt.Color).Distinct().Count() >= 20);
        Assert.True(crowd.Select(l => l.Legwear.Style).Distinct().Count() >= 4);
        Assert.Contains(crowd, l => l.Jacket?.Style == JacketStyle.Blazer);
        Assert.Contains(crowd, l => l.Jacket is { Style: JacketStyle.Casual or JacketStyle.Leather });
        Assert.Contains(crowd, l => l.Shirt.Tie is not null);
        Assert.Contains(crowd, l => l.Glasses is not null);
        // Civilians carry no uniform, suit or mask.
        Assert.DoesNotContain(crowd, l => l.Shirt.Style is ShirtStyle.Uniform or ShirtStyle.Suit || l.Shirt.Mark != ChestMark.None);
        Assert.DoesNotContain(crowd, l => l.Headwear is not null);
    }

    [Fact]
    public void Thugs_wear_dark_hoodies_or_leather_and_often_cover_their_heads()
    {
        var thugs = Draw(LookKind.Thug, 9, 40);

        foreach (var t in thugs)
        {
            Assert.True(t.Shirt.Style == ShirtStyle.Hoodie || t.Jacket?.Style == JacketStyle.Leather, "neither hoodie nor leather");
            // The outermost garment is judged: the jacket if there is one, else the shirt. The sum
            // of the channels must stay below 0.9, so a grey of 0.25 passes with 0.75 and one of
            // 0.4 fails with 1.2.
            var top = t.Jacket?.Color ?? t.Shirt.Color;
            Assert.True(top.r + top.g + top.b < 0.9f, $"a light top {top}");
        }
        // At least half of the 40 must wear one of these; the upper bound is simply the whole
        // group.
        Assert.InRange(thugs.Count(t => t.Headwear is { Style: HeadwearStyle.Cap or HeadwearStyle.BackwardsCap or HeadwearStyle.Bandana or HeadwearStyle.Beanie }), 20, 40);
        Assert.Contains(thugs, t => t.Glasses?.Style == GlassesStyle.Shades);
    }

    [Fact]
    public void Officers_are_in_uniform_with_badge_belt_and_peaked_cap()
    {
        // Every officer drawn must meet all of these, unlike the civilians, where one example of a
        // garment is enough.
        foreach (var o in Draw(LookKind.Officer, 2, 20))
        {
            Assert.Equal(ShirtStyle.Uniform, o.Shirt.Style);
            Assert.Equal(ChestMark.Badge, o.Shirt.Mark);
            Assert.Equal(HeadwearStyle.PeakedCap, o.Headwear!.Value.Style);
            Assert.NotNull(o.Legwear.Belt);
            Assert.Equal(LegwearStyle.Trousers, o.Legwear.Style);
            Assert.Null(o.Jacket);
        }
    }

    [Fact]
    public void The_hero_wears_his_suit_with_emblem_gloves_boots_and_cowl()
    {
        var hero = CharacterLooks.Hero;

        Assert.Equal(ShirtStyle.Suit, hero.Shirt.Style);
        Assert.Equal(ChestMark.Emblem, hero.Shirt.Mark);
        // The trim and the legs must stand out from the shirt, or the suit would be of one colour.
        Assert.NotEqual(hero.Shirt.Color, hero.Shirt.Trim);
        Assert.NotEqual(hero.Shirt.Color, hero.Legwear.Color);
        Assert.Equal(LegwearStyle.Suit, hero.Legwear.Style);
        Assert.True(hero.Gloves!.Value.Gauntlets);
        Assert.Equal(ShoeStyle.HighBoots, hero.Shoes.Style);
        Assert.Equal(HeadwearStyle.Cowl, hero.Headwear!.Value.Style);
        // Drawing the hero kind must give the fixed hero look and not a random one.
        Assert.Equal(hero, CharacterLooks.Draw(LookKind.Hero, new RandomSource(1)));
    }

    /// <summary>
    /// Each entry pairs a word the error message must contain with a function that spoils one value
    /// of a valid look. Height is tried above, below and as NaN, which compares false with every
    /// limit and so slips through a check that only asks whether a value is too small or too large.
    /// </summary>
    public static TheoryData<string, Func<CharacterLook, CharacterLook>> OutOfRange => new()
    {
        { "height", l => l with { Body = l.Body with { Height = 2.3f } } },
        { "height", l => l with { Body = l.Body with { Height = 1.2f } } },
        { "build", l => l with { Body = l.Body with { Build = 0.5f } } },
        { "shoulders", l => l with { Body = l.Body with { Shoulders = 1.4f } } },
        { "figure", l => l with { Body = l.Body with { Figure = -0.1f } } },
        { "head size", l => l with { Body = l.Body with { HeadSize = 1.3f } } },
        { "height", l => l with { Body = l.Body with { Height = float.NaN } } },
        { "skin", l => l with { Body = l.Body with { Skin = new Color(1.2f, 0.5f, 0.5f) } } },
        { "shirt", l => l with { Shirt = l.Shirt with { Color = new Color(0.5f, -0.1f, 0.5f) } } },
        { "belt", l => l with { Legwear = l.Legwear with { Belt = new Color(0.5f, 0.5f, 2f) } } },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_look_out_of_range_is_refused_by_name(string what, Func<CharacterLook, CharacterLook> spoil)
    {
        // The plain look is valid, so the one spoiled value is what causes the refusal.
        var bad = spoil(CharacterLooks.Plain);

        // ThrowsAny also accepts derived types, such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(bad.Validate);
        Assert.Contains(what, e.Message);
        // Building a mesh must refuse the same look, so a caller who skips Validate gets no
        // malformed body.
        Assert.ThrowsAny<ArgumentException>(() => CharacterMesh.Build(bad));
    }

    [Fact]
    public void A_shop_swaps_one_piece_and_the_rest_of_the_look_stays()
    {
        var before = CharacterLooks.Plain;
        var jacket = new JacketPiece(JacketStyle.Leather, Color.black);

        // The with expression makes a changed copy, so the look before the swap is still there to
        // compare with.
        var after = before with { Jacket = jacket };

        Assert.Equal(before with { Jacket = jacket }, after);
        Assert.NotEqual(before, after);
        Assert.Equal(before.Shirt, after.Shirt);
        // Taking the jacket off again must give back an equal look, which shows that the swap
        // touched nothing else.
        Assert.Equal(before, after with { Jacket = null });
        var colours = CharacterMesh.Build(after).colors;
        Assert.Contains(Color.black, colours);
        // The plain look has no black of its own, so the black found above can only come from the
        // jacket.
        Assert.DoesNotContain(Color.black, CharacterMesh.Build(before).colors);
    }

    [Theory]
    [InlineData(1.62f)]
    [InlineData(1.8f)]
    [InlineData(1.93f)]
    public void A_person_stands_as_tall_as_the_look_says_with_the_feet_on_the_ground(float height)
    {
        using var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        // Ground to stand on: a person's motor finds none in the air and tucks the legs up for a fall.
        Scenery.Box("Floor", new Vector3(3f, -0.5f, 0f), new Vector3(20f, 1f, 20f), 0);
        var look = CharacterLooks.Plain with { Body = CharacterLooks.Plain.Body with { Height = height } };
        var person = PersonTemplate.Create("Tall", new Vector3(3f, 0f, 0f), 0f, look: look);
        // A kinematic body is not moved by gravity or contacts, so the measured height is that of
        // the pose.
        person.GetComponent<Skyreach.Platform.Physics.Rigidbody>()!.isKinematic = true;
        host.Step(5);

        var body = person.GetComponent<SkinnedMeshRenderer>()!;
        var baked = new Vector3[body.sharedMesh!.vertexCount];
        body.BakeMesh(baked, new Vector3[baked.Length]);
        // For a height of 1.8 m the highest vertex must lie between 1.77 and 1.85 m.
        Assert.InRange(baked.Max(p => p.Y), height - 0.03f, height + 0.05f);
        Assert.InRange(baked.Min(p => p.Y), -0.03f, 0.03f);
        Assert.True(body.bounds.Contains(baked.OrderBy(p => p.Y).Last()));
    }

    [Theory]
    [InlineData(1.62f)]
    [InlineData(1.93f)]
    public void A_person_of_any_height_falls_as_one_ragdoll(float height)
    {
        using var host = new HeadlessHost(seed: 1, frameTime: 1f / 60f);
        Scenery.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), 0);
        var look = CharacterLooks.Plain with { Body = CharacterLooks.Plain.Body with { Height = height } };
        var person = PersonTemplate.Create("Faller", new Vector3(0f, 0f, 0f), 0f, look: look);
        var rig = person.GetComponent<HumanoidRig>()!;
        var hips = rig.GetBone(Skyreach.Platform.Animation.HumanBodyBones.Hips)!;
        var head = rig.GetBone(Skyreach.Platform.Animation.HumanBodyBones.Head)!;
        host.Step(5);
        // Both are measured while the person still stands, to give the fall something to be
        // compared with.
        var standing = hips.position.Y;
        var reach = Vector3.Distance(hips.position, head.position);

        // The animator goes off before the ragdoll comes on; left running, it would go on posing
        // the bones that physics should move.
        person.GetComponent<Skyreach.Platform.Animation.Animator>()!.enabled = false;
        person.GetComponent<Skyreach.Platform.Physics.Ragdoll>()!.SetActive(true);
        host.StepSeconds(3f);

        // The required drop grows with the person: 0.36 m for a height of 1.62 m and about 0.43 m
        // for 1.93 m.
        Assert.True(hips.position.Y < standing - 0.4f * height / 1.8f, $"hips at {hips.position.Y}");
        // Hips and head must stay within a fifth of their standing distance, so a body that comes
        // apart or collapses into itself fails.
        Assert.InRange(Vector3.Distance(hips.position, head.position), reach * 0.8f, reach * 1.2f);
        var body = person.GetComponent<SkinnedMeshRenderer>()!;
        Assert.True(body.bounds.Contains(head.position));
        // A body that ends up sitting or propped upright would reach higher than this.
        Assert.True(body.bounds.max.Y < 0.7f, $"the fallen body reaches {body.bounds.max.Y} m up");
    }
}
