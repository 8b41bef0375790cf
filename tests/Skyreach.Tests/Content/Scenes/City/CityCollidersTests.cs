/*
 * Probes the city's physics shapes, mostly by casting rays at a built city and comparing where
 * they land with the layout and the CityTuning sizes. A test opens a HeadlessHost, builds the
 * shared layout for seed 7 into it and then queries the static Physics class, so the host has to
 * stay open while rays are cast. Downward rays go through Down, which fails the test itself when
 * nothing is hit; rays at walls and trunks are cast directly. The last test casts none and instead
 * reads the colliders' layers, flags and counts from the object tree.
 */
using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityCollidersTests
{
    private static readonly CityLayout Layout = CityLayout.Generate(7);
    /// <summary>
    /// A layer is an index and a mask is a set of bits, hence the shift. This one selects the
    /// collider objects, not the drawn walls, which are on the separate Buildings layer.
    /// </summary>
    private const int BuildingMask = 1 << CityLayers.BuildingCollider;
    private const int GroundMask = 1 << CityLayers.Ground;

    /// <summary>
    /// The default start of 200 m has to clear the tallest roof, and the 500 m reach carries the
    /// ray to 300 m below road level. Asserting here lets callers use the hit without checking it.
    /// </summary>
    private static RaycastHit Down(float x, float z, float from = 200f, int mask = Physics.AllLayers)
    {
        Assert.True(Physics.Raycast(new Vector3(x, from, z), -Vector3.UnitY, out var hit, 500f, mask), $"nothing below ({x}, {z})");
        return hit;
    }

    [Fact]
    public void Rays_down_on_streets_junctions_and_beyond_the_city_hit_the_ground_at_road_level()
    {
        using var host = new HeadlessHost();
        CityBuilder.Build(Layout);

        foreach (var s in Layout.Streets)
        {
            var r = s.Surface;
            // Along the whole street (junctions included), at both kerbs and the centre line.
            for (var t = 0f; t <= 1f; t += 0.02f)
                foreach (var across in (ReadOnlySpan<float>)[0.05f, 0.5f, 0.95f])
                {
                    var alongX = s.Axis == StreetAxis.AlongX;
                    // The coordinate along the street takes t and the other takes the share across
                    // it: on a 12 m wide street running along Z, 0.05 puts the ray 0.6 m in from
                    // the kerb.
                    var x = r.MinX + r.Width * (alongX ? t : across);
                    var z = r.MinZ + r.Depth * (alongX ? across : t);
                    // No mask is given, so anything solid hanging over the road would be hit first
                    // and fail the height check.
                    var hit = Down(x, z);
                    Assert.Equal(0f, hit.point.Y, 4);
                    Assert.Equal(CityLayers.Ground, hit.collider!.gameObject.layer);
                }
        }
        // The ground collider must reach well past the city. The point lies beyond the MaxZ edge
        // because the waterfront takes up the MinZ side.
        var b = Layout.Bounds;
        Assert.Equal(0f, Down(b.MinX - 200f, b.MaxZ + 300f).point.Y, 4);
    }

    [Fact]
    public void Rays_down_on_pavements_and_inside_blocks_hit_the_kerb_top()
    {
        using var host = new HeadlessHost();
        CityBuilder.Build(Layout);

        foreach (var p in Layout.Pavements)
        {
            // Pulled in by 5 cm so the corner rays land on the slab and not on its very edge.
            // Center is a two-component point whose Y holds the Z coordinate.
            var a = p.Area.Shrink(0.05f);
            foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(a.MinX, a.MinZ), (a.MaxX, a.MaxZ), (a.MinX, a.MaxZ), (a.Center.X, a.Center.Y)])
            {
                var hit = Down(x, z);
                Assert.Equal(KerbHeight, hit.point.Y, 4);
                Assert.Equal(CityLayers.Ground, hit.collider!.gameObject.layer);
            }
        }
        // Lots, lawns and plazas lie at kerb height too (buildings and trees left out of the mask), but for the middle of
        // the plaza that carries the helipad, where the pad's deck stands on it.
        var pad = Layout.Helipad!;
        foreach (var block in Layout.Blocks)
        {
            // The pad is matched by its block's grid cell. Its deck must be on the ground layer,
            // or the masked ray below would pass through it and read plain kerb height.
            var onPad = block.Column == pad.Column && block.Row == pad.Row;
            Assert.Equal(onPad ? KerbHeight + 0.08f : KerbHeight, Down(block.Interior.Center.X, block.Interior.Center.Y, mask: GroundMask).point.Y, 4);
        }
    }

    [Fact]
    public void A_ray_at_a_buildings_wall_hits_it_at_its_footprint()
    {
        using var host = new HeadlessHost();
        CityBuilder.Build(Layout);

        foreach (var b in Layout.Buildings)
        {
            AssertWalls(b, b.Footprint, b.BaseY + 1f);
            // Above the step the tower is narrower.
            if (b.HasSetback) AssertWalls(b, b.UpperFootprint, b.BaseY + b.SetbackFloors * FloorHeight + ParapetHeight + 1f);
        }

        static void AssertWalls(CityBuilding b, CityRect f, float y)
        {
            var c = f.Center;
            // From 1 m outside the middle of each side, straight at it.
            foreach (var (origin, dir) in (ReadOnlySpan<(Vector3, Vector3)>)
                     [
                         (new Vector3(f.MinX - 1f, y, c.Y), Vector3.UnitX), (new Vector3(f.MaxX + 1f, y, c.Y), -Vector3.UnitX),
                         (new Vector3(c.X, y, f.MinZ - 1f), Vector3.UnitZ), (new Vector3(c.X, y, f.MaxZ + 1f), -Vector3.UnitZ),
                     ])
            {
                Assert.True(Physics.Raycast(origin, dir, out var hit, 5f, BuildingMask), $"{b.Name} missed from {origin}");
                // Starting 1 m out, a hit at exactly 1 m puts the wall on the footprint's edge.
                Assert.Equal(1f, hit.distance, 3);
                Assert.Equal(-dir, hit.normal);
                // The boxes sit on a child of the building's object, so the name is read from the
                // parent. It also catches a ray that struck a neighbour instead.
                Assert.Equal(b.Name, hit.transform!.parent!.name);
            }
        }
    }

    [Fact]
    public void Roofs_and_setback_terraces_can_be_stood_on_inside_their_parapets()
    {
        using var host = new HeadlessHost();
        CityBuilder.Build(Layout);

        foreach (var b in Layout.Buildings)
        {
            // 1 m in from the edge: inside the parapet, short of the rooftop plant.
            var top = b.UpperFootprint;
            Assert.Equal(b.Max.Y, Down(top.MinX + 1f, top.Center.Y, b.Max.Y + 20f).point.Y, 3);
            Assert.Equal(b.Max.Y, Down(top.Center.X, top.MaxZ - 1f, b.Max.Y + 20f).point.Y, 3);
            // On the parapet itself.
            Assert.Equal(b.Max.Y + ParapetHeight, Down(top.MaxX - 0.1f, top.Center.Y, b.Max.Y + 20f).point.Y, 3);
            if (b.HasSetback)
            {
                var terrace = b.BaseY + b.SetbackFloors * FloorHeight;
                // 1.5 m in from the outer edge has to fall between the terrace's parapet and the
                // tower's wall, so a shallower setback on this side would break the check.
                Assert.Equal(terrace, Down(b.Footprint.MinX + 1.5f, b.Footprint.Center.Y, b.Max.Y + 20f).point.Y, 3);
            }
        }
    }

    [Fact]
    public void Park_tree_trunks_are_thin_solid_boxes()
    {
        using var host = new HeadlessHost();
        CityBuilder.Build(Layout);
        var trees = Layout.Trees;
        Assert.NotEmpty(trees);

        foreach (var t in trees)
        {
            var origin = t.Position + new Vector3(-2f, 0.5f, 0f);
            Assert.True(Physics.Raycast(origin, Vector3.UnitX, out var hit, 3f), $"missed the trunk at {t.Position}");
            // The ray starts 2 m from the trunk's centre line and stops at its near face, half a
            // trunk short of that.
            Assert.Equal(2f - TrunkHalfWidth, hit.distance, 3);
            // The crown is left open, so a ray above the trunk passes.
            var above = t.Position + new Vector3(-2f, t.Height * TrunkFraction + 0.5f, 0f);
            // The trunk's box ends at Height * TrunkFraction, and this ray runs half a metre above
            // that, through the crown.
            Assert.False(Physics.Raycast(above, Vector3.UnitX, 4f));
        }
    }

    [Fact]
    public void Every_city_collider_is_static_on_the_ground_or_building_layers()
    {
        using var host = new HeadlessHost();
        var root = CityBuilder.Build(Layout);

        var all = root.GetComponentsInChildren<Collider>();
        // The one trigger is the water's volume, tagged for the vehicles' rule, on the engine's water layer.
        var water = Assert.Single(all, c => c.isTrigger);
        Assert.Equal(CityBuilder.WaterTag, water.gameObject.tag);
        Assert.Equal(Layers.Water, water.gameObject.layer);
        Assert.True(water.gameObject.isStatic);
        Assert.Null(water.attachedRigidbody);
        // The water is taken out first, because the rules below forbid triggers and the water
        // layer.
        var colliders = all.Where(c => c != water).ToArray();
        Assert.All(colliders, c =>
        {
            // A collider with no rigidbody is fixed world geometry that the simulation does not
            // move.
            Assert.Null(c.attachedRigidbody);
            Assert.True(c.gameObject.isStatic, c.gameObject.GetPath());
            Assert.False(c.isTrigger);
            Assert.Contains(c.gameObject.layer, new[] { CityLayers.Ground, CityLayers.Buildings, CityLayers.BuildingCollider });
        });
        // The ground, a slab per block, and each building's boxes on its own collider object.
        Assert.Single(root.transform.Find("Ground")!.gameObject.GetComponents<BoxCollider>());
        Assert.Equal(Layout.Blocks.Count, colliders.Count(c => c.gameObject.name.StartsWith("Pavement_", StringComparison.Ordinal)));
        foreach (var b in Layout.Buildings)
        {
            var own = colliders.Where(c => c.transform.parent?.name == b.Name).ToList();
            Assert.All(own, c => Assert.Equal(CityLayers.BuildingCollider, c.gameObject.layer));
            // Walls (one or two boxes), four parapets per deck, and at least one rooftop box.
            var decks = b.HasSetback ? 2 : 1;
            // The lower end counts walls and parapets alone: 1 + 4 = 5 boxes for a plain building,
            // 2 + 8 = 10 for one with a setback. Rooftop boxes may add up to RooftopBoxesMax.
            Assert.InRange(own.Count, decks + 4 * decks, decks + 4 * decks + RooftopBoxesMax);
        }
    }
}
