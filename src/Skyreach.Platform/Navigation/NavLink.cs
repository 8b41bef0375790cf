using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// A way from one polygon into a neighbour through a stretch of one of its edges (the portal). Seen from inside the
/// polygon looking out through the edge, <see cref="left"/> is on the left and <see cref="right"/> on the right.
/// </summary>
internal struct NavLink
{
    public int to;
    public int edge;
    public Vector2 right;
    public Vector2 left;
    public float rightY;
    public float leftY;
}
