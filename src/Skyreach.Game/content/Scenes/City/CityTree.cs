using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>A park tree: trunk foot position, total height and crown radius in metres.</summary>
public sealed record CityTree(Vector3 Position, float Height, float CrownRadius);
