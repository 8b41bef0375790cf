/*
 * Numbers the keys that InputState uses as array indexes, and turns the names written in scripts
 * and key bindings into them through KeyNames. Values run without gaps from None at 0 up to Count,
 * which is no key.
 */
namespace Skyreach.Platform.Input;

/// <summary>Keyboard keys and mouse buttons, named as scripts and key bindings write them.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Quote, Comma, Period, Slash, Backslash, BackQuote,
    /// <summary>
    /// These three stay adjacent and in order: Input adds a button number to Mouse0, and InputState
    /// tests the range Mouse0 to Mouse2.
    /// </summary>
    Mouse0, Mouse1, Mouse2,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    /// <summary>
    /// Stays last, since InputState sizes its key arrays by it.
    /// </summary>
    Count,
}

public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow,
        ["Right"] = KeyCode.RightArrow, ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape,
        ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
        ["0"] = KeyCode.Alpha0, ["1"] = KeyCode.Alpha1, ["2"] = KeyCode.Alpha2, ["3"] = KeyCode.Alpha3,
        ["4"] = KeyCode.Alpha4, ["5"] = KeyCode.Alpha5, ["6"] = KeyCode.Alpha6, ["7"] = KeyCode.Alpha7,
        ["8"] = KeyCode.Alpha8, ["9"] = KeyCode.Alpha9,
    };

    /// <summary>A key by its name (case-insensitive) or a common alias.</summary>
    public static bool TryParse(string text, out KeyCode key)
    {
        if (aliases.TryGetValue(text, out key)) return true;
        // Enum.TryParse also accepts numbers, so "12" would come out as L; the int check refuses
        // it, while "1" has already matched Alpha1 as an alias.
        if (Enum.TryParse(text, true, out key) && key is > KeyCode.None and < KeyCode.Count && !int.TryParse(text, out _))
            return true;
        key = KeyCode.None;
        return false;
    }
}
