using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>A traffic-light prop at a stop line: it shows node <see cref="Node"/>'s permission, facing <see cref="Yaw"/> degrees.</summary>
public sealed record RoadLight(int Junction, int Way, int Node, Vector3 Position, float Yaw);
