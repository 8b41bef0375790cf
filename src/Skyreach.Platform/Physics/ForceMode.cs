namespace Skyreach.Platform.Physics;

/// <summary>How a force given to a rigid body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over one fixed step; mass matters.</summary>
    Force = 0,

    /// <summary>Metres per second squared, over one fixed step; mass is ignored.</summary>
    Acceleration = 5,

    /// <summary>Newton-seconds, at once; mass matters.</summary>
    Impulse = 1,

    /// <summary>Metres per second, at once; mass is ignored.</summary>
    VelocityChange = 2,
}
