namespace Skyreach.Platform.Core;

/// <summary>The fixed table of layer names (0–31) and masks built from them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Node = 8;
    public const int Impact = 9;
    public const int Player = 10;
    public const int People = 11;
    public const int Vehicles = 12;
    public const int Buildings = 13;
    public const int Ground = 14;
    public const int Pickups = 15;
    public const int Ragdoll = 16;
    public const int Wall = 17;
    /// <summary>What only the map cameras see: the map's ground, icons and blips.</summary>
    public const int Map = 18;

    private static readonly string[] names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        for (var i = 0; i < 32; i++) n[i] = "";
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Node] = "Node";
        n[Impact] = "Impact";
        n[Player] = "Player";
        n[People] = "People";
        n[Vehicles] = "Vehicles";
        n[Buildings] = "Buildings";
        n[Ground] = "Ground";
        n[Pickups] = "Pickups";
        n[Ragdoll] = "Ragdoll";
        n[Wall] = "Wall";
        n[Map] = "Map";
        return n;
    }

    /// <summary>A layer's name, or its number as text when unnamed.</summary>
    public static string Name(int layer) =>
        layer is >= 0 and < 32 && names[layer].Length > 0 ? names[layer] : layer.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>−1 for an unknown name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    /// <summary>Every layer but "Ignore Raycast": the mask queries use when given none.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
