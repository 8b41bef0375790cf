using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>
/// Drives the main camera while the hero sits in a vehicle: a chase view from behind and above that pulls in when
/// something on <see cref="lineOfSightMask"/> blocks the view and never rolls, or one of the vehicle's fixed views,
/// stepped through with the "c" key and the HUD's camera button. Boarding switches it on and fills it in.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    public const KeyCode SwitchKey = KeyCode.C;

    /// <summary>The vehicle followed.</summary>
    public Transform? target;
    /// <summary>Seconds the chase view's angles take to catch up.</summary>
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    /// <summary>What blocks the view and pulls the chase camera in; nothing by default.</summary>
    public int lineOfSightMask;
    /// <summary>The vehicle's fixed views: markers whose pose the camera takes.</summary>
    public List<GameObject> cameraSwitchView = new();
    /// <summary>0 is the chase view, k the fixed view k − 1.</summary>
    public int Switch;

    private float yVelocity;
    private float xVelocity;

    /// <summary>One step through the views: past the last fixed view back to the chase view.</summary>
    public void NextView()
    {
        Switch++;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    public override void LateUpdate()
    {
        if (Input.GetKeyDown(SwitchKey)) NextView();
        if (target is null || !target.IsAlive()) return;
        var dt = Time.deltaTime;
        var t = transform;

        if (Switch >= 1 && Switch <= cameraSwitchView.Count && cameraSwitchView[Switch - 1] is { } view && view.IsAlive())
        {
            t.position = view.transform.position;
            t.rotation = Rot.Slerp(t.rotation, view.transform.rotation, 5f * dt);
            return;
        }

        var mine = t.eulerAngles;
        var theirs = target.eulerAngles;
        var pitch = Mathf.SmoothDampAngle(mine.X, theirs.X + Angle, ref xVelocity, smooth, float.PositiveInfinity, dt);
        var yaw = Mathf.SmoothDampAngle(mine.Y, theirs.Y, ref yVelocity, smooth, float.PositiveInfinity, dt);
        var rotation = Rot.Euler(pitch, yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        var pivot = target.position + new Vector3(0f, height, 0f);
        t.rotation = rotation;
        t.position = pivot + back * AdjustLineOfSight(pivot, back);
    }

    /// <summary>How far from the pivot along direction the camera can sit before something blocks its view.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction) =>
        Physics.Raycast(target, direction, out var hit, distance, lineOfSightMask, HeroQueries.Triggers) ? hit.distance : distance;
}
