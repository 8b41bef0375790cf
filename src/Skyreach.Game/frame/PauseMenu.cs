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

    // What ran before the pause: an end panel may have frozen the game already.
    private bool paused;
    private float timeScaleBeforePause = 1f;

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
        if (!paused)
        {
            timeScaleBeforePause = Time.timeScale;
            paused = true;
        }
        GameManager.Instance?.Pause(true);
        panel?.SetActive(true);
    }

    /// <summary>Closes the menu and gives back the time scale from before it opened, not always 1.</summary>
    public void Resume()
    {
        GameManager.Instance?.Pause(false);
        if (paused) Time.timeScale = timeScaleBeforePause;
        paused = false;
        panel?.SetActive(false);
    }

    /// <summary>Plays the scene again from the start at once (the delayed restart is for the hero's death).</summary>
    public void RestartNow()
    {
        if (GameManager.Instance is not { } manager) return;
        // Leaving the scene: its next start runs at full speed, nothing to give back.
        paused = false;
        manager.Pause(false);
        manager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void MainMenu()
    {
        if (GameManager.Instance is not { } manager) return;
        paused = false;
        manager.Pause(false);
        manager.LoadScene(1);
    }

    public override void OnDisable()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
