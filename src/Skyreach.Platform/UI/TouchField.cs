using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>A drag area: <see cref="TouchDist"/> is the pointer's movement in pixels since the previous frame while pressed, else zero.</summary>
public sealed class TouchField : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private PointerEventData? pointer;
    private Vector2 previous;

    /// <summary>Movement since the previous frame in window pixels (y down), zero when not pressed.</summary>
    public Vector2 TouchDist { get; private set; }

    public bool Pressed => pointer is not null;

    public void OnPointerDown(PointerEventData e)
    {
        pointer = e;
        previous = e.position;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e == pointer) pointer = null;
    }

    public override void Update()
    {
        if (pointer is null)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        TouchDist = pointer.position - previous;
        previous = pointer.position;
    }

    public override void OnDisable()
    {
        pointer = null;
        TouchDist = Vector2.Zero;
    }
}
