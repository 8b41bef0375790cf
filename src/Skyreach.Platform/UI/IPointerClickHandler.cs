/*
 * Lets a component take clicks; Button implements it and itself ignores them while not
 * interactable or inactive.
 */
namespace Skyreach.Platform.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
