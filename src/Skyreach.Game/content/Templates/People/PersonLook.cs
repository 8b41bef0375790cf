using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// Dresses each copy of a person afresh as it starts, in a look drawn from its kinds; one who carries a gun is dressed
/// as a thug, unless an officer. A person placed in a look of its own keeps it.
/// </summary>
public sealed class PersonLook : Behaviour
{
    public LookKind[] kinds = [];

    /// <summary>Set once the person wears its look.</summary>
    public bool dressed;

    /// <summary>Puts this look on the person now, in place of one drawn at start.</summary>
    public void Wear(CharacterLook look)
    {
        GetComponent<HumanoidRig>()?.ApplyLook(look);
        dressed = true;
    }

    public override void Start()
    {
        if (dressed || kinds.Length == 0) return;
        // An officer's gun is part of the uniform: he stays an officer.
        var thug = GetComponent<AIBehaviour>() is { IsArmed: true } && Array.IndexOf(kinds, LookKind.Officer) < 0;
        var kind = thug ? LookKind.Thug : kinds[Rng.Range(0, kinds.Length)];
        Wear(CharacterLooks.Draw(kind));
    }
}
