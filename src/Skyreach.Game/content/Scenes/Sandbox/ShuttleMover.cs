/*
 * Eases a body between two points on a repeating cosine cycle, stepped in the fixed update.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Moves a kinematic body back and forth between two points with MovePosition.</summary>
public sealed class ShuttleMover : Behaviour
{
    public Vector3 from;
    public Vector3 to;
    public float period = 4f;

    private Rigidbody? body;
    private float clock;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        clock += Time.deltaTime;
        // With a period of 4, t is 0 at 0 s, 0.5 at 1 s, 1 at 2 s and 0 again at 4 s.
        var t = 0.5f - 0.5f * MathF.Cos(clock / period * MathF.PI * 2f);
        var p = Vector3.Lerp(from, to, t);
        if (body is not null) body.MovePosition(p);
        else transform.position = p;
    }
}
