using System.Numerics;

namespace Skyreach.Platform.Audio;

/// <summary>The distance and direction terms of a positioned sound.</summary>
public static class AudioSpatial
{
    /// <summary>
    /// Loudness from 1 down to 0 for a source this far from the listener: 1 within minDistance, then
    /// (min/d − min/max) / (1 − min/max), an inverse-distance fall shifted so it reaches exactly 0 at maxDistance
    /// and stays 0 beyond.
    /// </summary>
    /// <remarks>Distances in metres. The shift keeps the curve continuous, so a car driving out of range fades
    /// out instead of cutting off.</remarks>
    public static float Rolloff(float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(minDistance, 1e-4f);
        if (distance <= min) return 1f;
        if (distance >= maxDistance) return 0f;
        var floor = min / maxDistance;
        return (min / distance - floor) / (1f - floor);
    }

    /// <summary>−1 fully left … 1 fully right: the offset's share along the listener's right (rotation × +X).</summary>
    /// <remarks>offset is source − listener in world space. A source on the listener, above, ahead or behind is centred.</remarks>
    public static float Pan(Vector3 offset, Quaternion listenerRotation)
    {
        var length = offset.Length();
        if (length < 1e-5f) return 0f;
        var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Math.Clamp(Vector3.Dot(offset, right) / length, -1f, 1f);
    }
}
