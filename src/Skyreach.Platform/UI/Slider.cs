/*
 * Turns a number, or the pointer's horizontal position, into the filled fraction of an image.
 * Presses and drags go through SetFromPointer to normalizedValue, which maps the fraction onto the
 * range and hands it to the value setter. There it is clamped, rounded if asked, stored and drawn
 * by Sync, and listeners hear of it last, so they already read the new value.
 */
using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>A value from 0 to 1 shown by a fill image; draggable when interactable.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public Image? fillImage;
    public bool wholeNumbers;
    public float minValue;
    public float maxValue = 1f;

    private float valueField;

    /// <summary>Runtime listeners told of every change.</summary>
    public event Action<float>? onValueChanged;

    public float value
    {
        get => valueField;
        set
        {
            var v = Math.Clamp(float.IsNaN(value) ? minValue : value, minValue, maxValue);
            if (wholeNumbers) v = MathF.Round(v);
            // An unchanged value still redraws the fill, as the range may have moved, but
            // listeners hear nothing.
            if (v == valueField) { Sync(); return; }
            valueField = v;
            Sync();
            onValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? (valueField - minValue) / (maxValue - minValue) : 0f;
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    private void Sync()
    {
        if (fillImage is not null) fillImage.fillAmount = normalizedValue;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rect = GetComponent<UiRect>()?.GetScreenRect() ?? default;
        // Without a UiRect the rectangle is the default one, whose zero width cannot be divided
        // by.
        if (rect.width <= 0f) return;
        normalizedValue = Math.Clamp((screen.X - rect.x) / rect.width, 0f, 1f);
    }

    public override void Awake() => Sync();
}
