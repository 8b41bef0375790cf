namespace Skyreach.Desktop.Effects;

/// <summary>Which effect texture a run is drawn with.</summary>
public enum EffectLook : byte
{
    /// <summary>The round soft sprite: particles and beams.</summary>
    Soft,

    /// <summary>The shaded cord profile: lines.</summary>
    Cord,
}
