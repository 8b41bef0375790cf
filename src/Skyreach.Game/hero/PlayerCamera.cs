using System.Numerics;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Hero;

/// <summary>
/// The orbit camera on the main camera: follows the object tagged "Player", turns with the mouse, camera stick or
/// touch drag, comes closer when looking up, sways a little with the look input and pulls in in front of walls.
/// </summary>
public sealed class PlayerCamera : Behaviour
{
    public const string PlayerTag = "Player";

    public Transform? target;
    /// <summary>Layers that block the view; none by default.</summary>
    public int lineOfSightMask;
    /// <summary>Seconds.</summary>
    public float smoothTime = 0.15f;
    /// <summary>Seconds.</summary>
    public float smoothRotate = 0.1f;
    /// <summary>Degrees per unit of input × 0.02.</summary>
    public float xSpeed = 150f;
    public float ySpeed = 150f;
    /// <summary>Pitch limits in degrees; negative looks up.</summary>
    public float yMinLimit = -40f;
    public float yMaxLimit = 60f;
    public float cameraDistance = 2.5f;
    /// <summary>Framing: x shifts the camera sideways at once, y raises the look point smoothly; z is unused.</summary>
    public Vector3 targetOffset;
    public bool visibleMouseCursor = true;
    /// <summary>Roll in degrees; it keeps the scene's value.</summary>
    public float zSmooth;

    private float x;
    private float y;

    /// <summary>The yaw the orbit turns to, degrees; the view follows smoothly. A new value is reached the short way round.</summary>
    public float requestedYaw
    {
        get => x;
        set => x += Mathf.DeltaAngle(x, value);
    }

    /// <summary>The pitch the orbit tilts to, degrees (negative looks up); held within the limits.</summary>
    public float requestedPitch
    {
        get => y;
        set => y = value;
    }
    private float xSmooth;
    private float ySmooth;
    private float xSmooth2;
    private float ySmooth2;
    private float distance = 10f;
    private Vector3 targetPos;
    private Quaternion rotation = Quaternion.Identity;

    private float xVelocity;
    private float yVelocity;
    private float xSmooth2Velocity;
    private float ySmooth2Velocity;
    private float distanceVelocity;
    private Vector3 targetPosVelocity;

    public override void Start()
    {
        Cursor.visible = visibleMouseCursor;
        var angles = transform.eulerAngles;
        x = angles.Y;
        // Euler angles come back in 0..360; a camera placed looking up (say 350°) must start at −10°, not be
        // clamped down to the lower limit.
        y = angles.X > 180f ? angles.X - 360f : angles.X;
    }

    public override void Update()
    {
        // The hero may be replaced (a new level, a respawn): pick up whichever object now carries the tag.
        if (target.IsAlive()) return;
        var player = GameObject.FindWithTag(PlayerTag);
        target = player is null ? null : player.transform;
    }

    public override void LateUpdate()
    {
        if (!target.IsAlive()) return;

        ReadLookInput();
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        // Looking up brings the camera in (1.33 m at −40°); looking down never pushes it out.
        distance = Mathf.SmoothDamp(distance, cameraDistance + Mathf.Clamp(y / 30f, -100f, 0f), ref distanceVelocity, 0.2f);

        xSmooth = Mathf.SmoothDamp(xSmooth, x, ref xVelocity, smoothTime);
        ySmooth = Mathf.SmoothDamp(ySmooth, y, ref yVelocity, smoothTime);
        rotation = Rot.Euler(ySmooth, xSmooth, zSmooth);

        var t = transform;
        // The sway follows last frame's right, before this frame's turn is applied.
        var goal = t.right * Mathf.Clamp(xSmooth2, -0.4f, 0.4f)
                   + new Vector3(0f, targetOffset.Y - Mathf.Clamp(ySmooth2, -0.2f, 0.2f), 0f);
        targetPos = Vec.SmoothDamp(targetPos, goal, ref targetPosVelocity, smoothRotate);

        var direction = Vector3.Transform(Vec.Back, rotation);
        var lookPoint = target.position + targetPos;
        var d = AdjustLineOfSight(lookPoint, direction);

        t.rotation = rotation;
        t.position = lookPoint + t.TransformDirection(new Vector3(targetOffset.X, 1.5f, 0.1f)) + direction * d;
    }

    private void ReadLookInput()
    {
        var control = GameControl.manager;
        // A scene without a GameControl plays as the default mode.
        var mode = control is null ? ControlMode.simple : control.controlMode;
        if (mode == ControlMode.simple)
        {
            x += VirtualInput.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= VirtualInput.GetAxis("Mouse Y") * ySpeed * 0.02f;
            xSmooth2 = Mathf.SmoothDamp(xSmooth2, Input.GetAxis("Mouse X") / 5f, ref xSmooth2Velocity, 0.1f);
            ySmooth2 = Mathf.SmoothDamp(ySmooth2, Input.GetAxis("Mouse Y") / 5f, ref ySmooth2Velocity, 0.1f);
        }
        else if (mode == ControlMode.touch)
        {
            var cameraX = VirtualInput.GetAxis("Camera X");
            var cameraY = VirtualInput.GetAxis("Camera Y");
            var drag = TouchDrag();
            x += (cameraX + drag.X) * xSpeed * 0.02f;
            y -= (cameraY + drag.Y) * ySpeed * 0.02f;
            xSmooth2 = Mathf.SmoothDamp(xSmooth2, cameraX / 5f, ref xSmooth2Velocity, 0.1f);
            ySmooth2 = Mathf.SmoothDamp(ySmooth2, cameraY / 5f, ref ySmooth2Velocity, 0.1f);
        }
    }

    /// <summary>The touch-look field's movement this frame in screen pixels, y up like the look axes.</summary>
    private static Vector2 TouchDrag()
    {
        var hud = GameplayUIHandler.Instance;
        var field = hud is null ? null : hud.playerTouchField;
        if (!field.IsAlive()) return Vector2.Zero;
        // The field measures window pixels, which count downward.
        var d = field.TouchDist;
        return new Vector2(d.X, -d.Y);
    }

    /// <summary>Brings an angle in degrees once toward ±360, then clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>How far the camera may sit along direction from point: the first blocking hit, else the full distance.</summary>
    public float AdjustLineOfSight(Vector3 point, Vector3 direction) =>
        Physics.Raycast(point, direction, out var hit, distance, lineOfSightMask, HeroQueries.Triggers) ? hit.distance : distance;
}
