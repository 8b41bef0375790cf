using System.Numerics;
using System.Text;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// The city as data: a grid of blocks between streets, their pavements, buildings and parks, and where the hero
/// starts. Made once from a seed and checked; the scene objects are built from it by <see cref="CityBuilder"/>.
/// </summary>
public sealed class CityLayout
{
    private readonly CityBlock?[,] blockGrid;
    private readonly Lazy<CityRoadNetwork> roads;

    internal CityLayout(
        int seed,
        int blocksX,
        int blocksZ,
        CityRect bounds,
        IEnumerable<CityStreet> streets,
        IEnumerable<CityJunction> junctions,
        IEnumerable<CityBlock> blocks,
        IEnumerable<CityPavement> pavements,
        IEnumerable<CityBuilding> buildings,
        Vector3? start,
        float startYaw,
        CityRoadNetwork? roadNetwork = null,
        CityHelipad? helipad = null,
        CityWaterfront? waterfront = null)
    {
        Seed = seed;
        BlocksX = blocksX;
        BlocksZ = blocksZ;
        Bounds = bounds;
        Streets = streets.ToArray().AsReadOnly();
        Junctions = junctions.ToArray().AsReadOnly();
        Pavements = pavements.ToArray().AsReadOnly();
        Buildings = buildings.ToArray().AsReadOnly();
        HasStart = start.HasValue;
        StartPosition = start ?? default;
        StartYaw = startYaw;
        Helipad = helipad;
        Waterfront = waterfront;

        // Each block lists the buildings that name it, so a changed building list stays consistent.
        blockGrid = new CityBlock?[blocksX, blocksZ];
        var list = new List<CityBlock>();
        foreach (var b in blocks)
        {
            var own = Buildings.Where(x => x.Column == b.Column && x.Row == b.Row).ToArray().AsReadOnly();
            var block = b with { Buildings = own };
            list.Add(block);
            if (b.Column >= 0 && b.Column < blocksX && b.Row >= 0 && b.Row < blocksZ) blockGrid[b.Column, b.Row] = block;
        }
        Blocks = list.AsReadOnly();
        Trees = list.SelectMany(b => b.Trees).ToArray().AsReadOnly();
        // Made once, on first use; engines on other threads may share one layout.
        roads = roadNetwork is not null ? new Lazy<CityRoadNetwork>(roadNetwork) : new Lazy<CityRoadNetwork>(() => CityRoadNetwork.FromLayout(this));
    }

    public int Seed { get; }
    public int BlocksX { get; }
    public int BlocksZ { get; }

    /// <summary>The whole city, outer kerbs included.</summary>
    public CityRect Bounds { get; }

    public IReadOnlyList<CityStreet> Streets { get; }
    public IReadOnlyList<CityJunction> Junctions { get; }
    public IReadOnlyList<CityBlock> Blocks { get; }
    public IReadOnlyList<CityPavement> Pavements { get; }
    public IReadOnlyList<CityBuilding> Buildings { get; }
    public IReadOnlyList<CityTree> Trees { get; }

    /// <summary>The road graph the traffic drives on, made from the streets and junctions.</summary>
    public CityRoadNetwork Roads => roads.Value;

    public bool HasStart { get; }

    /// <summary>Where the hero spawns: on a pavement, at pavement height.</summary>
    public Vector3 StartPosition { get; }

    /// <summary>The hero's facing at the start, degrees; 0 looks along +Z, 90 along +X.</summary>
    public float StartYaw { get; }

    public Vector3 StartForward => YawToForward(StartYaw);

    /// <summary>Where the helicopter stands: a pad on a plaza within reach of the start.</summary>
    public CityHelipad? Helipad { get; }

    /// <summary>The quay and the water along one edge of the city.</summary>
    public CityWaterfront? Waterfront { get; }

    /// <summary>The tall building ahead of the start that the opening view is centred on; null without a start.</summary>
    public CityBuilding? StartLandmark => HasStart
        ? FindBuildingAhead(StartPosition, StartYaw, CityTuning.StartLandmarkMinHeight, CityTuning.StartAheadMin,
            CityTuning.StartAheadMax, CityTuning.StartMaxLateral)
        : null;

    /// <summary>
    /// A point on the landmark's face toward the start, a few metres in from its nearest corner and a few floors up:
    /// the opening view looks at it, so the first rope the player fires lands on that wall.
    /// </summary>
    public Vector3 StartAimPoint
    {
        get
        {
            if (StartLandmark is not { } b) return StartPosition + StartForward * CityTuning.StartDistance;
            var f = b.Footprint;
            var near = f.ClosestPoint(StartPosition.X, StartPosition.Z);
            var inX = Math.Min(CityTuning.StartAimInset, f.Width * 0.5f);
            var inZ = Math.Min(CityTuning.StartAimInset, f.Depth * 0.5f);
            // Slide along the face seen from the start: the one whose normal is the start's forward axis.
            var alongX = MathF.Abs(StartForward.Z) > MathF.Abs(StartForward.X);
            var x = alongX ? Math.Clamp(near.X, f.MinX + inX, f.MaxX - inX) : near.X;
            var z = alongX ? near.Y : Math.Clamp(near.Y, f.MinZ + inZ, f.MaxZ - inZ);
            return new Vector3(x, b.BaseY + Math.Min(CityTuning.StartAimHeight, b.Height * 0.5f), z);
        }
    }

    /// <summary>Makes and checks the city of a seed.</summary>
    public static CityLayout Generate(int seed)
    {
        var layout = CityLayoutGenerator.Generate(seed);
        layout.Validate();
        return layout;
    }

    public CityBlock? BlockAt(int column, int row) =>
        column >= 0 && column < BlocksX && row >= 0 && row < BlocksZ ? blockGrid[column, row] : null;

    public bool IsOnStreet(Vector3 p)
    {
        foreach (var s in Streets)
            if (s.Surface.Contains(p.X, p.Z)) return true;
        return false;
    }

    /// <summary>True when the point's ground position lies on a pavement, at least margin metres from its edges.</summary>
    public bool IsOnPavement(Vector3 p, float margin = 0f)
    {
        foreach (var pv in Pavements)
            if (pv.Area.Contains(p.X, p.Z, margin)) return true;
        return false;
    }

    public static Vector3 YawToForward(float yawDegrees)
    {
        var r = yawDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>
    /// The building at least minHeight tall whose nearest footprint point lies between minAhead and maxAhead metres
    /// ahead of the point and at most maxLateral to either side; null when there is none.
    /// </summary>
    public CityBuilding? FindBuildingAhead(Vector3 from, float yaw, float minHeight, float minAhead, float maxAhead, float maxLateral)
    {
        var fwd = YawToForward(yaw);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        CityBuilding? best = null;
        foreach (var b in Buildings)
        {
            if (b.Height < minHeight) continue;
            var near = b.Footprint.ClosestPoint(from.X, from.Z);
            var d = new Vector3(near.X - from.X, 0f, near.Y - from.Z);
            var ahead = Vector3.Dot(d, fwd);
            var side = MathF.Abs(Vector3.Dot(d, right));
            if (ahead < minAhead || ahead > maxAhead || side > maxLateral) continue;
            if (best is null || b.Height > best.Height) best = b;
        }
        return best;
    }

    /// <summary>Checks the layout and throws <see cref="InvalidOperationException"/> naming what is wrong.</summary>
    public void Validate()
    {
        var problems = new List<string>();

        foreach (var b in Buildings)
        {
            if (b.Footprint.Width <= 0f || b.Footprint.Depth <= 0f) problems.Add($"{b.Name} has an empty footprint {b.Footprint}");
            if (b.Floors <= 0) problems.Add($"{b.Name} has {b.Floors} floors");
            if (b.Style < 0 || b.Style >= CityTuning.Styles.Count) problems.Add($"{b.Name} has unknown style {b.Style}");
            var block = BlockAt(b.Column, b.Row);
            if (block is null) problems.Add($"{b.Name} names block {b.Column},{b.Row}, which does not exist");
            else if (block.Kind != BlockKind.Buildings) problems.Add($"{b.Name} stands in {block.Kind.ToString().ToLowerInvariant()} {block.Name}");
            else if (!block.Interior.Contains(b.Footprint)) problems.Add($"{b.Name} {b.Footprint} lies outside the interior of {block.Name} {block.Interior}");
            foreach (var s in Streets)
                if (b.Footprint.Overlaps(s.Surface)) problems.Add($"{b.Name} {b.Footprint} stands on street {s.Name}");
            foreach (var p in Pavements)
                if (b.Footprint.Overlaps(p.Area)) problems.Add($"{b.Name} {b.Footprint} stands on pavement {p.Name}");
        }

        for (var i = 0; i < Buildings.Count; i++)
            for (var j = i + 1; j < Buildings.Count; j++)
                if (Buildings[i].Footprint.Overlaps(Buildings[j].Footprint))
                    problems.Add($"buildings {Buildings[i].Name} {Buildings[i].Footprint} and {Buildings[j].Name} {Buildings[j].Footprint} overlap");

        if (!HasStart) problems.Add("there is no start point");
        else if (!IsOnPavement(StartPosition)) problems.Add($"the start point {StartPosition} is not on a pavement");
        else if (FindBuildingAhead(StartPosition, StartYaw, CityTuning.StartLandmarkMinHeight, CityTuning.StartAheadMin,
                     CityTuning.StartAheadMax, CityTuning.StartMaxLateral) is null)
            problems.Add($"no building of at least {CityTuning.StartLandmarkMinHeight} m stands {CityTuning.StartAheadMin}–{CityTuning.StartAheadMax} m ahead of the start point");

        problems.AddRange(Roads.Problems());
        problems.AddRange(WaterfrontProblems());
        problems.AddRange(HelipadProblems());

        if (problems.Count == 0) return;
        var text = new StringBuilder($"The city layout of seed {Seed} is not valid: ");
        const int shown = 8;
        text.AppendJoin("; ", problems.Take(shown));
        if (problems.Count > shown) text.Append($"; and {problems.Count - shown} more");
        text.Append('.');
        throw new InvalidOperationException(text.ToString());
    }

    private IEnumerable<string> WaterfrontProblems()
    {
        if (Waterfront is not { } w)
        {
            yield return "there is no waterfront";
            yield break;
        }
        if (!(w.WaterLevel < 0f && w.WaterLevel < w.QuayHeight)) yield return $"the water's surface {w.WaterLevel} is not below the road and the quay";
        if (!(w.BedLevel < w.WaterLevel)) yield return $"the water's bed {w.BedLevel} is not below its surface {w.WaterLevel}";
        if (w.Quay.Width <= 0f || w.Quay.Depth <= 0f || w.Water.Width <= 0f || w.Water.Depth <= 0f) yield return "the waterfront has an empty quay or water";
        // The quay runs along the city's edge and the water along the quay, on the side named.
        var touches = w.Side switch
        {
            BlockSide.South => Near(w.Quay.MaxZ, Bounds.MinZ) && Near(w.Water.MaxZ, w.Quay.MinZ),
            BlockSide.North => Near(w.Quay.MinZ, Bounds.MaxZ) && Near(w.Water.MinZ, w.Quay.MaxZ),
            BlockSide.West => Near(w.Quay.MaxX, Bounds.MinX) && Near(w.Water.MaxX, w.Quay.MinX),
            _ => Near(w.Quay.MinX, Bounds.MaxX) && Near(w.Water.MinX, w.Quay.MaxX),
        };
        if (!touches) yield return $"the waterfront's quay {w.Quay} and water {w.Water} do not line the {w.Side.ToString().ToLowerInvariant()} edge of the city {Bounds}";
        foreach (var s in Streets)
            if (s.Surface.Overlaps(w.Water) || s.Surface.Overlaps(w.Quay)) yield return $"street {s.Name} runs into the waterfront";
        foreach (var b in Blocks)
            if (b.Area.Overlaps(w.Water) || b.Area.Overlaps(w.Quay)) yield return $"{b.Name} lies in the waterfront";
        if (HasStart && w.IsOverWater(StartPosition.X, StartPosition.Z)) yield return "the start point is in the water";

        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
    }

    private IEnumerable<string> HelipadProblems()
    {
        if (Helipad is not { } pad)
        {
            yield return "there is no helipad";
            yield break;
        }
        var block = BlockAt(pad.Column, pad.Row);
        if (block is null || block.Kind != BlockKind.Plaza)
        {
            yield return $"the helipad names block {pad.Column},{pad.Row}, which is no plaza";
            yield break;
        }
        if (!(pad.Size > 0f && pad.Clearance >= pad.Size * 0.5f)) yield return $"the helipad's size {pad.Size} and clearance {pad.Clearance} leave no clear circle round it";
        if (!block.Interior.Shrink(1f).Contains(pad.Area)) yield return $"the helipad {pad.Area} does not lie inside the plaza {block.Interior}";
        var centre = new Vector2(pad.Centre.X, pad.Centre.Z);
        foreach (var b in Buildings)
            if (Vector2.Distance(b.Footprint.ClosestPoint(centre.X, centre.Y), centre) < pad.Clearance)
                yield return $"{b.Name} stands within {pad.Clearance} m of the helipad";
        foreach (var t in Trees)
            if (Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), centre) < pad.Clearance + t.CrownRadius)
                yield return "a tree stands in the helipad's clear circle";
        if (Waterfront is { } w && w.Water.Overlaps(pad.Area)) yield return "the helipad is in the water";
        if (HasStart && Vector2.Distance(centre, new Vector2(StartPosition.X, StartPosition.Z)) > CityTuning.HelipadMaxDistance)
            yield return $"the helipad lies more than {CityTuning.HelipadMaxDistance} m from the start";
    }

    /// <summary>The same city with another building list (tests use it to break a good layout).</summary>
    internal CityLayout WithBuildings(IEnumerable<CityBuilding> buildings) =>
        new(Seed, BlocksX, BlocksZ, Bounds, Streets, Junctions, Blocks, Pavements, buildings, HasStart ? StartPosition : null, StartYaw,
            helipad: Helipad, waterfront: Waterfront);

    internal CityLayout WithStart(Vector3? start, float yaw) =>
        new(Seed, BlocksX, BlocksZ, Bounds, Streets, Junctions, Blocks, Pavements, Buildings, start, yaw, helipad: Helipad, waterfront: Waterfront);

    internal CityLayout WithRoads(CityRoadNetwork network) =>
        new(Seed, BlocksX, BlocksZ, Bounds, Streets, Junctions, Blocks, Pavements, Buildings, HasStart ? StartPosition : null, StartYaw, network,
            Helipad, Waterfront);

    /// <summary>The same city with another helipad and waterfront (tests use it to break a good layout).</summary>
    internal CityLayout WithWater(CityHelipad? helipad, CityWaterfront? waterfront) =>
        new(Seed, BlocksX, BlocksZ, Bounds, Streets, Junctions, Blocks, Pavements, Buildings, HasStart ? StartPosition : null, StartYaw,
            helipad: helipad, waterfront: waterfront);
}
