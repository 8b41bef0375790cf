using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Drives a car straight ahead at a set speed, after a wait, until it strikes something tagged "Human".</summary>
public sealed class CarRun : Behaviour
{
    /// <summary>Metres per second along the car's forward.</summary>
    public float speed = 10f;

    /// <summary>Seconds standing before the run.</summary>
    public float wait = 1f;

    public bool struck;

    private Rigidbody? body;
    private float clock;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        clock += Time.fixedDeltaTime;
        if (struck || clock < wait || body is null) return;
        // Held at its speed, as an engine would, so it meets the person at exactly that speed.
        var v = transform.forward * speed;
        body.velocity = new Vector3(v.X, body.velocity.Y, v.Z);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Human")) struck = true;
    }
}
