using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// One node of the road network: <see cref="Number"/> (1 … n) along path <see cref="Path"/>, at
/// <see cref="Position"/>, <see cref="Width"/> metres of lane offset either side, and its two links.
/// </summary>
public sealed record RoadNode(int Index, int Path, int Number, Vector3 Position, float Width, RoadLink Previous, RoadLink Next);
