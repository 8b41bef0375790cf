using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>Routes the pointer and touches to widgets while it is active in a scene.</summary>
public sealed class EventSystem : Behaviour
{
    public static EventSystem? current => EngineLoop.Require().Service<UiSystem>().ActiveEventSystem;

    /// <summary>Pixels a press must travel before it counts as a drag.</summary>
    public float dragThreshold = 10f;

    /// <summary>Whether the pointer (−1 the mouse, else a finger id) is over a widget that catches it.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => engine.Service<UiSystem>().IsOverWidget(pointerId);

    public override void OnEnable() => engine.Service<UiSystem>().AddEventSystem(this);
    public override void OnDisable() => engine.Service<UiSystem>().RemoveEventSystem(this);
}
