using System.Numerics;

namespace Skyreach.Content.Scenes.City;

/// <summary>
/// One straight street from edge to edge of the city. Start and End lie on its centre line at road level;
/// traffic keeps right, so the lanes heading along <see cref="Direction"/> are on its right-hand side.
/// </summary>
public sealed record CityStreet(int Index, StreetAxis Axis, int Line, Vector3 Start, Vector3 End, float Width, int LanesPerDirection, float LaneWidth)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
    public string Name => $"Street_{(Axis == StreetAxis.AlongX ? "X" : "Z")}{Line}";

    /// <summary>The road surface, kerb to kerb.</summary>
    public CityRect Surface
    {
        get
        {
            var h = Width * 0.5f;
            return Axis == StreetAxis.AlongX
                ? new CityRect(MathF.Min(Start.X, End.X), Start.Z - h, MathF.Max(Start.X, End.X), Start.Z + h)
                : new CityRect(Start.X - h, MathF.Min(Start.Z, End.Z), Start.X + h, MathF.Max(Start.Z, End.Z));
        }
    }
}
