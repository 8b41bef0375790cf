/*
 * Holds the fixed tables that translate raylib's keys and gamepad buttons into the game's key
 * codes. InputBridge walks both on each poll to see what is held, while WindowEvents turns Keys
 * into an array indexed by raylib key number to translate single events. A key missing from Keys
 * reaches the game by neither route.
 */
using Raylib_cs;
using Skyreach.Platform.Input;

namespace Skyreach.Desktop.Input;

/// <summary>Which window keys and gamepad buttons stand for which of the game's key codes.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey key, KeyCode code)> Keys = Build();

    /// <summary>Gamepad buttons in the order of KeyCode.JoystickButton0 to 11 (A, B, X, Y, bumpers, triggers, L3, Start, Back, R3).</summary>
    public static readonly IReadOnlyList<GamepadButton> PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
        GamepadButton.LeftThumb, GamepadButton.MiddleRight, GamepadButton.MiddleLeft, GamepadButton.RightThumb,
    ];

    /// <summary>
    /// Several keys may share a code: InputBridge marks the code down if any of them is held, so
    /// releasing one while holding another keeps it down. Each window key should appear only once,
    /// because WindowEvents keeps just the first code for a key while InputBridge would set them
    /// all.
    /// </summary>
    private static List<(KeyboardKey, KeyCode)> Build()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        // Relies on both enums numbering the letters consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
        {
            // The top row and the keypad give the same digit codes, so with i = 7 both Seven and
            // Kp7 become Alpha7.
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, KeyCode.Alpha0 + i));
        }
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        // These keys have no shared run of numbers to count along, so each is paired by hand;
        // keypad Enter and minus join their main-keyboard twins.
        map.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.KpSubtract, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        ]);
        return map;
    }
}
