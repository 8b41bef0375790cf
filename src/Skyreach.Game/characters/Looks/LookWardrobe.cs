using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Characters;

/// <summary>
/// The engine's stock of looks already made into body meshes, by kind: a person back from the pool who must change
/// into a kind it has never worn borrows one of these instead of building a new body, the dearest part of a person.
/// Bounded per kind; meshes are shared data, as a car model's paints are.
/// </summary>
public sealed class LookWardrobe
{
    /// <summary>Looks kept of each kind; the oldest goes when one more comes.</summary>
    public const int PerKind = 12;

    public static readonly TemplateKey<LookWardrobe> Key = new("LookWardrobe", () => new LookWardrobe());

    /// <summary>This engine's stock.</summary>
    public static LookWardrobe Current => TemplateStore.Current.Get(Key);

    private readonly (CharacterLook look, Mesh near, Mesh far)[][] looks;
    private readonly int[] count;
    private readonly int[] added;
    private readonly int[] lent;

    private LookWardrobe()
    {
        var kinds = Enum.GetValues<LookKind>().Length;
        looks = new (CharacterLook, Mesh, Mesh)[kinds][];
        for (var i = 0; i < kinds; i++) looks[i] = new (CharacterLook, Mesh, Mesh)[PerKind];
        count = new int[kinds];
        added = new int[kinds];
        lent = new int[kinds];
    }

    /// <summary>Looks of the kind in stock.</summary>
    public int CountOf(LookKind kind) => count[(int)kind];

    /// <summary>Keeps a look someone was dressed in, with the meshes made for it.</summary>
    public void Add(LookKind kind, CharacterLook look, Mesh near, Mesh far)
    {
        var k = (int)kind;
        looks[k][added[k] % PerKind] = (look, near, far);
        added[k]++;
        count[k] = Math.Min(count[k] + 1, PerKind);
    }

    /// <summary>One look of the kind in turn, with its meshes; false when none is kept. Draws no random number.</summary>
    public bool Lend(LookKind kind, out (CharacterLook look, Mesh near, Mesh far) look)
    {
        var k = (int)kind;
        look = default;
        if (count[k] == 0) return false;
        look = looks[k][lent[k] % count[k]];
        lent[k]++;
        return true;
    }
}
