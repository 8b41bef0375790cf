using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Scenes.City;

/// <summary>Every number that shapes the road network and its traffic lights, in metres and seconds.</summary>
public static class RoadTuning
{
    /// <summary>Half of one carriageway (the lanes of one direction): its middle is the path's node line.</summary>
    public const float CarriagewayHalfWidth = CityTuning.LanesPerDirection * CityTuning.LaneWidth * 0.5f;

    /// <summary>
    /// The nodes' half-width: how far a car's centre may sit either side of the carriageway's middle and still keep
    /// its body off the centre line and the kerb.
    /// </summary>
    public const float NodeWidth = CarriagewayHalfWidth - 1.25f;

    /// <summary>Longest gap between nodes of a path; stretches are split evenly into gaps no longer than this.</summary>
    public const float NodeSpacingMax = 15f;
    public const float NodeSpacingMin = 8f;

    /// <summary>The first node of a path sits just past the zebra crossing at the junction it leaves.</summary>
    public const float MouthOffset = CityTuning.CrosswalkInset + CityTuning.CrosswalkDepth + 1f;

    /// <summary>The last node sits at the stop line's near edge, where cars wait for the light.</summary>
    public const float StopOffset = CityTuning.CrosswalkInset + CityTuning.CrosswalkDepth + CityTuning.StopLineGap + CityTuning.StopLineWidth;

    /// <summary>Nodes and junctions float this far above the road, so a ray cast down from one finds the ground.</summary>
    public const float NodeLift = 0.5f;
    public const float NodeRadius = 0.5f;

    /// <summary>
    /// The nextNodeDistance the network is laid out for: nodes 10–15 m apart are reached one at a time, and a car that
    /// brakes on reaching the stop line's node stops well before the junction's middle, 12 m on, counts as reached
    /// (which would let it roll through the red).
    /// </summary>
    public const float ReachDistance = 5f;

    // Light cycles: a go interval of 8–12 s per phase, then the 3 s amber for all.
    public const float TrafficTimeMin = 8f;
    public const float TrafficTimeMax = 12f;
    public const float TrafficTimeStep = 0.5f;

    /// <summary>Seconds a green lasts at least before a car waiting across can end it.</summary>
    public const float MinGreen = 4f;

    // Traffic-light props: a pole just behind the kerb at the stop line, a head of three lamps facing the traffic.
    public const float PoleSetback = 0.6f;
    public const float PoleHalfWidth = 0.07f;
    public const float PoleHeight = 2.6f;
    public static readonly System.Numerics.Vector3 HeadSize = new(0.44f, 1.2f, 0.3f);
    public const float LampRadius = 0.15f;
    public const float LampSpacing = 0.37f;
    public const float LensHalfSize = 0.16f;
    public const float LensDepth = 0.02f;

    public static readonly Color Housing = new(0.16f, 0.17f, 0.17f);
    public static readonly Color Lens = new(0.03f, 0.03f, 0.03f);
    public static readonly Color RedLamp = new(1f, 0.12f, 0.08f);
    public static readonly Color AmberLamp = new(1f, 0.62f, 0.05f);
    public static readonly Color GreenLamp = new(0.15f, 1f, 0.35f);
}
