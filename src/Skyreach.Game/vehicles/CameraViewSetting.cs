using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>What a vehicle hands the chase camera when the hero sits down: its fixed views and the chase view's framing.</summary>
[Serializable]
public sealed class CameraViewSetting
{
    /// <summary>Markers whose position and rotation the camera takes in the fixed views.</summary>
    public List<GameObject> cameraViews = new();

    /// <summary>Metres behind the pivot.</summary>
    public float distance = 5f;

    /// <summary>Metres of the pivot above the vehicle's origin.</summary>
    public float height = 1f;

    /// <summary>Degrees the chase view looks down beyond the vehicle's own pitch.</summary>
    public float Angle = 20f;
}
