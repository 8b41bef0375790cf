using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>
/// A button for held states such as the hand brake: one hook list runs when the press starts and one when it ends
/// (also when the button is hidden while held).
/// </summary>
public sealed class HoldButton : Selectable
{
    public HookList onPress = new();
    public HookList onRelease = new();

    private bool held;

    public bool IsHeld => held;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (held || !IsInteractable()) return;
        held = true;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Let();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Let();
    }

    private void Let()
    {
        if (!held) return;
        held = false;
        onRelease.Invoke();
    }
}
