/*
 * Turns layer names into bit masks by looking each one up in Layers.
 */
namespace Skyreach.Platform.Core;

/// <summary>Masks of layers by name.</summary>
public static class LayerMask
{
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = Layers.NameToLayer(n);
            // Without this check, shifting by -1 would set bit 31.
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.");
            mask |= 1 << l;
        }
        return mask;
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.Name(layer);
}
