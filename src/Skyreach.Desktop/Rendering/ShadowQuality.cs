namespace Skyreach.Desktop.Rendering;

/// <summary>How the sun's shadows are drawn: two cascades, one, or none (the contact shadows under people stay).</summary>
public enum ShadowQuality { Off, Low, High }
