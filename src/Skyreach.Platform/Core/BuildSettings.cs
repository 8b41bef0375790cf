namespace Skyreach.Platform.Core;

/// <summary>The scenes of a build: index ↔ name ↔ the content method that builds the scene.</summary>
public sealed class BuildSettings
{
    private readonly List<Entry> entries = new();

    public sealed record Entry(int buildIndex, string name, Action<Scene> build);

    public IReadOnlyList<Entry> Scenes => entries;

    public BuildSettings Add(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        if (entries.Exists(e => e.buildIndex == buildIndex))
            throw new InvalidOperationException($"Build index {buildIndex} is used twice.");
        if (entries.Exists(e => e.name == name))
            throw new InvalidOperationException($"Scene name '{name}' is used twice.");
        entries.Add(new Entry(buildIndex, name, build));
        return this;
    }

    public Entry? Find(int buildIndex) => entries.Find(e => e.buildIndex == buildIndex);

    public Entry? Find(string name) => entries.Find(e => e.name == name);

    /// <summary>By build index when the text is a number, else by name.</summary>
    public Entry? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var i) ? Find(i) : Find(indexOrName);
}
