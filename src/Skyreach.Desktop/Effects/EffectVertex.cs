using System.Numerics;
using System.Runtime.InteropServices;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Effects;

/// <summary>One vertex of effect geometry as the GPU reads it: world position, texture coordinate, RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EffectVertex
{
    public const int Stride = 24;
    public const int UvOffset = 12;
    public const int ColorOffset = 20;

    public Vector3 position;
    public Vector2 uv;
    public byte r, g, b, a;

    public EffectVertex(Vector3 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        (r, g, b, a) = color.ToBytes();
    }

    public readonly Color color => Color.FromBytes(r, g, b, a);
}
