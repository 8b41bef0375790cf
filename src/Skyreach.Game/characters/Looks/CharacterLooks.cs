using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// The game's looks: the hero's suit, a plain passer-by, and looks drawn from a random source for civilians (casual,
/// office, jacket and skirt outfits), thugs and officers, so a crowd varies in build, skin, hair and clothes.
/// </summary>
/// <remarks>Draws use only the source they are given, so the same seed gives the same crowd.</remarks>
public static class CharacterLooks
{
    private static Color Hex(string hex) => Color.FromHex(hex);

    // Styles drawn from kept arrays: a constant list written in place is a span over static data that only optimised
    // code reads without asking the runtime for the field each time.
    private static readonly HairStyle[] FeminineHair = [HairStyle.Long, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Curly, HairStyle.SidePart];
    private static readonly HairStyle[] MasculineHair = [HairStyle.Short, HairStyle.Short, HairStyle.SidePart, HairStyle.Buzz, HairStyle.Curly, HairStyle.None];
    private static readonly HairStyle[] ThugHair = [HairStyle.Buzz, HairStyle.Short, HairStyle.None];
    private static readonly HairStyle[] OfficerHairLong = [HairStyle.Bun, HairStyle.Ponytail, HairStyle.Short];
    private static readonly HairStyle[] OfficerHairShort = [HairStyle.Short, HairStyle.Buzz];

    private static readonly Color[] Skins =
    [
        Hex("#EDCBB2"), Hex("#E6BA98"), Hex("#DDA982"), Hex("#C98F68"), Hex("#B0764F"), Hex("#8F5A3A"), Hex("#6E422A"), Hex("#523020"),
    ];

    private static readonly Color[] HairColours =
    [
        Hex("#18120F"), Hex("#2B1B12"), Hex("#4A2F1C"), Hex("#6B4426"), Hex("#8E3F1E"), Hex("#B58A4E"), Hex("#D9BE84"),
    ];

    private static readonly Color[] Greys = [Hex("#8E8A85"), Hex("#BDB8B0"), Hex("#5E5A56")];

    private static readonly Color[] Tees =
    [
        Hex("#B23A3A"), Hex("#3A7DB2"), Hex("#E0B23A"), Hex("#4E9A52"), Hex("#8A5AB2"), Hex("#E8E8E2"), Hex("#3A3A3A"),
        Hex("#E07A3A"), Hex("#2F8F8A"), Hex("#C2557E"), Hex("#6F8FAF"), Hex("#9AA05A"),
    ];

    private static readonly Color[] OfficeShirts = [Hex("#F2F2EE"), Hex("#C9DCEF"), Hex("#E9D6DA"), Hex("#DDE6D2"), Hex("#F0E8D8")];
    private static readonly Color[] Ties = [Hex("#7A1F2B"), Hex("#1F2F5A"), Hex("#2E4A2E"), Hex("#4A4A52"), Hex("#8A6A1F")];
    private static readonly Color[] Suits = [Hex("#232A3A"), Hex("#3A3D42"), Hex("#5A5E66"), Hex("#2B2420"), Hex("#6E6250")];
    private static readonly Color[] Jackets = [Hex("#4F5A3A"), Hex("#8A6A45"), Hex("#3E5F8A"), Hex("#9A3030"), Hex("#26282C"), Hex("#6A6F75")];
    private static readonly Color[] Jeans = [Hex("#2E4468"), Hex("#3E5A86"), Hex("#24324A"), Hex("#5C6F8E"), Hex("#2A2A30")];
    private static readonly Color[] Trousers = [Hex("#1E2330"), Hex("#5A4A3A"), Hex("#B5A27E"), Hex("#4A4D52"), Hex("#2A2A2A"), Hex("#6B5B4B")];
    private static readonly Color[] Skirts = [Hex("#2A2F45"), Hex("#8A2A3A"), Hex("#2F5A4A"), Hex("#C7A24A"), Hex("#3A3A3A"), Hex("#7A5A8A")];
    private static readonly Color[] DarkClothes = [Hex("#1C1C1F"), Hex("#2A2D33"), Hex("#3B1E1E"), Hex("#1F2E24"), Hex("#2A2A3E"), Hex("#4A4A4A")];
    private static readonly Color[] Leathers = [Hex("#141414"), Hex("#3A2418"), Hex("#2A1A14")];
    private static readonly Color[] Bandanas = [Hex("#9E1B1B"), Hex("#1B2E6E"), Hex("#141414")];

    private static readonly Color Navy = Hex("#1C2740");
    private static readonly Color Black = Hex("#101012");
    private static readonly Color White = Hex("#EDEDE8");

    /// <summary>A passer-by in a blue T-shirt and dark trousers: the look of a rig nobody dressed.</summary>
    public static readonly CharacterLook Plain = new()
    {
        Body = BodyShape.Average,
        Hair = new HairPiece(HairStyle.Short, Hex("#3A2618")),
        Shirt = new ShirtPiece(ShirtStyle.TShirt, new Color(0.16f, 0.33f, 0.66f), new Color(0.12f, 0.25f, 0.5f)),
        Legwear = new LegwearPiece(LegwearStyle.Trousers, new Color(0.17f, 0.18f, 0.23f)),
        Shoes = new ShoesPiece(ShoeStyle.Shoes, new Color(0.09f, 0.08f, 0.07f), new Color(0.05f, 0.05f, 0.05f)),
    };

    /// <summary>
    /// The hero: a close-fitting teal suit with a navy lower half, an orange chevron sweeping over the shoulders and
    /// down the limbs, a rising-chevron emblem on the chest, orange gauntlets and calf boots, and a teal cowl with
    /// pale lenses that leaves the mouth and chin bare.
    /// </summary>
    public static readonly CharacterLook Hero = new()
    {
        Body = new BodyShape(1.8f, 1.08f, 1.12f, 0f, 0.98f, Hex("#D6A27C")),
        Hair = HairPiece.Bald,
        Headwear = new HeadwearPiece(HeadwearStyle.Cowl, Hex("#0F6878"), Hex("#EEF3F0")),
        Shirt = new ShirtPiece(ShirtStyle.Suit, Hex("#0F6878"), Hex("#F08A1C"), Mark: ChestMark.Emblem, MarkColor: Hex("#F08A1C")),
        Legwear = new LegwearPiece(LegwearStyle.Suit, Hex("#17233E"), Belt: Hex("#D98E26")),
        Gloves = new GlovesPiece(Hex("#F08A1C"), Gauntlets: true),
        Shoes = new ShoesPiece(ShoeStyle.HighBoots, Hex("#F08A1C"), Hex("#17233E")),
    };

    /// <summary>A look of that kind drawn from the current engine's random source.</summary>
    public static CharacterLook Draw(LookKind kind) => Draw(kind, EngineLoop.Require().Random);

    public static CharacterLook Draw(LookKind kind, RandomSource random) => kind switch
    {
        LookKind.Thug => Thug(random),
        LookKind.Officer => Officer(random),
        LookKind.Hero => Hero,
        _ => Civilian(random),
    };

    /// <summary>A passer-by in one of four outfits: casual, office, a jacket over a top, or a skirt.</summary>
    public static CharacterLook Civilian(RandomSource random)
    {
        var outfit = random.Range(0, 4);
        var feminine = outfit == 3 || random.Value01() < 0.35f;
        var body = DrawBody(random, feminine, 0.82f, 1.28f);
        var hair = DrawHair(random, feminine, body);
        GlassesPiece? glasses = random.Value01() < 0.15f ? new GlassesPiece(GlassesStyle.Frames, Hex("#2A2622"), Hex("#A9BCC8")) : null;
        var look = outfit switch
        {
            0 => new CharacterLook
            {
                Body = body,
                Shirt = Top(random, random.Value01() < 0.7f ? ShirtStyle.TShirt : ShirtStyle.LongSleeve, Tees),
                Legwear = random.Value01() < 0.2f
                    ? new LegwearPiece(LegwearStyle.Shorts, Pick(random, Trousers))
                    : new LegwearPiece(random.Value01() < 0.6f ? LegwearStyle.Jeans : LegwearStyle.Trousers, Pick(random, random.Value01() < 0.6f ? Jeans : Trousers)),
                Shoes = Trainers(random),
            },
            1 => Office(random, body),
            2 => new CharacterLook
            {
                Body = body,
                Shirt = Top(random, random.Value01() < 0.5f ? ShirtStyle.TShirt : ShirtStyle.LongSleeve, Tees),
                Jacket = new JacketPiece(random.Value01() < 0.3f ? JacketStyle.Leather : JacketStyle.Casual,
                    Pick(random, Jackets), Open: random.Value01() < 0.7f),
                Legwear = new LegwearPiece(LegwearStyle.Jeans, Pick(random, Jeans)),
                Shoes = random.Value01() < 0.5f ? Trainers(random) : new ShoesPiece(ShoeStyle.Boots, Jitter(random, Hex("#5A3A22"), 0.15f), Hex("#2A1E16")),
            },
            _ => new CharacterLook
            {
                Body = body,
                Shirt = Top(random, random.Value01() < 0.6f ? ShirtStyle.TShirt : ShirtStyle.LongSleeve, Tees),
                Legwear = new LegwearPiece(LegwearStyle.Skirt, Pick(random, Skirts), random.Value01() < 0.4f ? Black : null),
                Shoes = random.Value01() < 0.5f
                    ? new ShoesPiece(ShoeStyle.Shoes, Pick(random, [Black, Hex("#7A2A2A"), Hex("#5A3A22")]), Black)
                    : new ShoesPiece(ShoeStyle.Boots, Pick(random, [Black, Hex("#5A3A22")]), Black),
            },
        };
        return look with { Hair = hair, Glasses = glasses };
    }

    private static CharacterLook Office(RandomSource random, BodyShape body)
    {
        var suit = Pick(random, Suits);
        var blazer = random.Value01() < 0.55f;
        return new CharacterLook
        {
            Body = body,
            Shirt = new ShirtPiece(ShirtStyle.Collared, Pick(random, OfficeShirts), White, random.Value01() < 0.6f ? Pick(random, Ties) : null),
            Jacket = blazer ? new JacketPiece(JacketStyle.Blazer, suit) : null,
            Legwear = new LegwearPiece(LegwearStyle.Trousers, blazer ? suit : Pick(random, Trousers), Pick(random, [Black, Hex("#4A2E1E")])),
            Shoes = new ShoesPiece(ShoeStyle.Shoes, Pick(random, [Black, Hex("#4A2E1E"), Hex("#2A1A12")]), Black),
        };
    }

    /// <summary>A thug: a dark hoodie, or a leather jacket over a dark T-shirt; often a cap, beanie or bandana; sometimes shades.</summary>
    public static CharacterLook Thug(RandomSource random)
    {
        var body = DrawBody(random, false, 0.95f, 1.3f);
        body = body with { Shoulders = random.Range(1f, 1.12f) };
        var dark = Pick(random, DarkClothes);
        var hoodie = random.Value01() < 0.5f;
        var hatRoll = random.Value01();
        HeadwearPiece? hat = hatRoll switch
        {
            < 0.2f => new HeadwearPiece(HeadwearStyle.Cap, Pick(random, DarkClothes), Black),
            < 0.4f => new HeadwearPiece(HeadwearStyle.BackwardsCap, Pick(random, [Hex("#9E1B1B"), Black, Hex("#1B2E6E")]), Black),
            < 0.6f => new HeadwearPiece(HeadwearStyle.Beanie, Pick(random, DarkClothes), Black),
            < 0.85f => new HeadwearPiece(HeadwearStyle.Bandana, Pick(random, Bandanas), Black),
            _ => null,
        };
        var face = random.Value01() switch { < 0.25f => FacialHair.Beard, < 0.4f => FacialHair.Moustache, _ => FacialHair.None };
        return new CharacterLook
        {
            Body = body,
            Hair = new HairPiece(Pick(random, ThugHair), Pick(random, HairColours.AsSpan(0, 4)), face),
            Headwear = hat,
            Glasses = random.Value01() < 0.3f ? new GlassesPiece(GlassesStyle.Shades, Black, Hex("#15181C")) : null,
            Shirt = hoodie
                ? new ShirtPiece(ShirtStyle.Hoodie, dark, Shade(dark, 0.8f))
                : new ShirtPiece(ShirtStyle.TShirt, Pick(random, DarkClothes), Black),
            Jacket = hoodie ? null : new JacketPiece(JacketStyle.Leather, Pick(random, Leathers)),
            Legwear = new LegwearPiece(random.Value01() < 0.6f ? LegwearStyle.Jeans : LegwearStyle.Trousers,
                Pick(random, [Hex("#1E2433"), Hex("#24324A"), Black, Hex("#3A3A30")])),
            Shoes = random.Value01() < 0.6f
                ? new ShoesPiece(ShoeStyle.Trainers, Pick(random, [White, Black, Hex("#9E1B1B")]), Pick(random, [White, Black]))
                : new ShoesPiece(ShoeStyle.Boots, Black, Black),
        };
    }

    /// <summary>A police officer on foot: light blue uniform shirt with badge, pockets and shoulder straps, navy trousers, belt, peaked cap.</summary>
    public static CharacterLook Officer(RandomSource random)
    {
        var feminine = random.Value01() < 0.3f;
        var body = DrawBody(random, feminine, 0.88f, 1.22f);
        var hair = feminine
            ? new HairPiece(Pick(random, OfficerHairLong), Pick(random, HairColours))
            : new HairPiece(Pick(random, OfficerHairShort), Pick(random, HairColours), random.Value01() < 0.2f ? FacialHair.Moustache : FacialHair.None);
        return new CharacterLook
        {
            Body = body,
            Hair = hair,
            Headwear = new HeadwearPiece(HeadwearStyle.PeakedCap, Navy, Black),
            Glasses = random.Value01() < 0.2f ? new GlassesPiece(GlassesStyle.Shades, Black, Hex("#1A1E24")) : null,
            Shirt = new ShirtPiece(ShirtStyle.Uniform, Jitter(random, Hex("#9DBAD8"), 0.03f), Navy,
                random.Value01() < 0.5f ? Navy : null, ChestMark.Badge, Hex("#D9B44A")),
            Legwear = new LegwearPiece(LegwearStyle.Trousers, Navy, Black),
            Shoes = new ShoesPiece(ShoeStyle.Shoes, Black, Black),
        };
    }

    private static BodyShape DrawBody(RandomSource random, bool feminine, float minBuild, float maxBuild)
    {
        // Two draws averaged: most people near the middle, a few at either end.
        float Middle(float a, float b) => (random.Range(a, b) + random.Range(a, b)) * 0.5f;
        var height = feminine ? Middle(1.6f, 1.8f) : Middle(1.68f, 1.94f);
        var skin = Jitter(random, Pick(random, Skins), 0.04f);
        return new BodyShape(
            height,
            Middle(minBuild, maxBuild),
            feminine ? random.Range(0.9f, 1f) : random.Range(0.96f, 1.1f),
            feminine ? random.Range(0.65f, 1f) : random.Range(0f, 0.2f),
            random.Range(0.94f, 1.06f),
            skin);
    }

    private static HairPiece DrawHair(RandomSource random, bool feminine, BodyShape body)
    {
        var grey = random.Value01() < 0.12f;
        var colour = grey ? Pick(random, Greys) : Pick(random, HairColours);
        if (feminine)
            return new HairPiece(Pick(random, FeminineHair), colour);
        var style = Pick(random, MasculineHair);
        // Curls are drawn for darker skins more often, baldness more often with grey hair.
        if (style == HairStyle.Curly && body.Skin.r > 0.85f && random.Value01() < 0.5f) style = HairStyle.Short;
        if (grey && random.Value01() < 0.3f) style = HairStyle.None;
        var face = random.Value01() switch { < 0.12f => FacialHair.Beard, < 0.2f => FacialHair.Moustache, _ => FacialHair.None };
        return new HairPiece(style, colour, face);
    }

    private static ShirtPiece Top(RandomSource random, ShirtStyle style, Color[] palette)
    {
        var c = Jitter(random, Pick(random, palette), 0.05f);
        return new ShirtPiece(style, c, random.Value01() < 0.5f ? Shade(c, 0.8f) : White);
    }

    private static ShoesPiece Trainers(RandomSource random) =>
        new(ShoeStyle.Trainers, Pick(random, [White, Hex("#2A2A2E"), Hex("#B23A3A"), Hex("#3A6AB2"), Hex("#8A8F95")]),
            Pick(random, [White, Hex("#E8E2D0"), Black]));

    // A span, so a palette written in place is built on the stack: a pooled person draws its look again on every reuse.
    private static T Pick<T>(RandomSource random, ReadOnlySpan<T> items) => items[random.Range(0, items.Length)];

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);

    private static Color Jitter(RandomSource random, Color c, float amount)
    {
        var k = 1f + random.Range(-amount, amount);
        return Shade(c, k);
    }
}
