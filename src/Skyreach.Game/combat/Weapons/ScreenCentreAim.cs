using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Combat;

/// <summary>
/// Keeps the hero's gun aim point on whatever lies at the centre of the screen, so shots go where the player looks
/// and the hero turns to face it as he fires. Without a camera the point stays where the scene put it.
/// </summary>
public sealed class ScreenCentreAim : Behaviour
{
    /// <summary>How far ahead the point rests when the view meets nothing.</summary>
    public float range = 100f;

    /// <summary>What the view can land on; the hero's own layer is left out so he never aims at himself.</summary>
    public int aimLayers = PhysicsApi.DefaultRaycastLayers & ~(1 << Layers.Player);

    /// <summary>The body the aim belongs to; hits between the camera and it are looked past.</summary>
    public Transform? carrier;

    private Camera? cam;

    public override void Update()
    {
        if (!cam.IsAlive()) cam = Camera.main;
        if (cam is null) return;
        var view = cam.transform;
        var forward = view.forward;
        // Start the ray level with the carrier: anything between the lens and his back is not a target.
        var skip = carrier.IsAlive() ? MathF.Max(0f, Vector3.Dot(carrier.position - view.position, forward)) : 0f;
        var origin = view.position + forward * skip;
        transform.position = PhysicsApi.Raycast(origin, forward, out var hit, range, aimLayers, HeroQueries.Triggers)
            ? hit.point
            : origin + forward * range;
    }
}
