using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>A label.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string textValue = "";

    // Characters set without a string (a count that changes with every shot); -1 while textValue is what shows.
    private char[] chars = [];
    private int charCount = -1;

    /// <summary>What the label says; after <see cref="SetText"/> the string is made when first read.</summary>
    public string text
    {
        get
        {
            if (charCount >= 0)
            {
                textValue = new string(chars, 0, charCount);
                charCount = -1;
            }
            return textValue;
        }
        set
        {
            textValue = value ?? "";
            charCount = -1;
        }
    }

    /// <summary>Shows these characters, keeping them in a buffer of the label's own instead of a new string.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Shown.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Shown => charCount >= 0 ? chars.AsSpan(0, charCount) : textValue.AsSpan();

    /// <summary>Height of a line in reference units.</summary>
    public int fontSize = 24;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>An outline and a soft drop behind the glyphs, for labels over the scene: they read against sky and walls alike.</summary>
    public bool shadow;

    public Text() => raycastTarget = false;
}
