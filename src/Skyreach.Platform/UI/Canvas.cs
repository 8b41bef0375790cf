using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>
/// The root of a tree of widgets, laid out at a reference size (1280 × 720) and scaled to the window so that
/// width and height count equally.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height, 0.5 with both equally.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases paint in this order, higher on top.</summary>
    public int sortingOrder;

    internal bool isRoot => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Window pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            var w = MathF.Max(1, Screen.width) / referenceResolution.X;
            var h = MathF.Max(1, Screen.height) / referenceResolution.Y;
            return MathF.Exp(float.Lerp(MathF.Log(w), MathF.Log(h), matchWidthOrHeight));
        }
    }

    /// <summary>The whole window in reference units.</summary>
    public Rect ReferenceRect
    {
        get
        {
            var s = scaleFactor;
            return new Rect(0f, 0f, Screen.width / s, Screen.height / s);
        }
    }

    public override void OnEnable() => engine.Service<UiSystem>().Add(this);
    public override void OnDisable() => engine.Service<UiSystem>().Remove(this);
}
