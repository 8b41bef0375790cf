using System.Numerics;
using System.Text;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Collects what is wrong with a definition or a built template and throws one error that names all of it, so bad
/// content fails where it is built instead of misbehaving mid-game.
/// </summary>
public sealed class ContentCheck(string subject)
{
    private const int Shown = 8;

    private readonly List<string> problems = new();

    public IReadOnlyList<string> Problems => problems;

    public override string ToString() => problems.Count == 0 ? $"{subject}: fine" : $"{subject}: {string.Join("; ", problems)}";

    public ContentCheck Fail(string problem)
    {
        problems.Add(problem);
        return this;
    }

    public ContentCheck That(bool holds, string problem) => holds ? this : Fail(problem);

    public ContentCheck Positive(string name, float value) =>
        That(value > 0f && float.IsFinite(value), $"{name} is {value}, not a positive number");

    public ContentCheck Positive(string name, int value) => That(value > 0, $"{name} is {value}, not a positive number");

    public ContentCheck NotNegative(string name, float value) =>
        That(value >= 0f && float.IsFinite(value), $"{name} is {value}, not zero or more");

    public ContentCheck Within(string name, float value, float min, float max) =>
        That(value >= min && value <= max, $"{name} is {value}, outside {min}–{max}");

    public ContentCheck Below(string name, float value, float limit) =>
        That(value < limit && float.IsFinite(value), $"{name} is {value}, not below {limit}");

    /// <summary>Every side of a size is a positive length.</summary>
    public ContentCheck Positive(string name, Vector3 size) =>
        That(size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z), $"{name} {size} has a side that is not positive");

    public ContentCheck Finite(string name, Vector3 v) => That(float.IsFinite(v.X + v.Y + v.Z), $"{name} {v} is not a finite point");

    public ContentCheck Mask(string name, int mask) => That(mask != 0, $"{name} is an empty layer mask");

    public ContentCheck Layer(string name, int layer) => That(layer is >= 0 and < 32, $"{name} {layer} is not a layer (0–31)");

    public ContentCheck Colour(string name, Color c) =>
        That(c.r is >= 0f and <= 1f && c.g is >= 0f and <= 1f && c.b is >= 0f and <= 1f && c.a is >= 0f and <= 1f,
            $"{name} {c} has a channel outside 0–1");

    public ContentCheck Text(string name, string? text) => That(!string.IsNullOrEmpty(text), $"{name} is empty");

    public ContentCheck NotEmpty<T>(string name, IReadOnlyCollection<T>? items) => That(items is { Count: > 0 }, $"{name} is empty");

    /// <summary>A reference the content must fill: not null, and for engine objects not destroyed.</summary>
    public ContentCheck Present(string name, object? value) =>
        That(value is not null && (value is not Object o || o.IsAlive()), $"{name} is missing");

    /// <summary>The component of type T on go, or a problem saying that what lacks one.</summary>
    public T? Component<T>(GameObject go, string what) where T : class
    {
        var c = go.GetComponent<T>();
        if (c is null || c is Object o && !o.IsAlive()) Fail($"{what} has no {typeof(T).Name}");
        return c;
    }

    /// <summary>A template reference: present, and carrying a T.</summary>
    public T? TemplateWith<T>(GameObject? template, string what) where T : class
    {
        if (!template.IsAlive())
        {
            Fail($"{what} is missing");
            return null;
        }
        return Component<T>(template, what);
    }

    /// <summary>Throws <see cref="InvalidOperationException"/> naming the problems, if there are any.</summary>
    public void ThrowIfAny()
    {
        if (problems.Count == 0) return;
        var text = new StringBuilder($"{subject} is not valid: ");
        text.AppendJoin("; ", problems.Take(Shown));
        if (problems.Count > Shown) text.Append($"; and {problems.Count - Shown} more");
        text.Append('.');
        throw new InvalidOperationException(text.ToString());
    }
}
