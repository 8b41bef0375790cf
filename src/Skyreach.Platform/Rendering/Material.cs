using System.Numerics;

namespace Skyreach.Platform.Rendering;

/// <summary>How a surface looks: a colour, optional textures, emission, and whether light and fog apply.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        emissionColor = other.emissionColor;
        mainTexture = other.mainTexture;
        emissionMap = other.emissionMap;
        normalMap = other.normalMap;
        textureScale = other.textureScale;
        unlit = other.unlit;
        transparent = other.transparent;
        doubleSided = other.doubleSided;
        fog = other.fog;
    }

    public string name { get; set; }
    public Color color { get; set; }

    /// <summary>Light the surface gives off itself, multiplied by <see cref="emissionMap"/> where there is one.</summary>
    public Color emissionColor { get; set; } = Color.black;

    public Texture2D? mainTexture { get; set; }
    public Texture2D? emissionMap { get; set; }

    /// <summary>Surface relief: texel colours are directions in the surface's own axes (x along u, y along v, z out).</summary>
    public Texture2D? normalMap { get; set; }
    public Vector2 textureScale { get; set; } = Vector2.One;
    public bool unlit { get; set; }
    public bool transparent { get; set; }
    public bool doubleSided { get; set; }
    public bool fog { get; set; } = true;

    public override string ToString() => name;
}
