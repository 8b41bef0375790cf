using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.UI;

/// <summary>A widget that paints something and may catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    private UiRect? rectCache;

    public UiRect rectTransform => rectCache ??= GetComponent<UiRect>() ?? gameObject.AddComponent<UiRect>();
}
