using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>The parts of a motorbike its driving model moves, lights or switches.</summary>
[Serializable]
public sealed class BikeParts
{
    /// <summary>The front wheel's model, a child of <see cref="steering"/>: it spins, steers with the bars and rides the fork.</summary>
    public Transform? frontWheel;

    /// <summary>The rear wheel's model: it spins and rides the swingarm.</summary>
    public Transform? rearWheel;

    /// <summary>The bars, fork and front wheel, turned about the steering head's own up axis.</summary>
    public Transform? steering;

    /// <summary>The side stand's model: swung down while parked, folded up while ridden.</summary>
    public Transform? sideStand;

    /// <summary>The stand's foot, a solid collider that is there only while the stand is down.</summary>
    public Collider? standFoot;

    public CarLamp? brakeLight;
    public ParticleSystem? boostFlame;
}
