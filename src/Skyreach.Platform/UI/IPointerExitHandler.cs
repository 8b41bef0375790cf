/*
 * UiSystem calls this when the mouse moves off the object it hovered.
 */
namespace Skyreach.Platform.UI;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
