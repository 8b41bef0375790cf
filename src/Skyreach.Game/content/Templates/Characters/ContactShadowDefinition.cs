namespace Skyreach.Content.Templates;

/// <summary>The soft patch a character stands on (see <c>ContactShadow</c>), metres and a share of the light.</summary>
public sealed record ContactShadowDefinition
{
    /// <summary>Radius of the patch on the ground, metres.</summary>
    public required float Radius { get; init; }

    /// <summary>How much light the middle of the patch takes away, 0 to 1.</summary>
    public required float Darkness { get; init; }

    internal void Check(ContentCheck c, string name)
    {
        c.Positive($"{name}.Radius", Radius).Within($"{name}.Darkness", Darkness, 0f, 1f);
    }
}
