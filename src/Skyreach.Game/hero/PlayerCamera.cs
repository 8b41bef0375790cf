using System.Numerics;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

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
    /// <summary>Start at rest behind the target (the scene's pose, the settled distance) instead of swinging in from the defaults.</summary>
    public bool startSettled;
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
    private Camera? lens;

    /// <summary>Metres a camera without a lens component keeps from walls.</summary>
    public const float DefaultNearReach = 0.1f;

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
        if (!startSettled) return;
        xSmooth = x;
        ySmooth = y;
        distance = RestingDistance();
    }

    // Looking up brings the camera in (1.33 m at −40°); looking down never pushes it out.
    private float RestingDistance() => cameraDistance + Mathf.Clamp(y / 30f, -100f, 0f);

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

        distance = Mathf.SmoothDamp(distance, RestingDistance(), ref distanceVelocity, 0.2f);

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
        // The sight ray runs at the feet; the lens sits higher and over the shoulder, and its near plane has a size.
        // Both are kept out of walls: the shoulder shift stops short of a wall beside the hero, and the pull-back
        // stops a near plane's reach short of one behind.
        var over = lookPoint + t.TransformDirection(new Vector3(0f, 1.5f, 0.1f));
        var shift = t.TransformDirection(new Vector3(targetOffset.X, 0f, 0f));
        var pivot = over + shift * Clearance(over, shift, 1f);
        // A millimetre is within the sweep's own rounding; only a nearer wall counts.
        var clear = distance * Clearance(pivot, direction * distance, 1f);
        if (clear < d - 1e-3f) d = clear;
        t.position = pivot + direction * d;
    }

    /// <summary>The share (0 to 1) of a move from point that a sphere of the near plane's size can make before a wall.</summary>
    private float Clearance(Vector3 point, Vector3 move, float full)
    {
        var length = move.Length();
        if (length < 1e-5f || lineOfSightMask == 0) return full;
        var r = NearPlaneReach();
        return Physics.SphereCast(point, r, move / length, out var hit, length, lineOfSightMask, HeroQueries.Triggers)
            ? Mathf.Clamp01(hit.distance / length)
            : full;
    }

    /// <summary>How far the near plane's corners lie from the lens; a camera without a lens keeps 0.1 m.</summary>
    private float NearPlaneReach()
    {
        if (!lens.IsAlive()) lens = GetComponent<Camera>();
        if (lens is null) return DefaultNearReach;
        var h = MathF.Tan(lens.fieldOfView * 0.5f * Mathf.Deg2Rad);
        var w = h * lens.aspect;
        return lens.nearClipPlane * MathF.Sqrt(1f + h * h + w * w);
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
