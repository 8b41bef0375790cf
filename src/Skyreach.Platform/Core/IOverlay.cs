using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Core;

/// <summary>Immediate-mode drawing for diagnostics; screen coordinates in pixels from the top left.</summary>
public interface IOverlay
{
    void Text(Vector2 position, string text, int size, Color color);

    /// <summary>Text from a caller's buffer, copied before the call returns: a changing number needs no string.</summary>
    void Text(Vector2 position, ReadOnlySpan<char> text, int size, Color color) => Text(position, text.ToString(), size, color);
    void Rect(Vector2 position, Vector2 size, Color color);
    void Line3D(Vector3 a, Vector3 b, Color color);
}
