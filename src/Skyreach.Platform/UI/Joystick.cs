using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>
/// An on-screen stick: a press inside it and a drag give <see cref="Horizontal"/> and <see cref="Vertical"/> in
/// −1…1 (up and right positive), measured from the widget's centre over its radius.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob that follows the finger; optional.</summary>
    public UiRect? handle;

    /// <summary>Deflection below this fraction of the radius reads as 0.</summary>
    public float deadZone = 0.08f;

    /// <summary>How far the knob may travel, as a fraction of the widget's half size.</summary>
    public float handleRange = 1f;

    private Vector2 input;
    private int pointerId = int.MinValue;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;
    public bool IsPressed => pointerId != int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        pointerId = e.pointerId;
        Track(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.pointerId == pointerId) Track(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != pointerId) return;
        Release();
    }

    private void Track(Vector2 screen)
    {
        var rect = GetComponent<UiRect>()?.GetScreenRect() ?? default;
        var radius = MathF.Max(1f, MathF.Min(rect.width, rect.height) * 0.5f);
        var offset = (screen - rect.center) / radius;
        // Screen y grows downwards; up on the stick is positive.
        offset.Y = -offset.Y;
        var length = offset.Length();
        if (length > 1f) offset /= length;
        input = length < deadZone ? Vector2.Zero : offset;
        if (handle is not null)
        {
            var canvas = gameObject.GetComponentInParent<Canvas>();
            var scale = canvas?.scaleFactor ?? 1f;
            handle.anchoredPosition = new Vector2(offset.X, -offset.Y) * radius * handleRange / scale;
        }
    }

    private void Release()
    {
        pointerId = int.MinValue;
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
    }

    public override void OnDisable() => Release();
}
