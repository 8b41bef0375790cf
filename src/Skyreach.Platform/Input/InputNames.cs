namespace Skyreach.Platform.Input;

/// <summary>
/// The named virtual buttons and axes a game reads. Scripts may press only keys and these buttons and set only
/// these axes, so a misspelt name is an error in its line instead of a button nothing ever reads.
/// </summary>
public sealed class InputNames
{
    private InputNames(IEnumerable<string> buttons, IEnumerable<string> axes)
    {
        Buttons = new SortedSet<string>(buttons, StringComparer.Ordinal);
        Axes = new SortedSet<string>(axes, StringComparer.Ordinal);
    }

    /// <summary>The buttons and axes of the default key bindings, pointer axes included.</summary>
    public static InputNames Platform { get; } = FromBindings(InputBindings.CreateDefault());

    public IReadOnlySet<string> Buttons { get; }

    public IReadOnlySet<string> Axes { get; }

    /// <summary>These names and the extra ones a game's on-screen controls set.</summary>
    public InputNames With(IEnumerable<string> buttons, IEnumerable<string> axes) =>
        new(Buttons.Concat(buttons), Axes.Concat(axes));

    private static InputNames FromBindings(InputBindings b) => new(b.ButtonNames, b.AxisNames.Concat(b.PointerAxisNames));
}
