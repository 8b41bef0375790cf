/*
 * Builds the city's materials in its constructor, pairing colours with textures that CityTextures
 * draws afresh on each call, so a second instance would hold its own textures and materials and
 * share nothing with the first.
 */
using Skyreach.Content.Scenes.City;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.CityTuning;

namespace Skyreach.Content.Assets;

/// <summary>The few materials the whole city shares, so static batching leaves few draw calls.</summary>
internal sealed class CityMaterials
{
    public CityMaterials(int seed)
    {
        Ground = new Material("City_Ground", Grass) { mainTexture = CityTextures.Grass(seed) };
        Road = new Material("City_Road", Asphalt) { mainTexture = CityTextures.Asphalt(seed) };
        Pavement = new Material("City_Pavement", Color.white) { mainTexture = CityTextures.Paving(seed) };
        Markings = new Material("City_Markings", Color.white);
        // Qualified because plain Roof here is the material property, not the colour.
        Roof = new Material("City_Roof", CityTuning.Roof);
        Water = new Material("City_Water", WaterColour) { mainTexture = CityTextures.Water(seed), emissionColor = WaterColour * 0.25f };
        // Facades follow the order of Styles, so a style's index also picks its material, and
        // reordering Styles reorders this array.
        Facades = new Material[Styles.Count];
        for (var s = 0; s < Styles.Count; s++)
            Facades[s] = new Material($"City_Facade_{Styles[s].Name}", Color.white)
            {
                mainTexture = CityTextures.Facade(s, seed),
                emissionMap = CityTextures.FacadeEmission(s, seed),
                normalMap = CityTextures.FacadeRelief(s),
                emissionColor = WindowGlow,
            };
    }

    public Material Ground { get; }
    public Material Road { get; }
    public Material Pavement { get; }
    public Material Markings { get; }
    public Material Roof { get; }
    public Material Water { get; }
    public Material[] Facades { get; }
}
