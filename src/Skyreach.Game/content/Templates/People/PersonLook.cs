using Skyreach.Characters;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>Dresses each copy of a person afresh as it wakes: a shirt and a skin tone drawn, trousers between two shades.</summary>
public sealed class PersonLook : Behaviour
{
    public Color[] shirts = [];
    public Color[] skins = [];
    public Color trousersDark;
    public Color trousersLight;

    public override void Awake()
    {
        if (GetComponent<HumanoidRig>() is not { } rig || shirts.Length == 0 || skins.Length == 0) return;
        rig.shirtColor = shirts[Rng.Range(0, shirts.Length)];
        rig.skinColor = skins[Rng.Range(0, skins.Length)];
        rig.trousersColor = Color.Lerp(trousersDark, trousersLight, Rng.value);
        rig.ApplyColours();
    }
}
