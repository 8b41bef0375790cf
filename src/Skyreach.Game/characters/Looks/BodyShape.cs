using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// The body under the clothes. Height is metres from sole to crown (the rig is made for 1.8 m and scales to it);
/// build widens the trunk and limbs (1 = average); shoulders widen the chest and shoulders alone; figure moves from a
/// straight trunk (0) to a narrow waist, wider hips and a bust (1); head size scales the head.
/// </summary>
public readonly record struct BodyShape(float Height, float Build, float Shoulders, float Figure, float HeadSize, Color Skin)
{
    public const float MinHeight = 1.6f, MaxHeight = 1.95f;
    public const float MinBuild = 0.8f, MaxBuild = 1.3f;
    public const float MinShoulders = 0.9f, MaxShoulders = 1.15f;
    public const float MinHeadSize = 0.9f, MaxHeadSize = 1.1f;

    public static readonly BodyShape Average = new(1.8f, 1f, 1f, 0f, 1f, new Color(0.87f, 0.67f, 0.53f));
}
