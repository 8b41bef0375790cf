namespace Skyreach.Platform.UI;

/// <summary>A label.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in reference units.</summary>
    public int fontSize = 24;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>An outline and a soft drop behind the glyphs, for labels over the scene: they read against sky and walls alike.</summary>
    public bool shadow;

    public Text() => raycastTarget = false;
}
