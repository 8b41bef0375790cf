using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Frame;

/// <summary>
/// The play scene's pause menu: Escape (or the pause button) stops the game through the GameManager and shows the
/// panel. In keyboard-and-mouse play the pointer is captured while the game runs and given back while paused.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject? panel;

    /// <summary>Capture the pointer while playing (keyboard and mouse); on-screen controls need it free.</summary>
    public bool captureCursor = true;

    public bool IsOpen => panel is not null && panel.activeSelf;

    public override void Update()
    {
        if (Input.GetButtonDown("Cancel"))
        {
            if (IsOpen) Resume();
            else Open();
        }
        var captured = captureCursor && !IsOpen && Time.timeScale > 0f;
        Cursor.lockState = captured ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !captured;
    }

    public void Open()
    {
        GameManager.Instance?.Pause(true);
        panel?.SetActive(true);
    }

    public void Resume()
    {
        GameManager.Instance?.Pause(false);
        panel?.SetActive(false);
    }

    /// <summary>Plays the scene again from the start at once (the delayed restart is for the hero's death).</summary>
    public void RestartNow()
    {
        if (GameManager.Instance is not { } manager) return;
        manager.Pause(false);
        manager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void MainMenu()
    {
        if (GameManager.Instance is not { } manager) return;
        manager.Pause(false);
        manager.LoadScene(1);
    }

    public override void OnDisable()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
