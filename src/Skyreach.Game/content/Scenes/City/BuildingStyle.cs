using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// How one family of buildings looks: wall, frame and glass colours, where the window sits inside its
/// cell (fractions of a 3 m × 3.5 m cell, measured from its left and top edges) and which heights wear it.
/// </summary>
public sealed record BuildingStyle(
    string Name,
    Color Wall,
    Color Frame,
    Color Glass,
    float WindowLeft,
    float WindowRight,
    float WindowTop,
    float WindowBottom,
    bool Mullion,
    float LitFraction,
    int MinFloors,
    int MaxFloors);
