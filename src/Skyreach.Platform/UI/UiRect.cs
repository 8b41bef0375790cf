using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>
/// A widget's rectangle relative to its parent's, in reference units (1280 × 720 screen). Anchors and pivot are
/// fractions of the parent with (0, 0) at the top left; positions grow right and down.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the span between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Anchored at one point of the parent (anchor and pivot alike), at an offset, with a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    public Vector2 size => GetRect().size;

    /// <summary>This rectangle inside a parent rectangle, both in reference units.</summary>
    public Rect Resolve(Rect parent)
    {
        var aMin = new Vector2(parent.x + parent.width * anchorMin.X, parent.y + parent.height * anchorMin.Y);
        var aMax = new Vector2(parent.x + parent.width * anchorMax.X, parent.y + parent.height * anchorMax.Y);
        var size = aMax - aMin + sizeDelta;
        var reference = Vector2.Lerp(aMin, aMax, pivot);
        var pivotPoint = reference + anchoredPosition;
        var topLeft = pivotPoint - size * pivot;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>This rectangle in its canvas's reference units.</summary>
    public Rect GetRect()
    {
        var parent = transform.parent;
        var parentRect = parent?.gameObject.GetComponent<UiRect>() is { } p ? p.GetRect() : RootRect();
        return gameObject.GetComponent<Canvas>() is { } c && c.isRoot ? c.ReferenceRect : Resolve(parentRect);
    }

    /// <summary>This rectangle in window pixels.</summary>
    public Rect GetScreenRect()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        var scale = canvas?.scaleFactor ?? 1f;
        return GetRect().Scaled(scale);
    }

    private Rect RootRect()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return canvas?.ReferenceRect ?? new Rect(0, 0, Screen.width, Screen.height);
    }
}
