using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Assets;

/// <summary>
/// Car bodies, wheels and lamp lenses, made in code. A body is one mesh whose vertex colours carry the paint, the
/// glass, the bumpers and the lamps, so a car draws its body in one call; its headlamps glow through the body
/// material's emission map (vertices with <see cref="LitUv"/> take it, the rest <see cref="DarkUv"/>).
/// </summary>
internal static class CarMeshes
{
    /// <summary>Texture coordinates of unlit and glowing surfaces in <see cref="LampMask"/>.</summary>
    public static readonly Vector2 DarkUv = new(0.25f, 0.5f);
    public static readonly Vector2 LitUv = new(0.75f, 0.5f);

    public static readonly Color Glass = new(0.09f, 0.12f, 0.16f);
    public static readonly Color Bumper = new(0.1f, 0.1f, 0.11f);
    public static readonly Color Underbody = new(0.05f, 0.05f, 0.05f);
    public static readonly Color Headlamp = new(0.95f, 0.95f, 0.88f);
    public static readonly Color TailLamp = new(0.4f, 0.04f, 0.04f);
    public static readonly Color ReverseLamp = new(0.55f, 0.55f, 0.55f);
    public static readonly Color Plate = new(0.88f, 0.88f, 0.82f);
    public static readonly Color Grille = new(0.04f, 0.04f, 0.045f);
    public static readonly Color Tyre = new(0.06f, 0.06f, 0.065f);
    public static readonly Color Sidewall = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Rim = new(0.72f, 0.73f, 0.75f);
    public static readonly Color RimShadow = new(0.14f, 0.14f, 0.15f);
    public static readonly Color BarHousing = new(0.08f, 0.08f, 0.09f);
    public static readonly Color BarRed = new(0.35f, 0.03f, 0.03f);
    public static readonly Color BarBlue = new(0.03f, 0.06f, 0.35f);

    private const float Step = 0.08f;
    private const float Chamfer = 0.1f;
    private const float TopChamfer = 0.07f;
    private const float DecalLift = 0.006f;
    private const float GlowLift = 0.012f;

    /// <summary>Light bar: size and height above the roof.</summary>
    public static readonly Vector3 BarSize = new(1.1f, 0.12f, 0.26f);

    /// <summary>Left half black, right half white, sampled without filtering: the body's emission map.</summary>
    public static readonly Lazy<Texture2D> LampMask = new(() =>
    {
        var t = new Texture2D(2, 2, "CarLampMask") { filterMode = FilterMode.Point, repeat = false };
        for (var y = 0; y < 2; y++)
        {
            t.SetPixel(0, y, Color.black);
            t.SetPixel(1, y, Color.white);
        }
        t.Apply();
        return t;
    });

    /// <summary>The body of a car model in one paint.</summary>
    public static Mesh Body(CarModelDefinition d, Color paint)
    {
        var s = d.Body;
        var mb = new MeshBuilder();
        var lower = d.LowerPaint ?? paint;
        LowerBody(mb, d, paint, lower);
        Cabin(mb, s, paint);
        Lamps(mb, s);
        WheelWells(mb, d);
        Mirrors(mb, s, paint);
        if (d.LightBar) LightBarHousing(mb, s);
        var mesh = mb.ToMesh($"{d.Name}_Body");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Colour of a door's inside and its handle.</summary>
    public static readonly Color DoorTrim = new(0.16f, 0.16f, 0.17f);

    /// <summary>
    /// The driver's door in one paint, in its hinge's space: the hinge at the origin on the body's left side, the panel
    /// running back along −Z, its outer face toward −X just proud of the body.
    /// </summary>
    public static Mesh Door(CarBoardingDefinition b, Color paint, string name)
    {
        const float outer = -0.025f, inner = 0.015f, gap = 0.015f;
        var mb = new MeshBuilder();
        float y0 = b.DoorBottom, y1 = b.DoorTop, z0 = -gap, z1 = -b.DoorLength + gap;
        Face(mb, new(outer, y0, z0), new(outer, y1, z0), new(outer, y1, z1), new(outer, y0, z1), paint, -Vector3.UnitX);
        Face(mb, new(inner, y0, z0), new(inner, y1, z0), new(inner, y1, z1), new(inner, y0, z1), DoorTrim, Vector3.UnitX);
        Face(mb, new(outer, y1, z0), new(inner, y1, z0), new(inner, y1, z1), new(outer, y1, z1), paint, Vector3.UnitY);
        Face(mb, new(outer, y0, z0), new(inner, y0, z0), new(inner, y0, z1), new(outer, y0, z1), DoorTrim, -Vector3.UnitY);
        Face(mb, new(outer, y0, z0), new(inner, y0, z0), new(inner, y1, z0), new(outer, y1, z0), paint, Vector3.UnitZ);
        Face(mb, new(outer, y0, z1), new(inner, y0, z1), new(inner, y1, z1), new(outer, y1, z1), paint, -Vector3.UnitZ);
        // The handle, near the rear edge just under the belt.
        var hy = y1 - 0.12f;
        var hz = z1 + 0.14f;
        Face(mb, new(outer - 0.006f, hy - 0.025f, hz + 0.09f), new(outer - 0.006f, hy + 0.025f, hz + 0.09f),
            new(outer - 0.006f, hy + 0.025f, hz - 0.05f), new(outer - 0.006f, hy - 0.025f, hz - 0.05f), DoorTrim, -Vector3.UnitX);
        return Finish(mb, name);
    }

    /// <summary>A cross-section of the lower body at z, as eight points round it from the bottom right.</summary>
    private static void Section(CarModelDefinition d, float z, Span<Vector3> p)
    {
        var s = d.Body;
        var hw = s.HalfWidthAt(z);
        var top = s.TopAt(z);
        var e = s.EndFactor(z);
        var bottom = s.Clearance + 0.08f * e * e;
        // Arches: the underside climbs round each wheel with a little room to spare.
        var arch = d.WheelRadius + 0.07f;
        foreach (var axle in (ReadOnlySpan<float>)[d.FrontAxle, d.RearAxle])
        {
            var dz = z - axle;
            if (MathF.Abs(dz) < arch) bottom = MathF.Max(bottom, d.WheelRadius + MathF.Sqrt(arch * arch - dz * dz));
        }
        var ch = MathF.Min(Chamfer, (top - bottom) / 3f);
        var tch = MathF.Min(TopChamfer, (top - bottom) / 3f);
        var hwBottom = hw - ch * 0.6f;
        p[0] = new Vector3(hwBottom, bottom, z);
        p[1] = new Vector3(hw, bottom + ch, z);
        p[2] = new Vector3(hw, top - tch, z);
        p[3] = new Vector3(hw - tch, top, z);
        p[4] = new Vector3(-hw + tch, top, z);
        p[5] = new Vector3(-hw, top - tch, z);
        p[6] = new Vector3(-hw, bottom + ch, z);
        p[7] = new Vector3(-hwBottom, bottom, z);
    }

    private static void LowerBody(MeshBuilder mb, CarModelDefinition d, Color paint, Color lower)
    {
        var s = d.Body;
        var half = s.Length * 0.5f;
        var count = Math.Max(2, (int)MathF.Ceiling(s.Length / Step));
        Span<Vector3> a = stackalloc Vector3[8];
        Span<Vector3> b = stackalloc Vector3[8];
        Section(d, -half, a);
        Cap(mb, s, a, -1f, paint);
        for (var i = 1; i <= count; i++)
        {
            var z = -half + s.Length * i / count;
            Section(d, z, b);
            var zMid = z - s.Length * 0.5f / count;
            var bumper = MathF.Abs(zMid) > half - s.BumperDepth;
            for (var k = 0; k < 8; k++)
            {
                var k1 = (k + 1) % 8;
                var centre = new Vector3(0f, (a[0].Y + a[3].Y) * 0.5f, zMid);
                var out_ = (a[k] + a[k1] + b[k] + b[k1]) * 0.25f - centre;
                out_.Z = 0f;
                Color c;
                switch (k)
                {
                    case 7: c = Underbody; break;
                    case 0 or 6: c = bumper ? Bumper : lower; break;
                    case 1 or 5:
                        // The sides split at the bumper line: bumper or lower paint below it, paint above.
                        SideFace(mb, a[k], a[k1], b[k1], b[k], s.BumperTop, bumper ? Bumper : lower, paint, out_);
                        continue;
                    default: c = paint; break;
                }
                Face(mb, a[k], a[k1], b[k1], b[k], c, out_);
            }
            b.CopyTo(a);
        }
        Cap(mb, s, a, 1f, paint);
    }

    /// <summary>A side quad (a, b up its edge at one section; c, d at the next) cut at height split.</summary>
    private static void SideFace(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float split, Color below, Color above, Vector3 outward)
    {
        // a and d are the lower corners (or the upper ones on the left side, whose points run downwards).
        var low0 = a.Y < b.Y ? a : b;
        var high0 = a.Y < b.Y ? b : a;
        var low1 = d.Y < c.Y ? d : c;
        var high1 = d.Y < c.Y ? c : d;
        if (split <= low0.Y || split <= low1.Y || split >= high0.Y || split >= high1.Y)
        {
            Face(mb, a, b, c, d, split >= high0.Y ? below : above, outward);
            return;
        }
        var m0 = low0 with { Y = split };
        var m1 = low1 with { Y = split };
        Face(mb, low0, m0, m1, low1, below, outward);
        Face(mb, m0, high0, high1, m1, above, outward);
    }

    /// <summary>The flat end of the lower body: bumper below the bumper line, paint above.</summary>
    private static void Cap(MeshBuilder mb, CarBodyShape s, ReadOnlySpan<Vector3> p, float side, Color paint)
    {
        var normal = new Vector3(0f, 0f, side);
        // Levels from the bottom: the underside, the lower chamfer, the bumper line, the top chamfer, the top.
        Span<(float y, float hw)> levels = stackalloc (float, float)[5];
        var n = 0;
        levels[n++] = (p[0].Y, p[0].X);
        levels[n++] = (p[1].Y, p[1].X);
        if (s.BumperTop > p[1].Y && s.BumperTop < p[2].Y) levels[n++] = (s.BumperTop, p[1].X);
        levels[n++] = (p[2].Y, p[2].X);
        levels[n++] = (p[3].Y, p[3].X);
        var z = p[0].Z;
        for (var i = 0; i + 1 < n; i++)
        {
            var (y0, w0) = levels[i];
            var (y1, w1) = levels[i + 1];
            var c = y1 <= s.BumperTop + 1e-4f ? Bumper : paint;
            Face(mb, new Vector3(-w0, y0, z), new Vector3(w0, y0, z), new Vector3(w1, y1, z), new Vector3(-w1, y1, z), c, normal);
        }
    }

    /// <summary>The greenhouse: windscreen, roof, rear window and the two sides with their windows and pillars.</summary>
    private static void Cabin(MeshBuilder mb, CarBodyShape s, Color paint)
    {
        var yb = s.BeltHeight;
        var yr = s.RoofHeight;
        var hbF = s.HalfWidthAt(s.WindscreenFoot) - TopChamfer;
        var hbR = s.HalfWidthAt(s.RearFoot) - TopChamfer;
        var htF = hbF - s.RoofInset;
        var htR = hbR - s.RoofInset;
        Vector3 FL = new(-hbF, yb, s.WindscreenFoot), FR = new(hbF, yb, s.WindscreenFoot);
        Vector3 RL = new(-hbR, yb, s.RearFoot), RR = new(hbR, yb, s.RearFoot);
        Vector3 fl = new(-htF, yr, s.RoofFront), fr = new(htF, yr, s.RoofFront);
        Vector3 rl = new(-htR, yr, s.RoofRear), rr = new(htR, yr, s.RoofRear);

        // The windscreen and rear window sit in a frame of paint.
        Framed(mb, FL, FR, fr, fl, Glass, paint, new Vector3(0f, 1f, 1f));
        Face(mb, fl, fr, rr, rl, paint, Vector3.UnitY);
        if (s.RearWindow) Framed(mb, RR, RL, rl, rr, Glass, paint, new Vector3(0f, 1f, -1f));
        else Face(mb, RR, RL, rl, rr, paint, new Vector3(0f, 0f, -1f));

        CabinSide(mb, s, FR, RR, fr, rr, paint, Vector3.UnitX);
        CabinSide(mb, s, FL, RL, fl, rl, paint, -Vector3.UnitX);
    }

    private static void Framed(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color glass, Color frame, Vector3 outward)
    {
        const float f = 0.07f;
        Vector3 P(float u, float v) => Vector3.Lerp(Vector3.Lerp(a, b, u), Vector3.Lerp(d, c, u), v);
        Face(mb, P(f, f), P(1f - f, f), P(1f - f, 1f - f), P(f, 1f - f), glass, outward);
        Face(mb, P(0f, 0f), P(1f, 0f), P(1f, f), P(0f, f), frame, outward);
        Face(mb, P(0f, 1f - f), P(1f, 1f - f), P(1f, 1f), P(0f, 1f), frame, outward);
        Face(mb, P(0f, f), P(f, f), P(f, 1f - f), P(0f, 1f - f), frame, outward);
        Face(mb, P(1f - f, f), P(1f, f), P(1f, 1f - f), P(1f - f, 1f - f), frame, outward);
    }

    /// <summary>One side of the cabin: a belt strip, the window row with its pillars, and the roof rail.</summary>
    private static void CabinSide(MeshBuilder mb, CarBodyShape s, Vector3 footFront, Vector3 footRear, Vector3 roofFront, Vector3 roofRear,
        Color paint, Vector3 outward)
    {
        const float belt = 0.06f, rail = 0.08f;
        Vector3 P(float u, float v) => Vector3.Lerp(Vector3.Lerp(footFront, footRear, u), Vector3.Lerp(roofFront, roofRear, u), v);
        var height = s.RoofHeight - s.BeltHeight;
        var v0 = belt / height;
        var v1 = 1f - rail / height;
        Face(mb, P(0f, 0f), P(1f, 0f), P(1f, v0), P(0f, v0), paint, outward);
        Face(mb, P(0f, v1), P(1f, v1), P(1f, 1f), P(0f, 1f), paint, outward);
        var u = 0f;
        foreach (var (from, to) in s.SideWindows)
        {
            if (from > u) Face(mb, P(u, v0), P(from, v0), P(from, v1), P(u, v1), paint, outward);
            Face(mb, P(from, v0), P(to, v0), P(to, v1), P(from, v1), Glass, outward);
            u = to;
        }
        if (u < 1f) Face(mb, P(u, v0), P(1f, v0), P(1f, v1), P(u, v1), paint, outward);
    }

    /// <summary>Head lamps (glowing), grille and plates on the ends, tail and reversing lamps at the back.</summary>
    private static void Lamps(MeshBuilder mb, CarBodyShape s)
    {
        var half = s.Length * 0.5f;
        var hwF = s.HalfWidthAt(half);
        var zf = half + DecalLift;
        var zr = -half - DecalLift;
        var y = s.LampHeight;
        var (hx, hy) = s.HeadlampSize;
        var headX = hwF - 0.1f - hx;
        Decal(mb, new Vector3(headX, y, zf), hx, hy, 1f, Headlamp, LitUv);
        Decal(mb, new Vector3(-headX, y, zf), hx, hy, 1f, Headlamp, LitUv);
        var grille = MathF.Max(0.05f, headX - hx - 0.06f);
        Decal(mb, new Vector3(0f, y - 0.01f, zf), grille, hy * 0.9f, 1f, Grille, DarkUv);
        var plateY = (s.Clearance + s.BumperTop) * 0.5f + 0.04f;
        Decal(mb, new Vector3(0f, plateY, zf), 0.24f, 0.055f, 1f, Plate, DarkUv);

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var (tx, ty) = s.TailLampSize;
            Decal(mb, new Vector3(side * TailLampX(s), y + 0.04f, zr), tx, ty, -1f, TailLamp, DarkUv);
            var (rx, ry) = s.ReverseLampSize;
            Decal(mb, new Vector3(side * ReverseLampX(s), y + 0.04f - ty + ry, zr), rx, ry, -1f, ReverseLamp, DarkUv);
        }
        Decal(mb, new Vector3(0f, plateY, zr), 0.24f, 0.055f, -1f, Plate, DarkUv);
    }

    /// <summary>Centre of a tail lamp, across, from the middle.</summary>
    public static float TailLampX(CarBodyShape s) => s.HalfWidthAt(-s.Length * 0.5f) - 0.08f - s.TailLampSize.X;

    /// <summary>Centre of a reversing lamp, across: just inside its tail lamp.</summary>
    public static float ReverseLampX(CarBodyShape s) => TailLampX(s) - s.TailLampSize.X - 0.04f - s.ReverseLampSize.X;

    /// <summary>Dark walls inside the arches, so nothing shows through under the car.</summary>
    private static void WheelWells(MeshBuilder mb, CarModelDefinition d)
    {
        var s = d.Body;
        var arch = d.WheelRadius + 0.07f;
        var x = d.Track - d.WheelWidth * 0.5f - 0.04f;
        foreach (var axle in (ReadOnlySpan<float>)[d.FrontAxle, d.RearAxle])
        {
            var top = MathF.Min(d.WheelRadius + arch, s.TopAt(axle) - 0.05f);
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var px = side * x;
                Face(mb, new Vector3(px, s.Clearance, axle - arch), new Vector3(px, top, axle - arch), new Vector3(px, top, axle + arch),
                    new Vector3(px, s.Clearance, axle + arch), Underbody, new Vector3(side, 0f, 0f));
            }
        }
    }

    private static void Mirrors(MeshBuilder mb, CarBodyShape s, Color paint)
    {
        var z = s.WindscreenFoot - 0.12f;
        var hw = s.HalfWidthAt(z);
        var y = s.BeltHeight + 0.08f;
        Box(mb, new Vector3(hw - 0.02f, y, z - 0.05f), new Vector3(hw + 0.14f, y + 0.12f, z + 0.05f), paint);
        Box(mb, new Vector3(-hw - 0.14f, y, z - 0.05f), new Vector3(-hw + 0.02f, y + 0.12f, z + 0.05f), paint);
    }

    /// <summary>The bar's dark housing with its red (left) and blue (right) lenses, unlit.</summary>
    private static void LightBarHousing(MeshBuilder mb, CarBodyShape s)
    {
        var (min, max) = BarBox(s);
        var mid = (min.X + max.X) * 0.5f;
        Box(mb, new Vector3(min.X, min.Y, min.Z), new Vector3(mid - 0.02f, max.Y, max.Z), BarRed);
        Box(mb, new Vector3(mid - 0.02f, min.Y, min.Z), new Vector3(mid + 0.02f, max.Y, max.Z), BarHousing);
        Box(mb, new Vector3(mid + 0.02f, min.Y, min.Z), new Vector3(max.X, max.Y, max.Z), BarBlue);
        Box(mb, new Vector3(min.X - 0.02f, min.Y - 0.03f, min.Z - 0.02f), new Vector3(max.X + 0.02f, min.Y, max.Z + 0.02f), BarHousing);
    }

    /// <summary>Corners of the light bar on the roof.</summary>
    public static (Vector3 Min, Vector3 Max) BarBox(CarBodyShape s)
    {
        var z = (s.RoofFront + s.RoofRear) * 0.5f;
        var y = s.RoofHeight + 0.03f;
        var h = BarSize * 0.5f;
        return (new Vector3(-h.X, y, z - h.Z), new Vector3(h.X, y + BarSize.Y, z + h.Z));
    }

    /// <summary>The glow of the brake lamps: the tail lamps' faces, a little proud of them.</summary>
    public static Mesh BrakeGlow(CarBodyShape s)
    {
        var mb = new MeshBuilder();
        var (tx, ty) = s.TailLampSize;
        var z = -s.Length * 0.5f - GlowLift;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            Decal(mb, new Vector3(side * TailLampX(s), s.LampHeight + 0.04f, z), tx, ty, -1f, Color.white, DarkUv);
        return Finish(mb, "BrakeGlow");
    }

    public static Mesh ReverseGlow(CarBodyShape s)
    {
        var mb = new MeshBuilder();
        var (tx, ty) = s.TailLampSize;
        var (rx, ry) = s.ReverseLampSize;
        var z = -s.Length * 0.5f - GlowLift;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            Decal(mb, new Vector3(side * ReverseLampX(s), s.LampHeight + 0.04f - ty + ry, z), rx, ry, -1f, Color.white, DarkUv);
        return Finish(mb, "ReverseGlow");
    }

    /// <summary>One lit half of the light bar, a shade larger than its lens: -1 the red (left), +1 the blue.</summary>
    public static Mesh BarGlow(CarBodyShape s, float side)
    {
        var mb = new MeshBuilder();
        var (min, max) = BarBox(s);
        var mid = (min.X + max.X) * 0.5f;
        const float g = 0.008f;
        var lo = side < 0f ? new Vector3(min.X - g, min.Y - g, min.Z - g) : new Vector3(mid + 0.02f, min.Y - g, min.Z - g);
        var hi = side < 0f ? new Vector3(mid - 0.02f, max.Y + g, max.Z + g) : new Vector3(max.X + g, max.Y + g, max.Z + g);
        Box(mb, lo, hi, Color.white);
        return Finish(mb, side < 0f ? "BarGlowRed" : "BarGlowBlue");
    }

    /// <summary>
    /// A wheel with its axle along X: tread and shoulders, a sidewall, and on the outer face a rim of five spokes
    /// round a hub (so it is seen to turn). right puts the rim on +X.
    /// </summary>
    public static Mesh Wheel(float radius, float width, bool right)
    {
        const int n = 20;
        var mb = new MeshBuilder();
        var s = right ? 1f : -1f;
        var hw = width * 0.5f;
        var shoulder = MathF.Min(0.035f, radius * 0.12f);
        var rimR = radius * 0.64f;
        var hubR = radius * 0.2f;
        var inset = MathF.Min(0.03f, hw * 0.4f);
        Vector3 P(float x, float r, int j)
        {
            var a = MathF.Tau * j / n;
            return new Vector3(x, r * MathF.Cos(a), r * MathF.Sin(a));
        }
        for (var j = 0; j < n; j++)
        {
            var j1 = j + 1;
            var mid = MathF.Tau * (j + 0.5f) / n;
            var radial = new Vector3(0f, MathF.Cos(mid), MathF.Sin(mid));
            // Tread and its rounded shoulders.
            Face(mb, P(-hw + shoulder, radius, j), P(hw - shoulder, radius, j), P(hw - shoulder, radius, j1), P(-hw + shoulder, radius, j1), Tyre, radial);
            Face(mb, P(hw - shoulder, radius, j), P(hw, radius - shoulder, j), P(hw, radius - shoulder, j1), P(hw - shoulder, radius, j1), Tyre,
                radial + Vector3.UnitX);
            Face(mb, P(-hw, radius - shoulder, j), P(-hw + shoulder, radius, j), P(-hw + shoulder, radius, j1), P(-hw, radius - shoulder, j1), Tyre,
                radial - Vector3.UnitX);
            // Outer sidewall, then the rim's lip stepping in, the spokes and the hub.
            var outer = new Vector3(s, 0f, 0f);
            Face(mb, P(s * hw, radius - shoulder, j), P(s * hw, rimR, j), P(s * hw, rimR, j1), P(s * hw, radius - shoulder, j1), Sidewall, outer);
            Face(mb, P(s * hw, rimR, j), P(s * (hw - inset), rimR, j), P(s * (hw - inset), rimR, j1), P(s * hw, rimR, j1), Rim, -radial);
            var spoke = j % 4 < 2;
            Face(mb, P(s * (hw - inset), rimR, j), P(s * (hw - inset), hubR, j), P(s * (hw - inset), hubR, j1), P(s * (hw - inset), rimR, j1),
                spoke ? Rim : RimShadow, outer);
            Face(mb, P(s * (hw - inset), hubR, j), P(s * (hw - inset * 0.3f), 0f, j), P(s * (hw - inset * 0.3f), 0f, j1),
                P(s * (hw - inset), hubR, j1), Rim, outer);
            // Inner face, toward the car.
            Face(mb, P(-s * hw, radius - shoulder, j), P(-s * hw, 0f, j), P(-s * hw, 0f, j1), P(-s * hw, radius - shoulder, j1), Sidewall, -outer);
        }
        return Finish(mb, right ? "WheelRight" : "WheelLeft");
    }

    private static Mesh Finish(MeshBuilder mb, string name)
    {
        var mesh = mb.ToMesh(name);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A quad facing outward, wound whichever way makes its front face that way.</summary>
    private static void Face(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0f) (b, d) = (d, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a).LengthSquared() > 1e-12f ? Vector3.Cross(b - a, c - a) : Vector3.Cross(c - a, d - a));
        var i = mb.AddVertex(a, n, DarkUv, color);
        mb.AddVertex(b, n, DarkUv, color);
        mb.AddVertex(c, n, DarkUv, color);
        mb.AddVertex(d, n, DarkUv, color);
        mb.AddTriangle(i, i + 1, i + 2);
        mb.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A flat rectangle on an end of the car, facing along side (+1 forward, −1 back).</summary>
    private static void Decal(MeshBuilder mb, Vector3 centre, float hx, float hy, float side, Color color, Vector2 uv)
    {
        var n = new Vector3(0f, 0f, side);
        Vector3 a = centre + new Vector3(-hx, -hy, 0f), b = centre + new Vector3(hx, -hy, 0f);
        Vector3 c = centre + new Vector3(hx, hy, 0f), d = centre + new Vector3(-hx, hy, 0f);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f) (b, d) = (d, b);
        var i = mb.AddVertex(a, n, uv, color);
        mb.AddVertex(b, n, uv, color);
        mb.AddVertex(c, n, uv, color);
        mb.AddVertex(d, n, uv, color);
        mb.AddTriangle(i, i + 1, i + 2);
        mb.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box whose faces all take the dark texel (a plain box's corners would reach the lit one).</summary>
    private static void Box(MeshBuilder mb, Vector3 min, Vector3 max, Color color)
    {
        float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
        Face(mb, new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), color, -Vector3.UnitZ);
        Face(mb, new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1), new(x1, y0, z1), color, Vector3.UnitZ);
        Face(mb, new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), new(x0, y0, z1), color, -Vector3.UnitX);
        Face(mb, new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), color, Vector3.UnitX);
        Face(mb, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), color, Vector3.UnitY);
        Face(mb, new(x0, y0, z0), new(x0, y0, z1), new(x1, y0, z1), new(x1, y0, z0), color, -Vector3.UnitY);
    }
}
