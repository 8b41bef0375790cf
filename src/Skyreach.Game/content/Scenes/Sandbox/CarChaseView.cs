using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>
/// Keeps the bench's camera where it is until the car it watches starts to move, then follows it from behind and
/// above, so the car's wheels, lamps and skids can be looked at while it drives.
/// </summary>
public sealed class CarChaseView : Behaviour
{
    public Transform? target;
    public float distance = 9f;
    public float height = 3.2f;
    /// <summary>Metres the target must move before the view follows it.</summary>
    public float wakeDistance = 1.5f;

    private Vector3 start;
    private bool following;

    public override void Start()
    {
        if (target is not null) start = target.position;
    }

    /// <summary>Handed back after the free camera: it waits for the car to move again before following.</summary>
    public override void OnEnable()
    {
        following = false;
        if (target is not null) start = target.position;
    }

    public override void LateUpdate()
    {
        if (target is null) return;
        if (!following && Vector3.Distance(target.position, start) < wakeDistance) return;
        var flat = target.forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Held at a fixed offset: a lagging view is run down by a car reversing fast.
        transform.position = target.position - flat * distance + Vector3.UnitY * height;
        following = true;
        var look = target.position + Vector3.UnitY * 0.8f - transform.position;
        transform.rotation = Rot.LookRotation(look, Vector3.UnitY);
    }
}
