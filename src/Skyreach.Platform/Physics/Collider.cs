using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>Base of the shapes that touch, block and trigger.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}
