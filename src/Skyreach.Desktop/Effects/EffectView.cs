using System.Numerics;

namespace Skyreach.Desktop.Effects;

/// <summary>What camera-facing geometry needs of the camera, in world space.</summary>
public readonly record struct EffectView(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, bool orthographic)
{
    /// <summary>The way from a point back towards the viewer (not normalised).</summary>
    public Vector3 ToViewer(Vector3 p) => orthographic ? -forward : eye - p;

    /// <summary>Distance in front of the camera along its view axis; larger is farther.</summary>
    public float Depth(Vector3 p) => Vector3.Dot(p - eye, forward);
}
