using System.Globalization;

namespace Skyreach.Bench;

/// <summary>Prints each figure as one "name = value" line as soon as it is known.</summary>
public sealed class BenchReport(TextWriter output)
{
    private readonly List<(string name, double value)> figures = new();

    public IReadOnlyList<(string name, double value)> Figures => figures;

    public void Add(string name, double value)
    {
        figures.Add((name, value));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} = {value:0.####}"));
        output.Flush();
    }
}
