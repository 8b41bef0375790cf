using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Hud;

/// <summary>The maps' parts: the hero icon's template, the two overhead cameras and the flat map they look at.</summary>
[Serializable]
public sealed class MapUI
{
    public GameObject? playerIcon;
    public Camera? miniMapView;
    /// <summary>Orthographic, its size kept negative within the zoom's range.</summary>
    public Camera? bigMapView;
    /// <summary>The flat map the cameras look down on; the icons float above it.</summary>
    public GameObject? mapPlane;
}
