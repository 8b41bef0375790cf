/*
 * Lets a component receive a drag's end, for instance to undo what OnBeginDrag set up.
 */
namespace Skyreach.Platform.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
