/*
 * Turns the key bindings read from settings into changes on an InputBindings. Apply checks each
 * entry, decides from the existing bindings whether the action is an axis or a button, and hands
 * it to ApplyAxis or ApplyButton. Those parse the whole list through KeyNames before binding, so
 * an entry replaces its action's keys completely or leaves them alone.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Input;

/// <summary>
/// Applies key bindings from the settings file: a button is a list of key names ("Jump": ["Space", "J"]); an axis
/// is a list of "negative/positive" pairs ("Horizontal": ["A/D", "LeftArrow/RightArrow"]). A bad entry keeps the
/// default for that action and is reported once.
/// </summary>
public static class KeyBindingLoader
{
    public static void Apply(InputBindings bindings, IReadOnlyDictionary<string, List<string>>? entries, List<string> warnings)
    {
        if (entries is null) return;
        foreach (var (action, names) in entries)
        {
            if (names is null || names.Count == 0)
            {
                warnings.Add($"key binding '{LogText.Escape(action)}': no keys given; the default is kept");
                continue;
            }
            // Only actions already bound can be rebound, matched by exact case; pointer axes such
            // as "Mouse X" are in neither table and end up ignored.
            var isAxis = bindings.AxisKeys(action) is not null;
            var isButton = bindings.ButtonKeys(action) is not null;
            if (!isAxis && !isButton)
            {
                warnings.Add($"key binding '{LogText.Escape(action)}': no such action; it is ignored");
                continue;
            }
            if (isAxis) ApplyAxis(bindings, action, names, warnings);
            else ApplyButton(bindings, action, names, warnings);
        }
    }

    private static void ApplyButton(InputBindings bindings, string action, List<string> names, List<string> warnings)
    {
        var keys = new List<KeyCode>();
        foreach (var n in names)
        {
            // A null name becomes empty, which no key matches, so it earns a warning instead of an
            // exception from the lookup.
            if (!KeyNames.TryParse(n ?? "", out var k))
            {
                warnings.Add($"key binding '{LogText.Escape(action)}': unknown key '{LogText.Escape(n)}'; the default is kept");
                return;
            }
            keys.Add(k);
        }
        bindings.BindButton(action, keys.ToArray());
    }

    private static void ApplyAxis(InputBindings bindings, string action, List<string> names, List<string> warnings)
    {
        var pairs = new List<(KeyCode, KeyCode)>();
        foreach (var n in names)
        {
            // The slash key itself must be written as Slash: "A//" splits into three parts and is
            // refused.
            var parts = (n ?? "").Split('/');
            if (parts.Length != 2 || !KeyNames.TryParse(parts[0].Trim(), out var neg) || !KeyNames.TryParse(parts[1].Trim(), out var pos))
            {
                warnings.Add($"key binding '{LogText.Escape(action)}': '{LogText.Escape(n)}' is not a NEGATIVE/POSITIVE key pair; the default is kept");
                return;
            }
            pairs.Add((neg, pos));
        }
        bindings.BindAxis(action, pairs.ToArray());
    }
}
