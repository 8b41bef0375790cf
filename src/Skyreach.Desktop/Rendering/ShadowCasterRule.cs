using System.Numerics;

namespace Skyreach.Desktop.Rendering;

/// <summary>
/// Which moving renderers the near shadow map takes: those that cast, on a layer the view draws (what it leaves out
/// casts no shadow in it; the maps' pieces lie far below the streets), opaque, and big enough to leave more than a
/// speck in the map.
/// </summary>
public static class ShadowCasterRule
{
    /// <param name="size">The renderer's world box, metres.</param>
    /// <param name="minSize">The least a box's longest side may be: a few of the map's texels, metres.</param>
    public static bool Casts(bool castShadows, int layer, int cullingMask, bool transparent, Vector3 size, float minSize) =>
        castShadows && (cullingMask & (1 << layer)) != 0 && !transparent && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= minSize;
}
