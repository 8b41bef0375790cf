/*
 * Rebuilds one label's text each frame from whichever of the stick, look field and named virtual
 * buttons are assigned.
 */
using System.Globalization;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.UI;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Prints the on-screen controls' values into a label every frame.</summary>
public sealed class InputReadout : Behaviour
{
    public Text? label;
    public Joystick? joystick;
    public TouchField? look;
    public string[] buttons = [];

    private readonly System.Text.StringBuilder text = new();

    public override void Update()
    {
        if (label is null) return;
        text.Clear();
        // The three-part format keeps the width steady as the sign changes: 0.5 prints "+0.50",
        // -0.25 prints "-0.25" and zero prints " 0.00" with a leading space.
        if (joystick is not null)
            text.Append(CultureInfo.InvariantCulture, $"Stick  H {joystick.Horizontal:+0.00;-0.00; 0.00}  V {joystick.Vertical:+0.00;-0.00; 0.00}\n");
        if (look is not null)
            text.Append(CultureInfo.InvariantCulture, $"Look   {look.TouchDist.X:0} , {look.TouchDist.Y:0}\n");
        foreach (var b in buttons)
            text.Append(b).Append(VirtualInput.GetButton(b) ? "  held   " : "  —   ");
        label.text = text.ToString();
    }
}
