namespace Skyreach.Platform.Core;

/// <summary>
/// Names one template (or one set of templates) and how to build it in the current engine. The content declares each
/// key once; the key holds no template itself, so one key serves every engine in the process.
/// </summary>
public sealed class TemplateKey<T> where T : class
{
    private readonly Func<T> build;

    public TemplateKey(string name, Func<T> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal T Build() => build();

    public override string ToString() => Name;
}
