using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>The four wheel models of a car and the axles that drive.</summary>
[Serializable]
public sealed class ConnectWheel
{
    public bool frontWheelDrive = true;
    public Transform? frontRight;
    public Transform? frontLeft;
    public bool backWheelDrive = true;
    public Transform? backRight;
    public Transform? backLeft;
}
