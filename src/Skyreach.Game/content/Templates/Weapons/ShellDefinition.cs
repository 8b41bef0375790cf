using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The empty case a gun ejects, with the tink it makes where it lands.</summary>
public sealed record ShellDefinition
{
    /// <summary>Kilograms; the gun throws each case with an impulse of about 3.9.</summary>
    public required float Mass { get; init; }

    public required Vector3 Size { get; init; }
    public required float Volume { get; init; }
    public required float MaxDistance { get; init; }

    /// <summary>Seconds a case lies before it is removed.</summary>
    public required float LifeTime { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Shell.Mass", Mass).Positive("Shell.Size", Size).Within("Shell.Volume", Volume, 0f, 1f)
            .Positive("Shell.MaxDistance", MaxDistance).Positive("Shell.LifeTime", LifeTime);
    }
}
