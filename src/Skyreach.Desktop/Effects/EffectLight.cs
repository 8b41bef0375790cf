using System.Numerics;

namespace Skyreach.Desktop.Effects;

/// <summary>The light a line is shaded with. <paramref name="sunDirection"/> is the way the sunlight travels.</summary>
public readonly record struct EffectLight(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient)
{
    /// <summary>
    /// Light on a round cord with the given axis, seen from <paramref name="toViewer"/>: half from the best-lit side
    /// of the cord, half from the side that faces the viewer, so a cord end-on to the sun reads as in shade.
    /// </summary>
    public Vector3 OnCord(Vector3 axis, Vector3 toViewer)
    {
        var toSun = Vector3.Normalize(-sunDirection);
        var t = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var along = Vector3.Dot(t, toSun);
        var best = MathF.Sqrt(MathF.Max(0f, 1f - along * along));
        var facing = toViewer - t * Vector3.Dot(toViewer, t);
        var seen = facing.LengthSquared() > 1e-12f ? MathF.Max(0f, Vector3.Dot(Vector3.Normalize(facing), toSun)) : best;
        return ambient + sunColor * (0.5f * best + 0.5f * seen);
    }
}
