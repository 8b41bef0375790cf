using Skyreach.Platform.Core;
using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>
/// Adds <see cref="value"/> to a named virtual axis while pressed ("Horizontal" −1 for steering left, and so on).
/// Buttons on the same axis add up, so holding left and right together reads 0.
/// </summary>
public sealed class VirtualAxisButton : Selectable
{
    public string axisName = "Horizontal";
    public float value = 1f;

    private bool held;

    public bool IsHeld => held;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (held || !IsInteractable()) return;
        held = true;
        Add(value);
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
        Add(-value);
    }

    private void Add(float delta)
    {
        var input = EngineLoop.Require().InputState;
        var sum = input.GetVirtualAxis(axisName) + delta;
        // Rounding must not leave a released axis a hair off zero.
        input.SetAxis(axisName, MathF.Abs(sum) < 1e-5f ? 0f : sum);
    }
}
