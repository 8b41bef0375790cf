using Skyreach.Platform.Core;

namespace Skyreach.Hud;

/// <summary>
/// Shows or hides the widgets that only make sense on a touch screen (sticks, look field, action and driving
/// buttons). It switches the widgets themselves, not their groups, so the groups' own showing and hiding by the
/// boarding code keeps working in both control modes.
/// </summary>
public sealed class TouchControlsSwitch : Behaviour
{
    public List<GameObject> touchOnly = new();

    public bool touchShown { get; private set; } = true;

    public void ShowTouchControls(bool shown)
    {
        touchShown = shown;
        for (var i = 0; i < touchOnly.Count; i++)
            if (touchOnly[i].IsAlive()) touchOnly[i].SetActive(shown);
    }
}
