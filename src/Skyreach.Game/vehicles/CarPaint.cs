using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Vehicles;

/// <summary>
/// Paints a new car: its body takes one of the model's body meshes, each in one paint, drawn from the engine's
/// random source. Cars of one model and paint share a mesh, so their bodies draw alike.
/// </summary>
public sealed class CarPaint : Behaviour, IReusable
{
    public MeshFilter? body;
    public Mesh[] paints = [];
    /// <summary>The driver's door, painted with the body.</summary>
    public MeshFilter? door;
    public Mesh[] doorPaints = [];

    public override void Awake()
    {
        if (paints.Length > 0) Repaint(Rng.Range(0, paints.Length));
    }

    /// <summary>Gives the body paint number index of the model's paints.</summary>
    // Painted anew as a new car is, with the same draw at the same moment.
    void IReusable.OnReuse() => Awake();

    public void Repaint(int index)
    {
        if (body.IsAlive() && paints.Length > 0) body.sharedMesh = paints[Math.Clamp(index, 0, paints.Length - 1)];
        if (door.IsAlive() && doorPaints.Length > 0) door.sharedMesh = doorPaints[Math.Clamp(index, 0, doorPaints.Length - 1)];
    }
}
