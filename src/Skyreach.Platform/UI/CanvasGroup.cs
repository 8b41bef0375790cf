using Skyreach.Platform.Core;

namespace Skyreach.Platform.UI;

/// <summary>Fades and locks a subtree of widgets: its values multiply into everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
