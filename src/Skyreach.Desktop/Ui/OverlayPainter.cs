using System.Numerics;
using Raylib_cs;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;
using Color = Skyreach.Platform.Rendering.Color;

namespace Skyreach.Desktop.Ui;

/// <summary>
/// The immediate-mode diagnostic pass: behaviours' OnOverlay calls are collected, then drawn on top of
/// everything (3-D lines first, with the window camera's view, then rectangles and text).
/// </summary>
public sealed class OverlayPainter(UiPainter painter) : IOverlay
{
    // The frame's texts, their characters one after another in a buffer kept from frame to frame.
    private readonly List<(Vector2 position, int start, int length, int size, Color color)> texts = new();
    private char[] chars = new char[1024];
    private int charCount;
    private readonly List<(Vector2 position, Vector2 size, Color color)> rects = new();
    private readonly List<(Vector3 a, Vector3 b, Color color)> lines = new();

    public void Text(Vector2 position, string text, int size, Color color) => Text(position, text.AsSpan(), size, color);

    public void Text(Vector2 position, ReadOnlySpan<char> text, int size, Color color)
    {
        if (charCount + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(charCount + text.Length, chars.Length * 2));
        text.CopyTo(chars.AsSpan(charCount));
        texts.Add((position, charCount, text.Length, size, color));
        charCount += text.Length;
    }

    public void Rect(Vector2 position, Vector2 size, Color color) => rects.Add((position, size, color));

    public void Line3D(Vector3 a, Vector3 b, Color color) => lines.Add((a, b, color));

    /// <summary>Runs the engine's overlay pass and draws what it asked for.</summary>
    public void Paint(EngineLoop engine, Renderer renderer)
    {
        engine.RunOverlay(this);
        if (lines.Count > 0 && renderer.HasView)
        {
            Rlgl.DrawRenderBatchActive();
            var projection = Rlgl.GetMatrixProjection();
            var modelview = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(GlSpace.ToRaylib(renderer.LastViewProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            foreach (var (a, b, c) in lines)
                Raylib.DrawLine3D(GlSpace.Mirror(a), GlSpace.Mirror(b), Renderer.ToRaylib(c));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
        }
        foreach (var (p, s, c) in rects) Raylib.DrawRectangleV(p, s, Renderer.ToRaylib(c));
        foreach (var (p, start, length, size, c) in texts)
            painter.PaintText(chars.AsSpan(start, length), new Rect(p.X, p.Y, 0f, size), c, size, false, TextAnchor.UpperLeft, false);
        texts.Clear();
        charCount = 0;
        rects.Clear();
        lines.Clear();
    }
}
