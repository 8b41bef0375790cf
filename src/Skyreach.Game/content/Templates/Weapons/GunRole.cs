namespace Skyreach.Content.Templates;

/// <summary>Who carries a gun: the hero fires on his button; an armed person fires on its own at the hero.</summary>
public enum GunRole
{
    Hero = 0,
    Armed = 1,
}
