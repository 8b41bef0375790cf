namespace Skyreach.Content.Templates;

/// <summary>
/// The shape of a car's body, in metres in the car's space with the ground at 0 and the nose toward +Z: a lower body
/// lofted along its length (bumpers, bonnet, boot, wheel arches) and a cabin on top of it.
/// </summary>
public sealed record CarBodyShape
{
    public required float Length { get; init; }
    public required float Width { get; init; }

    /// <summary>Height of the underside above the ground.</summary>
    public required float Clearance { get; init; }

    /// <summary>Top of the bumpers, which wrap the ends of the lower body.</summary>
    public required float BumperTop { get; init; }

    /// <summary>How far the bumpers reach in from each end.</summary>
    public required float BumperDepth { get; init; }

    /// <summary>The top line of the lower body from the tail to the nose, as (along, height) points.</summary>
    public required IReadOnlyList<(float Z, float Y)> TopLine { get; init; }

    /// <summary>How much narrower each side is at the very ends, seen from above.</summary>
    public required float EndTaper { get; init; }

    /// <summary>The cabin's floor: the lower body's top between the windscreen's foot and the rear window's foot.</summary>
    public required float BeltHeight { get; init; }

    public required float RoofHeight { get; init; }

    /// <summary>Where the windscreen meets the bonnet and the roof.</summary>
    public required float WindscreenFoot { get; init; }
    public required float RoofFront { get; init; }

    /// <summary>Where the roof ends and the rear window (or the van's back) meets the lower body.</summary>
    public required float RoofRear { get; init; }
    public required float RearFoot { get; init; }

    /// <summary>How much narrower the roof is than the cabin's foot on each side.</summary>
    public required float RoofInset { get; init; }

    /// <summary>The side windows, as spans of the cabin side from its front (0) to its rear (1); pillars are between.</summary>
    public required IReadOnlyList<(float From, float To)> SideWindows { get; init; }

    /// <summary>Whether the back of the cabin is a window (a van's is a panel).</summary>
    public required bool RearWindow { get; init; }

    /// <summary>Centre height and half-size (across, up) of the headlamps, tail lamps and reversing lamps.</summary>
    public required float LampHeight { get; init; }
    public required (float X, float Y) HeadlampSize { get; init; }
    public required (float X, float Y) TailLampSize { get; init; }
    public required (float X, float Y) ReverseLampSize { get; init; }

    /// <summary>The lower body's top at z, along <see cref="TopLine"/>.</summary>
    public float TopAt(float z)
    {
        var line = TopLine;
        if (z <= line[0].Z) return line[0].Y;
        for (var i = 1; i < line.Count; i++)
        {
            var (z1, y1) = line[i];
            if (z > z1) continue;
            var (z0, y0) = line[i - 1];
            return z1 > z0 ? y0 + (y1 - y0) * (z - z0) / (z1 - z0) : y1;
        }
        return line[^1].Y;
    }

    /// <summary>Half the width at z: full between the ends, rounded in toward them.</summary>
    public float HalfWidthAt(float z)
    {
        var e = EndFactor(z);
        return Width * 0.5f - EndTaper * e * e;
    }

    /// <summary>0 along the middle, rising to 1 at either end over the last half metre.</summary>
    public float EndFactor(float z) => Math.Clamp((MathF.Abs(z) - (Length * 0.5f - 0.5f)) / 0.5f, 0f, 1f);

    /// <summary>What is wrong with the shape, one line each.</summary>
    public IEnumerable<string> Problems()
    {
        if (!(Length > 0f) || !(Width > 0f)) yield return $"Length {Length} and Width {Width} must be positive";
        if (!(Clearance > 0f) || !(BumperTop > Clearance)) yield return $"BumperTop {BumperTop} must be above Clearance {Clearance} > 0";
        if (TopLine.Count < 2) yield return "TopLine needs at least two points";
        for (var i = 1; i < TopLine.Count; i++)
            if (!(TopLine[i].Z > TopLine[i - 1].Z)) yield return $"TopLine point {i} is not ahead of the one before it";
        foreach (var (_, y) in TopLine)
            if (!(y > BumperTop)) yield return $"TopLine height {y} is not above BumperTop {BumperTop}";
        if (!(RoofHeight > BeltHeight)) yield return $"RoofHeight {RoofHeight} is not above BeltHeight {BeltHeight}";
        if (!(RearFoot < WindscreenFoot) || !(RoofRear < RoofFront)) yield return "the cabin's rear is not behind its front";
        if (MathF.Abs(RearFoot) > Length * 0.5f || MathF.Abs(WindscreenFoot) > Length * 0.5f) yield return "the cabin reaches past the body";
        if (!(RoofInset >= 0f) || RoofInset > Width * 0.25f) yield return $"RoofInset {RoofInset} is outside 0–{Width * 0.25f}";
        foreach (var (from, to) in SideWindows)
            if (!(from >= 0f && to <= 1f && to > from)) yield return $"side window {from}–{to} is not a span of 0–1";
        // The lamps sit on the flat of each end, between the bumper and the top's rounded edge.
        var half = Length * 0.5f;
        if (LampHeight - HeadlampSize.Y < BumperTop || LampHeight + HeadlampSize.Y > TopAt(half) - 0.07f)
            yield return $"the headlamps at LampHeight {LampHeight} do not fit the nose between the bumper and the bonnet";
        var tail = LampHeight + 0.04f;
        if (tail - TailLampSize.Y < BumperTop - 1e-4f || tail + TailLampSize.Y > TopAt(-half) - 0.07f)
            yield return $"the tail lamps at LampHeight {LampHeight} do not fit the tail between the bumper and the boot";
    }
}
