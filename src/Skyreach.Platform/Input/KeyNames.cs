/*
 * Resolves text to a KeyCode by trying the alias table first, then the enum's own member names.
 * The aliases go first because a digit such as "7" has to become Alpha7 and would otherwise be
 * read as the enum's numeric value 7.
 */
namespace Skyreach.Platform.Input;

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
        // Enum.TryParse also accepts numbers, so "13" would pass as a raw value; the int check
        // rejects it. The range check drops None, Count and anything outside them.
        if (Enum.TryParse(text, true, out key) && key is > KeyCode.None and < KeyCode.Count && !int.TryParse(text, out _))
            return true;
        key = KeyCode.None;
        return false;
    }
}
