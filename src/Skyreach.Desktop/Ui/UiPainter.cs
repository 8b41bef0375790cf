/*
 * Draws a list of interface items with Raylib, in list order, so later items cover earlier ones.
 * Paint settles each item's colour from the graphic, its selectable's tint and the item's alpha,
 * then hands it to PaintImage, PaintRaw or PaintText by type. Images become plain shapes when they
 * have no sprite, and otherwise textures that may be filled, sliced or turned. Text is wrapped by
 * TextLayout first and then drawn line by line. The list and array fields are scratch space
 * overwritten from one item to the next, so painting must not be nested or shared between threads.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform.Core;
using Skyreach.Platform.UI;
using RenderTexture = Skyreach.Platform.Rendering.RenderTexture;
using Color = Skyreach.Platform.Rendering.Color;
using Image = Skyreach.Platform.UI.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using UiRectangle = Skyreach.Platform.UI.Rect;

namespace Skyreach.Desktop.Ui;

/// <summary>Paints the interface's draw list over the 3-D view, back to front.</summary>
public sealed unsafe class UiPainter(FontSet fonts, TextureCache textures)
{
    private readonly List<Selectable> selectables = new();
    private readonly List<TextLine> lines = new();
    private readonly Vector2[] fan = new Vector2[FillGeometry.MaxRadialPoints];
    private readonly Vector2[] ring = new Vector2[TextOutline.MaxOffsets];
    /// <summary>
    /// The three measure fields are the inputs of the cached delegate below; PaintText sets them
    /// before each wrap.
    /// </summary>
    private Font measureFont;
    private float measureSize;
    private float measureSpacing;
    private Func<int, float>? measure;
    /// <summary>
    /// Goes up by one with each Paint and is passed to the texture cache with every lookup.
    /// </summary>
    private int frame;

    /// <summary>The GPU texture a camera draws a render texture into; without it camera pictures are not painted.</summary>
    public Func<RenderTexture, Raylib_cs.Texture2D>? RenderTargets { get; init; }

    /// <summary>Items painted in the last frame.</summary>
    public int Painted { get; private set; }

    /// <summary>
    /// Dead graphics, nearly invisible ones, unknown types and camera pictures without a target are
    /// skipped and not counted. An image still counts when its fill is empty and nothing was drawn.
    /// </summary>
    public void Paint(IReadOnlyList<UiDrawItem> items)
    {
        frame++;
        Painted = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var g = item.graphic;
            if (!g.IsAlive()) continue;
            // Tint and alpha multiply, so an item at 0.5 with a colour alpha of 0.5 is drawn at
            // 0.25, before any alpha in the tint.
            var c = g.color * Tint(g);
            c.a *= item.alpha;
            if (c.a <= 0.002f) continue;
            var r = item.screenRect;
            switch (g)
            {
                case Image image:
                    PaintImage(image, r, c, item.scale);
                    break;
                case RawImage raw:
                    if (!PaintRaw(raw, r, c)) continue;
                    break;
                case Text text:
                    PaintText(text.Shown, r, c, text.fontSize * item.scale, text.fontStyle == FontStyle.Bold, text.alignment, text.shadow);
                    break;
                default:
                    continue;
            }
            Painted++;
        }
    }

    /// <summary>A camera's picture. GL keeps a render texture bottom row first, so it is read upside down.</summary>
    private bool PaintRaw(RawImage raw, UiRectangle r, Color c)
    {
        if (raw.texture is not { } rt || RenderTargets is null) return false;
        var tex = RenderTargets(rt);
        // The negative source height is what flips the picture; the destination stays upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), ToRec(r), Vector2.Zero, 0f, Renderer.ToRaylib(c));
        return true;
    }

    /// <summary>
    /// Degrees a widget is turned on screen, counter-clockwise for a positive Z as the UI's convention has it, as
    /// Raylib's clockwise rotation.
    /// </summary>
    private static float ScreenTurn(Graphic g)
    {
        var q = g.transform.localRotation;
        // A zero vector part means no rotation, so the common case skips the conversion to Euler
        // angles. Only the graphic's own local rotation is read, not its parents'.
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return -g.transform.localEulerAngles.Z;
    }

    /// <summary>
    /// Looks on the graphic's own object for a live selectable that targets this very graphic; the
    /// first match gives the tint. White leaves the colour as it was.
    /// </summary>
    private Color Tint(Graphic g)
    {
        selectables.Clear();
        g.gameObject.GetComponents(selectables);
        foreach (var s in selectables)
            if (ReferenceEquals(s.targetGraphic, g) && s.IsAlive()) return s.CurrentTint;
        return Color.white;
    }

    private void PaintImage(Image image, UiRectangle r, Color c, float scale)
    {
        var colour = Renderer.ToRaylib(c);
        var sprite = image.sprite;
        if (sprite is null)
        {
            var radius = image.cornerRadius * scale;
            if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
            {
                // The default texture is plain white, so the sprite-less fan takes its colour from
                // the vertices alone.
                Radial(image, r, Rlgl.GetTextureIdDefault(), new Rectangle(0, 0, 1, 1), colour);
                return;
            }
            if (image.type == ImageType.Filled)
            {
                var (min, max) = FillGeometry.Linear(image.fillMethod, image.fillOrigin, image.fillAmount);
                // An empty fill has no area, and nothing is drawn.
                if (max.X <= min.X || max.Y <= min.Y) return;
                // The corners min and max are fractions of the rectangle: (0, 0) to (0.25, 1) on a
                // 200-pixel bar leaves its first 50 pixels.
                var part = Sub(r, min, max);
                if (radius <= 0.5f)
                {
                    Raylib.DrawRectangleRec(ToRec(part), colour);
                    return;
                }
                // The rounded shape keeps its corners; the fill only hides the unfilled part.
                Raylib.BeginScissorMode((int)MathF.Floor(part.x), (int)MathF.Floor(part.y),
                    (int)MathF.Ceiling(part.width + 1f), (int)MathF.Ceiling(part.height + 1f));
                Rounded(r, radius, colour);
                Raylib.EndScissorMode();
                return;
            }
            var turn = ScreenTurn(image);
            if (turn != 0f)
            {
                // Raylib places a turned rectangle by its origin, so the position passed is the
                // pivot on the window and not the top left.
                var (origin, at) = Pivot(image, r);
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, r.width, r.height), origin, turn, colour);
            }
            else if (radius > 0.5f) Rounded(r, radius, colour);
            else Raylib.DrawRectangleRec(ToRec(r), colour);
            return;
        }

        var tex = textures.Get(sprite.texture, frame);
        // Later steps use dest and not r, so fills and turns follow the fitted picture.
        var dest = image.preserveAspect ? Fit(r, tex.Width, tex.Height) : r;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        switch (image.type)
        {
            case ImageType.Filled when image.fillMethod == FillMethod.Radial360:
                Radial(image, dest, tex.Id, new Rectangle(0, 0, 1, 1), colour);
                break;
            case ImageType.Filled:
            {
                var (min, max) = FillGeometry.Linear(image.fillMethod, image.fillOrigin, image.fillAmount);
                if (max.X <= min.X || max.Y <= min.Y) return;
                // The source is cut by the same fractions as the destination, so a growing fill
                // uncovers the picture instead of squeezing it. Half a 64-pixel texture, 32
                // pixels, lands on half the width.
                var src = new Rectangle(min.X * tex.Width, min.Y * tex.Height, (max.X - min.X) * tex.Width, (max.Y - min.Y) * tex.Height);
                Raylib.DrawTexturePro(tex, src, ToRec(Sub(dest, min, max)), Vector2.Zero, 0f, colour);
                break;
            }
            // A sliced image without a border does not match here and is stretched by the default
            // case.
            case ImageType.Sliced when sprite.border != Vector4.Zero:
            {
                var b = sprite.border;
                // The border's X, Y, Z and W are left, top, right and bottom, in texture pixels
                // cut to whole numbers.
                var patch = new NPatchInfo
                {
                    Source = source,
                    Left = (int)b.X,
                    Top = (int)b.Y,
                    Right = (int)b.Z,
                    Bottom = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Raylib.DrawTextureNPatch(tex, patch, ToRec(dest), Vector2.Zero, 0f, colour);
                break;
            }
            default:
                var spin = ScreenTurn(image);
                if (spin != 0f)
                {
                    var (origin, at) = Pivot(image, dest);
                    Raylib.DrawTexturePro(tex, source, new Rectangle(at.X, at.Y, dest.width, dest.height), origin, spin, colour);
                }
                else Raylib.DrawTexturePro(tex, source, ToRec(dest), Vector2.Zero, 0f, colour);
                break;
        }
    }

    /// <summary>A turned rectangle's pivot, from its top left and on the window.</summary>
    private static (Vector2 Origin, Vector2 At) Pivot(Graphic g, UiRectangle r)
    {
        // A 100 by 40 rectangle at (200, 50) with a pivot of (0.5, 0.5) gives the origin (50, 20)
        // and the window point (250, 70).
        var p = g.rectTransform.pivot;
        var origin = new Vector2(r.width * p.X, r.height * p.Y);
        return (origin, new Vector2(r.x, r.y) + origin);
    }

    private void Radial(Image image, UiRectangle r, uint textureId, Rectangle uv, RlColor colour)
    {
        // Fills the shared fan with points in the unit square, the centre first. Consecutive pairs
        // after it each make a triangle, so n points give n - 2, and fewer than three give none.
        var n = FillGeometry.Radial(image.fillAmount, image.fillOrigin, image.fillClockwise, fan);
        if (n < 3) return;
        // After Begin: a change of draw mode starts a new batch entry on the default (white) texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var centre = fan[0];
        for (var i = 1; i + 1 < n; i++)
        {
            var a = fan[i];
            var b = fan[i + 1];
            // Raylib's 2-D geometry winds counter-clockwise on screen; face culling drops the other way round.
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            // Y grows downwards, so a positive cross product means clockwise on screen. From the
            // centre (0.5, 0.5), a = (0.5, 0) and b = (1, 0.5) give 0.25 and are swapped.
            if (cross > 0f) (a, b) = (b, a);
            Corner(centre, r, uv);
            Corner(a, r, uv);
            Corner(b, r, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 unit, UiRectangle r, Rectangle uv)
    {
        // The texture coordinate has to be set before the vertex that takes it. Both come from the
        // same unit point, so the picture stays still while the fill sweeps over it.
        Rlgl.TexCoord2f(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height);
        Rlgl.Vertex2f(r.x + unit.X * r.width, r.y + unit.Y * r.height);
    }

    private static void Rounded(UiRectangle r, float radius, RlColor colour)
    {
        var shortSide = MathF.Min(r.width, r.height);
        if (shortSide <= 0f) return;
        // Raylib wants the radius as a fraction of half the shorter side: 8 pixels on a 100 by 32
        // box is 0.5. The clamp turns a larger radius into half-round ends, and the check above
        // keeps the division from zero.
        var roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        Raylib.DrawRectangleRounded(ToRec(r), roundness, 0, colour);
    }

    /// <summary>Draws text inside a rectangle: wrapped between words, aligned, optionally outlined (labels over the scene).</summary>
    public void PaintText(ReadOnlySpan<char> text, UiRectangle r, Color c, float pixelSize, bool bold, TextAnchor alignment, bool shadow)
    {
        if (text.IsEmpty || pixelSize < 1f) return;
        var font = fonts.Get(bold, pixelSize);
        var spacing = fonts.Spacing(font, pixelSize);
        measureFont = font;
        measureSize = pixelSize;
        measureSpacing = spacing;
        // Created once and kept: it reads the fields when called, so one delegate serves every
        // font and size without an allocation per label.
        measure ??= cp => fonts.Advance(measureFont, cp, measureSize, measureSpacing);
        TextLayout.Wrap(text, r.width, measure, lines);

        var lineHeight = pixelSize * 1.15f;
        // The last line counts as its bare size, without the gap below: three lines at 20 pixels
        // take 20 + 2 * 23 = 66.
        var total = pixelSize + (lines.Count - 1) * lineHeight;
        // The anchor's number is read as a cell in a grid of three columns, so 5 means column 2,
        // row 1: right and middle.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        // Text taller than its rectangle is not clipped; centred, it spills equally above and
        // below.
        var y = row switch { 0 => r.y, 1 => r.y + (r.height - total) * 0.5f, _ => r.y + r.height - total };
        var colour = Renderer.ToRaylib(c);
        var (grey, alpha) = TextOutline.Colour(c.r, c.g, c.b, c.a);
        var edge = (byte)MathF.Round(grey * 255f);
        var outline = new RlColor(edge, edge, edge, (byte)MathF.Round(alpha * 255f));
        // The drop has 45 percent of the outline's opacity: for opaque text the outline's alpha is
        // 204 and the drop's 92.
        var drop = new RlColor(edge, edge, edge, (byte)MathF.Round(alpha * 0.45f * 255f));
        var rings = shadow ? TextOutline.Ring(pixelSize, ring) : 0;
        var dropOffset = TextOutline.Drop(pixelSize);
        foreach (var line in lines)
        {
            var x = column switch { 0 => r.x, 1 => r.x + (r.width - line.width) * 0.5f, _ => r.x + r.width - line.width };
            // Whole pixels keep the glyphs crisp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(y));
            if (shadow)
            {
                // Order matters: the drop goes lowest, then the ring, and the text itself last so
                // that no copy covers it.
                DrawLine(font, text, line, pen + dropOffset, pixelSize, spacing, drop);
                for (var k = 0; k < rings; k++) DrawLine(font, text, line, pen + ring[k], pixelSize, spacing, outline);
            }
            DrawLine(font, text, line, pen, pixelSize, spacing, colour);
            // The unrounded height is carried on, so rounding the pen does not add up over many
            // lines.
            y += lineHeight;
        }
    }

    /// <summary>
    /// The pen is a copy, so the caller can pass the same position with another offset for each
    /// layer.
    /// </summary>
    private void DrawLine(Font font, ReadOnlySpan<char> text, TextLine line, Vector2 pen, float size, float spacing, RlColor colour)
    {
        var end = line.start + line.length;
        for (var i = line.start; i < end;)
        {
            var used = Rune.DecodeFromUtf16(text[i..], out var rune, out var n) == System.Buffers.OperationStatus.Done ? n : 1;
            var cp = rune.Value;
            // Spaces, tabs and carriage returns draw no glyph; the pen is moved on below for them
            // too.
            if (cp != ' ' && cp != '\t' && cp != '\r') Raylib.DrawTextCodepoint(font, cp, pen, size, colour);
            pen.X += fonts.Advance(font, cp, size, spacing);
            i += used;
        }
    }

    private static UiRectangle Fit(UiRectangle r, int w, int h)
    {
        if (w <= 0 || h <= 0 || r.width <= 0f || r.height <= 0f) return r;
        // The smaller ratio keeps the whole picture inside: a 50 by 50 texture in a 200 by 100 box
        // scales by 2 and is centred with 50 pixels free on each side. Empty sizes return the box
        // unchanged, before any division.
        var k = MathF.Min(r.width / w, r.height / h);
        var fw = w * k;
        var fh = h * k;
        return new UiRectangle(r.x + (r.width - fw) * 0.5f, r.y + (r.height - fh) * 0.5f, fw, fh);
    }

    private static UiRectangle Sub(UiRectangle r, Vector2 min, Vector2 max) =>
        new(r.x + min.X * r.width, r.y + min.Y * r.height, (max.X - min.X) * r.width, (max.Y - min.Y) * r.height);

    private static Rectangle ToRec(UiRectangle r) => new(r.x, r.y, r.width, r.height);
}
