/*
 * Builds widgets in layers: Group and FullGroup make an object with a rect, the panel, icon and
 * label methods put one graphic on it, and the buttons, bars and round control are put together
 * from those. Nothing is remembered between calls; each one makes new objects under the parent
 * given and returns the component the caller goes on to set or wire up. Draw settings are fixed
 * here, but behaviour such as click handlers and bar values is left to the caller.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Content.Templates;

/// <summary>Builds widgets for the scenes: canvases, panels, labels, buttons and bars on a 1280 × 720 layout.</summary>
public static class UiFactory
{
    /// <summary>
    /// X runs from 0 at the left to 1 at the right and Y from 0 at the top to 1 at the bottom, so Y
    /// grows downwards: BottomLeft is (0, 1).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>A root canvas with its event system.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = Layers.UI };
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<UiRect>().Stretch();
        return canvas;
    }

    public static EventSystem EventSystem()
    {
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    /// <summary>An empty widget holder placed at an anchor.</summary>
    public static UiRect Group(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // The layer is set on each holder rather than taken from the parent, so a widget lands on
        // the UI layer whatever its parent is on.
        var go = new GameObject(name, parent) { layer = Layers.UI };
        return go.AddComponent<UiRect>().Place(anchor, offset, size);
    }

    /// <summary>An empty widget holder filling its parent.</summary>
    public static UiRect FullGroup(string name, Transform parent)
    {
        var go = new GameObject(name, parent) { layer = Layers.UI };
        return go.AddComponent<UiRect>().Stretch();
    }

    /// <summary>
    /// The radius is in layout units, not a fraction: callers wanting fully rounded ends pass half
    /// the height, and a square panel given half its side becomes a disc.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color color,
        float radius = UiTheme.Radius)
    {
        var rect = Group(name, parent, anchor, offset, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Sets no corner radius, so the image keeps its own default instead of the theme's radius that
    /// Panel applies.
    /// </summary>
    public static Image FullPanel(string name, Transform parent, Color color)
    {
        var rect = FullGroup(name, parent);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// The size is a box the sprite is fitted into with its proportions kept, so a sprite of
    /// another shape leaves part of it empty. The icon ignores the pointer, which lets a press on
    /// it reach the button or control underneath.
    /// </summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var rect = Group(name, parent, anchor, offset, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The label's raycastTarget is left at its default; a caller laying text over something that
    /// must be pressed switches it off, as Button does.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 offset,
        Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var rect = Group(name, parent, anchor, offset, box);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color ?? UiTheme.Text;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return label;
    }

    /// <summary>A rounded button with a caption; the object is named after what it does.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Color? color = null, Color? textColor = null, int textSize = UiTheme.ButtonSize)
    {
        // Half the height as radius makes the ends semicircles: a 160 × 48 button gets 24.
        var image = Panel(name, parent, anchor, offset, size, color ?? UiTheme.Accent, size.Y * 0.5f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // An empty caption makes no child at all, so code looking for "Label" must allow for its
        // absence; a null caption throws here.
        if (caption.Length > 0)
        {
            var label = Label("Label", image.transform, caption, textSize, Center, Vector2.Zero, size,
                TextAnchor.MiddleCenter, textColor ?? UiTheme.TextOnAccent, bold: true);
            // The label's box is as large as the button, so it would otherwise take the presses
            // meant for the image below.
            label.raycastTarget = false;
        }
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 offset, float size,
        Color? color = null)
    {
        var image = Panel(name, parent, anchor, offset, new Vector2(size, size), color ?? UiTheme.Panel, size * 0.5f);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The icon's box is 0.6 of the diameter: a button of 50 gets a box of 30, with 10 clear on
        // each side.
        Icon("Icon", image.transform, icon, Center, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f), UiTheme.Text);
        return button;
    }

    /// <summary>A horizontal bar: a dark track and a filled image on it; returns the fill.</summary>
    public static Image Bar(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color fill)
    {
        var track = Panel(name, parent, anchor, offset, size, UiTheme.BarBack, size.Y * 0.5f);
        track.raycastTarget = false;
        var fillRect = FullGroup("Fill", track.transform);
        // Replaces the full stretch from FullGroup with an inset of 3 on each side, which leaves
        // the track showing as a rim.
        fillRect.Stretch(3f, 3f, 3f, 3f);
        var image = fillRect.gameObject.AddComponent<Image>();
        image.color = fill;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = 0;
        // Starts empty; the caller moves the bar through fillAmount on the returned image.
        image.fillAmount = 0f;
        // The insets take 6 off the height, so the fill's ends stay parallel to the track's: a
        // track 20 high has radius 10, its fill is 14 high with radius 7. A bar must be higher
        // than 6 for its fill to have any height.
        image.cornerRadius = (size.Y - 6f) * 0.5f;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A read-only bar: a dark track (the slider, named name) and its fill (named name + "Fill").</summary>
    public static Slider SliderBar(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color fill,
        Color? track = null)
    {
        var back = Panel(name, parent, anchor, offset, size, track ?? UiTheme.BarBack, size.Y * 0.5f);
        back.raycastTarget = false;
        // The fill's name is built from the bar's, so renaming a bar also renames the child that a
        // lookup by name would seek.
        var fillRect = FullGroup(name + "Fill", back.transform);
        fillRect.Stretch(3f, 3f, 3f, 3f);
        var image = fillRect.gameObject.AddComponent<Image>();
        image.color = fill;
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.cornerRadius = (size.Y - 6f) * 0.5f;
        image.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        // Players can't drag it; only code changes the value.
        slider.interactable = false;
        slider.fillImage = image;
        // Starts full, where Bar starts empty, and is driven through the slider's value rather
        // than the image's fillAmount.
        slider.value = 1f;
        return slider;
    }

    /// <summary>A round touch control with an icon (named name + "Icon"); the caller adds what it does.</summary>
    public static Image RoundControl(string name, Transform parent, Sprite? icon, Vector2 anchor, Vector2 offset, float size,
        Color? color = null)
    {
        var image = Panel(name, parent, anchor, offset, new Vector2(size, size), color ?? UiTheme.ControlBack, size * 0.5f);
        // Without an icon the control is a plain disc with no child. With one, a control of 100
        // gets an icon box of 58, and touches on the icon still go to the disc, the image
        // returned.
        if (icon is not null)
            Icon(name + "Icon", image.transform, icon, Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f), UiTheme.ControlIcon);
        return image;
    }
}
