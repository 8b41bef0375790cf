using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// Dresses each copy of a person afresh as it starts, in a look drawn from its kinds; one who carries a gun is dressed
/// as a thug, unless an officer. A person placed in a look of its own keeps it.
/// </summary>
/// <remarks>
/// A person back from the pool draws its look as a new one does, so the random draws that follow are the same, but
/// keeps the clothes it has while the kind drawn is the kind it wears: a new body mesh is the dearest part of a person.
/// </remarks>
public sealed class PersonLook : Behaviour, IReusable
{
    public LookKind[] kinds = [];

    /// <summary>Set once the person wears its look.</summary>
    public bool dressed;

    private bool reused;
    private bool drawn;
    private LookKind worn;
    // The look last worn of each kind: the one a pooled person changes back into.
    private readonly CharacterLook?[] byKind = new CharacterLook?[Enum.GetValues<LookKind>().Length];

    /// <summary>Puts this look on the person now, in place of one drawn at start.</summary>
    public void Wear(CharacterLook look)
    {
        GetComponent<HumanoidRig>()?.ApplyLook(look);
        dressed = true;
    }

    void IReusable.OnReuse() => reused = drawn;

    public override void Start()
    {
        if (kinds.Length == 0 || (dressed && !reused)) return;
        // An officer's gun is part of the uniform: he stays an officer.
        var thug = GetComponent<AIBehaviour>() is { IsArmed: true } && Array.IndexOf(kinds, LookKind.Officer) < 0;
        var kind = thug ? LookKind.Thug : kinds[Rng.Range(0, kinds.Length)];
        var look = CharacterLooks.Draw(kind);
        var again = reused;
        reused = false;
        drawn = true;
        if (again && kind == worn) return;
        worn = kind;
        var rig = GetComponent<HumanoidRig>();
        if (again && byKind[(int)kind] is { } before) Wear(before);
        // A kind it never wore: clothes another person of that kind wore, rather than a new body.
        else if (again && rig is not null && LookWardrobe.Current.Lend(kind, out var lent))
        {
            rig.ApplyLook(lent.look, lent.near, lent.far);
            dressed = true;
        }
        else
        {
            Wear(look);
            if (rig?.Meshes is ({ } near, { } far)) LookWardrobe.Current.Add(kind, look, near, far);
        }
        byKind[(int)kind] = rig?.look ?? look;
    }
}
