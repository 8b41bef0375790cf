using System.Globalization;
using System.Text;

namespace Skyreach.Platform.Core;

/// <summary>
/// Makes text from files and the command line safe to print: a saved key, a settings field or a path can hold
/// control characters that would move a terminal's cursor, recolour it, or forge a log line.
/// </summary>
public static class LogText
{
    /// <summary>
    /// Text quoted from outside, for a message: every control character, line breaks included, and the characters
    /// that reorder or hide text, written as escapes (\n, \u001B). Text without any comes back as it is.
    /// </summary>
    public static string Escape(string? text) => Rewrite(text ?? "", keepLayout: false);

    /// <summary>A whole message on its way out: as <see cref="Escape"/>, but its own line breaks and tabs stay.</summary>
    public static string Clean(string text) => Rewrite(text, keepLayout: true);

    private static bool Unsafe(char c, bool keepLayout)
    {
        if (keepLayout && c is '\n' or '\t') return false;
        // Controls, then the marks that reverse, join or hide text (bidirectional overrides, zero-width spaces).
        return char.IsControl(c) || c is '\u061C' or '\uFEFF' or (>= '\u200B' and <= '\u200F') or (>= '\u2028' and <= '\u202E') or
            (>= '\u2060' and <= '\u2069');
    }

    private static string Rewrite(string text, bool keepLayout)
    {
        var first = 0;
        while (first < text.Length && !Unsafe(text[first], keepLayout)) first++;
        if (first == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!Unsafe(c, keepLayout))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                _ => @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }
}
