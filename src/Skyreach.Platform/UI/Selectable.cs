using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.UI;

/// <summary>A widget that reacts to the pointer and tints its graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool isPressed { get; private set; }
    public bool isHovered { get; private set; }

    /// <summary>The tint the painter multiplies into the target graphic.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : isPressed ? pressedColor : isHovered ? highlightedColor : normalColor;

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e) => isPressed = true;
    public virtual void OnPointerUp(PointerEventData e) => isPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => isHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => isHovered = false;

    public override void OnDisable()
    {
        isPressed = false;
        isHovered = false;
    }
}
