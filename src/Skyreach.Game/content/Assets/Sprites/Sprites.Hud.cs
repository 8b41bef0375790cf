/*
 * Draws the HUD icons as coverage functions: given a point in the unit square, x to the right and
 * y downwards, each answers 1 inside its shape and 0 outside. The first read of an icon property
 * runs its Lazy, which hands the function to Make to be sampled into a texture; later reads return
 * the same sprite. Shapes are built from the primitives here and from the class's Disc, Box and
 * InsidePolygon. Taking the larger of two coverages joins them, and multiplying by one minus a
 * mask cuts a piece out.
 */
using System.Numerics;
using Skyreach.Platform.UI;

namespace Skyreach.Content.Assets;

/// <summary>The gameplay HUD's icons.</summary>
public static partial class Sprites
{
    private static readonly Lazy<Sprite> jump = new(() => Make("Jump", JumpShape));
    private static readonly Lazy<Sprite> sprint = new(() => Make("Sprint", SprintShape));
    private static readonly Lazy<Sprite> laser = new(() => Make("Laser", LaserShape));
    private static readonly Lazy<Sprite> fist = new(() => Make("Fist", FistShape));
    private static readonly Lazy<Sprite> grapple = new(() => Make("GrappleHook", GrappleShape));
    private static readonly Lazy<Sprite> weaponSwitch = new(() => Make("WeaponSwitch", SwitchShape));
    private static readonly Lazy<Sprite> car = new(() => Make("Car", CarShape));
    private static readonly Lazy<Sprite> bike = new(() => Make("Bike", BikeShape));
    private static readonly Lazy<Sprite> helicopter = new(() => Make("Helicopter", HelicopterShape));
    private static readonly Lazy<Sprite> exit = new(() => Make("Exit", ExitShape));
    private static readonly Lazy<Sprite> coin = new(() => Make("Coin", CoinShape));
    private static readonly Lazy<Sprite> heart = new(() => Make("Heart", HeartShape));
    private static readonly Lazy<Sprite> bolt = new(() => Make("Bolt", BoltShape));
    private static readonly Lazy<Sprite> arrowLeft = new(() => Make("ArrowLeft", (x, y) => Arrow(1f - x, y)));
    private static readonly Lazy<Sprite> arrowRight = new(() => Make("ArrowRight", Arrow));
    /// <summary>
    /// Up feeds 1 - y in as Arrow's x, so the tip at x = 0.84 lands at y = 0.16, near the top
    /// because y grows downwards; down passes y unchanged and lands at 0.84.
    /// </summary>
    private static readonly Lazy<Sprite> arrowUp = new(() => Make("ArrowUp", (x, y) => Arrow(1f - y, x)));
    private static readonly Lazy<Sprite> arrowDown = new(() => Make("ArrowDown", (x, y) => Arrow(y, x)));
    private static readonly Lazy<Sprite> ring = new(() => Make("Ring", (x, y) => Annulus(x, y, 0.5f, 0.5f, 0.44f, 0.04f)));

    public static Sprite JumpIcon => jump.Value;
    public static Sprite SprintIcon => sprint.Value;
    public static Sprite LaserIcon => laser.Value;
    public static Sprite FistIcon => fist.Value;
    public static Sprite GrappleHookIcon => grapple.Value;
    public static Sprite WeaponSwitchIcon => weaponSwitch.Value;
    public static Sprite CarIcon => car.Value;
    public static Sprite BikeIcon => bike.Value;
    public static Sprite HelicopterIcon => helicopter.Value;
    public static Sprite ExitIcon => exit.Value;
    public static Sprite CoinIcon => coin.Value;
    public static Sprite HeartIcon => heart.Value;
    public static Sprite BoltIcon => bolt.Value;
    public static Sprite ArrowLeftIcon => arrowLeft.Value;
    public static Sprite ArrowRightIcon => arrowRight.Value;
    public static Sprite ArrowUpIcon => arrowUp.Value;
    public static Sprite ArrowDownIcon => arrowDown.Value;

    /// <summary>A thin circle outline, for joystick bases.</summary>
    public static Sprite RingIcon => ring.Value;

    private static float Annulus(float x, float y, float cx, float cy, float r, float halfWidth) =>
        MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r) <= halfWidth ? 1f : 0f;

    /// <summary>A thick line from a to b with round ends.</summary>
    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        var p = new Vector2(x, y);
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // Projects p on the line and clamps to the ends, which is what rounds them: beyond an end
        // the nearest point is the end itself. The two ends must differ, or this is zero over zero
        // and the NaN fails the comparison below, leaving nothing drawn.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth ? 1f : 0f;
    }

    private static float Max(params float[] parts)
    {
        var m = 0f;
        foreach (var p in parts) m = MathF.Max(m, p);
        return m;
    }

    /// <summary>An arrow pointing right; the other directions swap or mirror the coordinates.</summary>
    private static float Arrow(float x, float y)
    {
        var shaft = Box(x, y, 0.18f, 0.41f, 0.56f, 0.59f);
        // t is 0 at the head's base and 1 at its tip, x = 0.84; at x = 0.67 it is 0.5 and the
        // half-height 0.15. The shaft runs on to 0.56, past the base at 0.5, so no gap opens
        // between them.
        var t = (x - 0.5f) / 0.34f;
        var head = t is >= 0f and <= 1f && MathF.Abs(y - 0.5f) <= 0.3f * (1f - t) ? 1f : 0f;
        return MathF.Max(shaft, head);
    }

    private static float Chevron(float x, float y, float tipX, float tipY, float span, float halfWidth) =>
        MathF.Max(Segment(x, y, tipX - span, tipY + span, tipX, tipY, halfWidth),
            Segment(x, y, tipX, tipY, tipX + span, tipY + span, halfWidth));

    private static float JumpShape(float x, float y) =>
        Max(Chevron(x, y, 0.5f, 0.2f, 0.22f, 0.06f), Chevron(x, y, 0.5f, 0.42f, 0.22f, 0.06f),
            Box(x, y, 0.24f, 0.74f, 0.76f, 0.82f));

    /// <summary>
    /// Two chevrons pointing right, the second 0.24 further along. They are spelled out as strokes
    /// because Chevron only points up.
    /// </summary>
    private static float SprintShape(float x, float y) =>
        Max(Segment(x, y, 0.26f, 0.26f, 0.48f, 0.5f, 0.065f), Segment(x, y, 0.48f, 0.5f, 0.26f, 0.74f, 0.065f),
            Segment(x, y, 0.5f, 0.26f, 0.72f, 0.5f, 0.065f), Segment(x, y, 0.72f, 0.5f, 0.5f, 0.74f, 0.065f));

    private static float LaserShape(float x, float y)
    {
        // An eye: two arcs meeting at the corners, with a pupil.
        var dx = (x - 0.5f) / 0.42f;
        // A parabola: the lid is 0.24 from the middle line at the centre, 0.18 at dx = 0.5 and 0
        // at the corners. Past them it goes negative and would still pass the 0.04 tolerance for a
        // little way, hence the check on dx.
        var lid = 0.24f * (1f - dx * dx);
        var outline = MathF.Abs(dx) <= 1f && MathF.Abs(MathF.Abs(y - 0.5f) - lid) <= 0.04f ? 1f : 0f;
        return MathF.Max(outline, Disc(x, y, 0.5f, 0.5f, 0.12f));
    }

    private static float FistShape(float x, float y)
    {
        var palm = Box(x, y, 0.24f, 0.36f, 0.76f, 0.78f);
        var knuckles = 0f;
        // Centres are 0.133 apart and the radius is 0.075, so neighbours overlap; the three
        // upright boxes in lines sit on the midpoints, such as 0.3665, and part them again.
        for (var i = 0; i < 4; i++) knuckles = MathF.Max(knuckles, Disc(x, y, 0.3f + i * 0.133f, 0.33f, 0.075f));
        // Dark lines between the fingers and under the thumb keep the shape readable when small.
        var lines = Max(Box(x, y, 0.357f, 0.26f, 0.376f, 0.46f), Box(x, y, 0.49f, 0.26f, 0.509f, 0.46f),
            Box(x, y, 0.623f, 0.26f, 0.642f, 0.46f), Segment(x, y, 0.22f, 0.52f, 0.6f, 0.58f, 0.02f));
        var thumb = Segment(x, y, 0.28f, 0.6f, 0.56f, 0.64f, 0.06f);
        // The thumb is joined after the cut so that the lines can't bite into it. Cut areas have
        // zero coverage, so they are transparent and show whatever is drawn behind the icon.
        return MathF.Max(MathF.Max(palm, knuckles) * (1f - lines), thumb);
    }

    private static float GrappleShape(float x, float y)
    {
        // An anchor-like hook: eye, shank, a curved foot with two barbs.
        var eye = Annulus(x, y, 0.5f, 0.17f, 0.08f, 0.035f);
        var shank = Box(x, y, 0.465f, 0.25f, 0.535f, 0.76f);
        // Only the lower half of the ring is kept; its ends are centred on x = 0.22 and 0.78 at y
        // = 0.55, which is where the barbs start.
        var foot = y >= 0.55f ? Annulus(x, y, 0.5f, 0.55f, 0.28f, 0.04f) : 0f;
        var barbL = Segment(x, y, 0.22f, 0.55f, 0.16f, 0.64f, 0.035f);
        var barbR = Segment(x, y, 0.78f, 0.55f, 0.84f, 0.64f, 0.035f);
        var bar = Box(x, y, 0.36f, 0.34f, 0.64f, 0.4f);
        return Max(eye, shank, foot, barbL, barbR, bar);
    }

    private static float SwitchShape(float x, float y)
    {
        var top = MathF.Max(Box(x, y, 0.18f, 0.3f, 0.62f, 0.38f), Triangle(x, y, 0.6f, 0.2f, 0.6f, 0.48f, 0.84f, 0.34f));
        // The top arrow turned half round about the centre: each x and y is one minus its
        // counterpart, so change both arrows together.
        var bottom = MathF.Max(Box(x, y, 0.38f, 0.62f, 0.82f, 0.7f), Triangle(x, y, 0.4f, 0.52f, 0.4f, 0.8f, 0.16f, 0.66f));
        return MathF.Max(top, bottom);
    }

    private static float CarShape(float x, float y)
    {
        var body = Box(x, y, 0.08f, 0.46f, 0.92f, 0.68f);
        var cabin = Triangle(x, y, 0.24f, 0.46f, 0.36f, 0.28f, 0.36f, 0.46f);
        var roof = Box(x, y, 0.36f, 0.28f, 0.64f, 0.46f);
        var rear = Triangle(x, y, 0.64f, 0.28f, 0.78f, 0.46f, 0.64f, 0.46f);
        var wheels = MathF.Max(Disc(x, y, 0.28f, 0.7f, 0.11f), Disc(x, y, 0.72f, 0.7f, 0.11f));
        return Max(body, cabin, roof, rear, wheels);
    }

    private static float BikeShape(float x, float y)
    {
        var wheels = MathF.Max(Annulus(x, y, 0.24f, 0.66f, 0.15f, 0.035f), Annulus(x, y, 0.76f, 0.66f, 0.15f, 0.035f));
        var frame = Max(Segment(x, y, 0.24f, 0.66f, 0.44f, 0.44f, 0.035f), Segment(x, y, 0.44f, 0.44f, 0.66f, 0.44f, 0.035f),
            Segment(x, y, 0.66f, 0.44f, 0.76f, 0.66f, 0.035f), Segment(x, y, 0.44f, 0.44f, 0.5f, 0.66f, 0.035f),
            Segment(x, y, 0.62f, 0.3f, 0.7f, 0.46f, 0.035f), Segment(x, y, 0.56f, 0.3f, 0.68f, 0.3f, 0.035f),
            Segment(x, y, 0.36f, 0.38f, 0.5f, 0.38f, 0.04f));
        return MathF.Max(wheels, frame);
    }

    private static float HelicopterShape(float x, float y)
    {
        // Dividing by the half-axes turns the ellipse into a unit circle. It reaches right to x =
        // 0.64 and up to y = 0.34, so the tail from 0.6 and the mast down to 0.36 overlap it.
        var dx = (x - 0.4f) / 0.24f;
        var dy = (y - 0.5f) / 0.16f;
        var body = dx * dx + dy * dy <= 1f ? 1f : 0f;
        var tail = Box(x, y, 0.6f, 0.44f, 0.88f, 0.5f);
        var fin = Box(x, y, 0.84f, 0.34f, 0.9f, 0.52f);
        var mast = Box(x, y, 0.37f, 0.24f, 0.43f, 0.36f);
        var rotor = Box(x, y, 0.1f, 0.2f, 0.74f, 0.25f);
        var skids = MathF.Max(Box(x, y, 0.2f, 0.76f, 0.64f, 0.8f),
            MathF.Max(Box(x, y, 0.3f, 0.64f, 0.34f, 0.78f), Box(x, y, 0.5f, 0.64f, 0.54f, 0.78f)));
        return Max(body, tail, fin, mast, rotor, skids);
    }

    private static float ExitShape(float x, float y)
    {
        // A door frame open on the right, with an arrow leaving it.
        var frame = Max(Box(x, y, 0.16f, 0.16f, 0.56f, 0.23f), Box(x, y, 0.16f, 0.77f, 0.56f, 0.84f),
            Box(x, y, 0.16f, 0.16f, 0.23f, 0.84f));
        var shaft = Box(x, y, 0.36f, 0.46f, 0.72f, 0.54f);
        var head = Triangle(x, y, 0.68f, 0.32f, 0.68f, 0.68f, 0.88f, 0.5f);
        return Max(frame, shaft, head);
    }

    private static float CoinShape(float x, float y)
    {
        var disc = Disc(x, y, 0.5f, 0.5f, 0.44f);
        var groove = Annulus(x, y, 0.5f, 0.5f, 0.33f, 0.025f);
        return disc * (1f - groove);
    }

    private static float HeartShape(float x, float y)
    {
        // The classic heart curve, y up.
        var u = (x - 0.5f) / 0.38f;
        var v = (0.55f - y) / 0.38f;
        var a = u * u + v * v - 1f;
        // With v positive the last term lets in points outside the unit circle, which raises the
        // two lobes; with v negative it pulls the sides in towards the point. On the middle line u
        // is 0, so the shape runs from v = 1, the notch at y = 0.17, to v = -1 at y = 0.93.
        return a * a * a - u * u * v * v * v <= 0f ? 1f : 0f;
    }

    /// <summary>
    /// Corners in order round the outline; InsidePolygon joins the last to the first, so the first
    /// isn't repeated.
    /// </summary>
    private static readonly Vector2[] boltOutline =
    [
        new(0.58f, 0.06f), new(0.22f, 0.56f), new(0.46f, 0.56f), new(0.38f, 0.94f),
        new(0.78f, 0.4f), new(0.53f, 0.4f), new(0.66f, 0.06f),
    ];

    private static float BoltShape(float x, float y) => InsidePolygon(boltOutline, x, y) ? 1f : 0f;

    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        static float Side(float px, float py, float x1, float y1, float x2, float y2) => (px - x2) * (y1 - y2) - (x1 - x2) * (py - y2);
        var d1 = Side(x, y, ax, ay, bx, by);
        var d2 = Side(x, y, bx, by, cx, cy);
        var d3 = Side(x, y, cx, cy, ax, ay);
        // A point is outside only when two edges disagree about its side, so the corners may be
        // given in either turn, as CarShape and ExitShape do, and the border counts as inside.
        // Three equal corners would make each side zero and fill the whole square.
        var neg = d1 < 0f || d2 < 0f || d3 < 0f;
        var pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return neg && pos ? 0f : 1f;
    }
}
