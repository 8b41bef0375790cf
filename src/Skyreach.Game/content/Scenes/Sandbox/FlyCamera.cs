using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>A free camera for looking round the bench: W A S D move, Q and E sink and rise, the pointer turns.</summary>
public sealed class FlyCamera : Behaviour
{
    public float speed = 3f;

    /// <summary>Degrees of turn per pixel of pointer movement.</summary>
    public float turnRate = 0.15f;

    private float yaw, pitch;

    public override void Start()
    {
        var e = transform.eulerAngles;
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    public override void Update()
    {
        var turn = Input.mouseDelta;
        yaw += turn.X * turnRate;
        pitch = Mathf.Clamp(pitch + turn.Y * turnRate, -85f, 85f);
        transform.rotation = Rot.Euler(pitch, yaw, 0f);

        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += transform.forward;
        if (Input.GetKey(KeyCode.S)) move -= transform.forward;
        if (Input.GetKey(KeyCode.D)) move += transform.right;
        if (Input.GetKey(KeyCode.A)) move -= transform.right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        if (move != Vector3.Zero) transform.position += Vector3.Normalize(move) * (speed * Time.deltaTime);
    }
}
