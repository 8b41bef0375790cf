using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>The tachometer's parts.</summary>
[Serializable]
public sealed class VehicleUI
{
    public Image? tachometerNeedle;
    /// <summary>Stretched across by the boost left.</summary>
    public Image? barShiftGUI;
    public Text? speedText;
    public Text? gearText;
}
