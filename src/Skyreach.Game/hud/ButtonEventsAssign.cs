using Skyreach.Platform.Core;
using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>Turns an on-screen button into a one-shot button: each assignment answers exactly one click.</summary>
public sealed class ButtonEventsAssign : Behaviour
{
    public Button? Button;
    public HookList OnButtonClick = new();

    /// <summary>Shows the button with <see cref="Events"/> as its only click listener.</summary>
    public void AssignEvents()
    {
        if (!Button.IsAlive()) return;
        Button.gameObject.SetActive(true);
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(Events);
    }

    /// <summary>The click: runs the hooks once, then disarms and hides the button.</summary>
    public void Events()
    {
        OnButtonClick.Invoke();
        if (!Button.IsAlive()) return;
        Button.onClick.RemoveAllListeners();
        Button.gameObject.SetActive(false);
    }

    /// <summary>Disarms the button; it stays visible.</summary>
    public void RemoveEvents()
    {
        if (Button.IsAlive()) Button.onClick.RemoveAllListeners();
    }
}
