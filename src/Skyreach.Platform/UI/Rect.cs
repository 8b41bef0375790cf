/*
 * Holds a corner and a size as floats, from which centre, far edges and hit tests are computed on
 * each call.
 */
using System.Numerics;

namespace Skyreach.Platform.UI;

/// <summary>A rectangle with its origin at the top left and y growing downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMax => x + width;
    public float yMax => y + height;

    /// <summary>
    /// Edges are inclusive, so a point on a border shared by two rectangles lies in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Multiplies the origin too, so the rectangle moves unless it starts at (0, 0): x 10, width 30
    /// by 2 gives 20 and 60.
    /// </summary>
    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);

    public override string ToString() => $"({x:0.#}, {y:0.#}, {width:0.#} × {height:0.#})";
}
