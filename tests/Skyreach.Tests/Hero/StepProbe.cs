using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Hero;

/// <summary>Added to the hero after its other components, so each physics step it sees the body right after Move.</summary>
internal sealed class StepProbe : Behaviour
{
    public int steps;
    public Vector3 velocity;
    private Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        steps++;
        velocity = body!.velocity;
    }
}
