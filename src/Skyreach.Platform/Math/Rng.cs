/*
 * Forwards random draws to the RandomSource of the running engine, which is looked up through
 * EngineLoop on access. The properties are draws too: each read advances the shared sequence, so
 * reading one twice normally gives different results, and adding or reordering draws changes what
 * later callers get from the same seed.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform;

/// <summary>The current engine's random draws: whole numbers a … b − 1, real numbers a … b inclusive.</summary>
public static class Rng
{
    private static RandomSource Source => EngineLoop.Require().Random;

    public static int Range(int a, int b) => Source.Range(a, b);
    public static float Range(float a, float b) => Source.Range(a, b);
    public static float value => Source.Value01();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            var src = Source;
            while (true)
            {
                // Points of the surrounding cube are redrawn until one falls inside the sphere,
                // which keeps the density even. About 52% pass, so the number of draws used
                // varies.
                var v = new Vector3(src.Range(-1f, 1f), src.Range(-1f, 1f), src.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var src = Source;
            while (true)
            {
                var v = new Vector2(src.Range(-1f, 1f), src.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    /// <summary>
    /// Uses exactly four draws, scaled together to a unit quaternion.
    /// </summary>
    public static Quaternion Rotation => Quaternion.Normalize(new Quaternion(
        Source.Range(-1f, 1f), Source.Range(-1f, 1f), Source.Range(-1f, 1f), Source.Range(-1f, 1f) + 1e-4f));
}
