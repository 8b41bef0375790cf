using Skyreach.Platform.Core;

namespace Skyreach.Hud;

/// <summary>The play screen's vehicle panel, maps and control panels that <see cref="GameUI"/> shows and hides.</summary>
[Serializable]
public sealed class Panels
{
    public GameObject? tachometer;
    public GameObject? miniMap;
    public GameObject? bigMap;
    /// <summary>May be empty: the HUD's own driving and walking panels are switched by boarding.</summary>
    public GameObject? vehicleControl;
    public GameObject? playerControl;
}
