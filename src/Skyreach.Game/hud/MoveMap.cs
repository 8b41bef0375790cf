using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>
/// Pans the big map by dragging its picture. Switched on as the map opens, it centres the map camera on the hero's
/// icon; a drag then moves the camera from where it was when the pointer went down.
/// </summary>
public sealed class MoveMap : Behaviour, IPointerDownHandler, IDragHandler
{
    /// <summary>Metres the camera moves per unit of pointer axis.</summary>
    public const float DragScale = 25f;

    public Camera? bigMapView;
    public Vector3 offset;
    public Vector3 currentStartPosition;
    public Vector3 curScreenPoint;

    private bool startKept;

    public override void Start() => KeepStart();

    // The map starts closed, so the first opening comes before Start: the start is kept before the camera moves.
    private void KeepStart()
    {
        if (startKept || bigMapView is null) return;
        currentStartPosition = bigMapView.transform.position;
        startKept = true;
    }

    public override void OnEnable()
    {
        KeepStart();
        if (bigMapView is null) return;
        if (GameUI.instPlayerIcon is { } icon && icon.IsAlive())
        {
            var at = icon.transform.position;
            bigMapView.transform.position = new Vector3(at.X, currentStartPosition.Y, at.Z);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (bigMapView is null) return;
        offset = bigMapView.transform.position;
        curScreenPoint = Vector3.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (bigMapView is null) return;
        curScreenPoint -= new Vector3(-Input.GetAxis("Mouse Y"), 0f, Input.GetAxis("Mouse X")) * DragScale;
        bigMapView.transform.position = offset + curScreenPoint;
    }
}
