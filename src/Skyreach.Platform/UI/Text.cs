namespace Skyreach.Platform.UI;

/// <summary>A label.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in reference units.</summary>
    public int fontSize = 24;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>A dark drop shadow behind the glyphs, for labels over the scene.</summary>
    public bool shadow;

    public Text() => raycastTarget = false;
}
