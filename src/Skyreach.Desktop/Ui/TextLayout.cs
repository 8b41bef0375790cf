/*
 * Splits a string into lines without copying it: each result is a start, a length and a width over
 * the source. Wrap walks the text once, remembering the last space it could break at, and Measure
 * adds up again the part of a word carried over to a new line. TrimEnd keeps carriage returns
 * before a break out of the length.
 */
using System.Text;

namespace Skyreach.Desktop.Ui;

/// <summary>Breaks text into lines at newlines and, when a width is given, between words.</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/>; a word longer than the width is cut where it overflows.</summary>
    /// <param name="maxWidth">Pixels a line may take; 0 or less never wraps.</param>
    /// <param name="advance">Pixels a character moves the pen, spacing included.</param>
    public static void Wrap(ReadOnlySpan<char> text, float maxWidth, Func<int, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthBeforeSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }
            // A surrogate pair counts as one character with one advance; a lone half steps one
            // char, so the loop still moves on.
            var size = Rune.DecodeFromUtf16(text[i..], out var rune, out var used) == System.Buffers.OperationStatus.Done ? used : 1;
            var w = c == '\r' ? 0f : advance(rune.Value);
            if (c == ' ')
            {
                // A space only marks a break and never causes one, so it may overhang the width.
                lastSpace = i;
                widthBeforeSpace = width;
            }
            else if (maxWidth > 0f && width + w > maxWidth && i > lineStart)
            {
                // With 10-pixel characters and a width of 40, "ab cd" overflows at d: the line (0,
                // 2, 20) is stored, the space is dropped, and "c" is measured again as 10.
                if (lastSpace > lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthBeforeSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, i, advance);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += w;
            i += size;
        }
        // Runs even for empty text, so there is at least one line.
        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), width));
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == '\r') end--;
        return end - start;
    }

    private static float Measure(ReadOnlySpan<char> text, int start, int end, Func<int, float> advance)
    {
        var w = 0f;
        for (var i = start; i < end;)
        {
            var size = Rune.DecodeFromUtf16(text[i..], out var rune, out var used) == System.Buffers.OperationStatus.Done ? used : 1;
            w += text[i] == '\r' ? 0f : advance(rune.Value);
            i += size;
        }
        return w;
    }
}
