using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Core;

/// <summary>Immediate-mode drawing for diagnostics; screen coordinates in pixels from the top left.</summary>
public interface IOverlay
{
    void Text(Vector2 position, string text, int size, Color color);
    void Rect(Vector2 position, Vector2 size, Color color);
    void Line3D(Vector3 a, Vector3 b, Color color);
}
