using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>
/// Where a rider's body goes on a motorbike: the hips on the seat, the hands on the grips (which turn with the bars)
/// and the feet on the pegs. Marks only; the rider's rig is posed to them.
/// </summary>
public sealed class RiderPose : Behaviour
{
    public Transform? hips;
    public Transform? leftHand;
    public Transform? rightHand;
    public Transform? leftFoot;
    public Transform? rightFoot;
}
