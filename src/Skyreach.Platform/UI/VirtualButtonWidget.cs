/*
 * Counts the pointers on a widget and holds the named button while the count is above zero. With
 * two fingers the count runs 1, 2, 1, 0, and only the last lift lets go.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>Holds a named virtual button ("Jump", "Fire1", ...) while a pointer presses the widget.</summary>
public sealed class VirtualButtonWidget : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = "Jump";

    private int presses;

    public bool IsPressed => presses > 0;

    public void OnPointerDown(PointerEventData e)
    {
        presses++;
        engine.InputState.SetButton(buttonName, true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (presses == 0) return;
        if (--presses == 0) engine.InputState.SetButton(buttonName, false);
    }

    public override void OnDisable()
    {
        // A lift arriving after this finds zero presses and is ignored.
        if (presses == 0) return;
        presses = 0;
        engine.InputState.SetButton(buttonName, false);
    }
}
