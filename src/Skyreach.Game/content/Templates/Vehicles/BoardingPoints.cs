namespace Skyreach.Content.Templates;

/// <summary>
/// The names of the points a vehicle template gives boarding: children of the vehicle's root (a helicopter's seat,
/// door and laser point ride on its tilting body).
/// </summary>
public static class BoardingPoints
{
    /// <summary>A trigger volume tagged <see cref="HandleTriggerTag"/> beside the driver's side; its transform is where the driver steps to.</summary>
    public const string HandleTrigger = "HandleTrigger";
    public const string HandleTriggerTag = "HandleTrigger";
    public const string Seat = "Seat";
    /// <summary>A door's hinge, swung about its own up axis.</summary>
    public const string Door = "Door";
    public const string LaserPos = "LaserPos";
    /// <summary>Fixed views, numbered from 1: "CameraView1", "CameraView2".</summary>
    public const string CameraView = "CameraView";
}
