using System.Numerics;
using Skyreach.Content.City;
using Skyreach.Content.Ui;
using Skyreach.Frame;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using static Skyreach.Content.Ui.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>Build index 3: the city, its manager with the loading screen, and the pause menu.</summary>
public static class CityScene
{
    /// <summary>The city is the same on every run, whatever the gameplay seed.</summary>
    public const int CitySeed = 2026;

    private static CityLayout? layout;

    /// <summary>The layout is immutable, so one copy serves every load.</summary>
    public static CityLayout Layout => layout ??= CityLayout.Generate(CitySeed);

    public static void Build(Scene scene)
    {
        var city = Layout;
        CityBuilder.Build(city);

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camera.AddComponent<AudioListener>();
        // Eye height behind the start point, looking down the street.
        var forward = city.StartForward;
        camera.transform.position = city.StartPosition + new Vector3(0f, 2.2f, 0f) - forward * 4f;
        camera.transform.rotation = Rot.Euler(4f, city.StartYaw, 0f);

        var manager = FrameUi.Managers();
        var canvas = Canvas("HudCanvas");
        EventSystem();

        var pauseMenu = FullPanel("PauseMenu", canvas.transform, UiTheme.Backdrop.WithAlpha(0.72f));
        var card = Panel("PauseCard", pauseMenu.transform, Center, Vector2.Zero, new Vector2(460f, 420f), UiTheme.PanelSolid);
        Label("Heading", card.transform, "Paused", UiTheme.HeadingSize, Top, new Vector2(0f, 50f), new Vector2(400f, 50f), bold: true);
        var resume = Button("Resume", card.transform, "Resume", Top, new Vector2(0f, 140f), new Vector2(300f, 64f));
        resume.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        resume.onClick.AddPersistent(manager, nameof(GameManager.Pause), false);
        resume.onClick.AddPersistent(pauseMenu.gameObject, nameof(GameObject.SetActive), false);
        var menu = Button("MainMenu", card.transform, "Main menu", Top, new Vector2(0f, 225f), new Vector2(300f, 64f),
            UiTheme.Secondary, UiTheme.Text);
        menu.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        menu.onClick.AddPersistent(manager, nameof(GameManager.LoadScene), GameContent.MainMenuIndex);
        FrameUi.SoundButtons(manager, card.transform, Bottom, new Vector2(0f, -40f));
        pauseMenu.gameObject.SetActive(false);

        var pause = IconButton("Pause", canvas.transform, Sprites.Sprites.PauseIcon, TopRight, new Vector2(-30f, 30f), 64f);
        pause.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        pause.onClick.AddPersistent(manager, nameof(GameManager.Pause), true);
        pause.onClick.AddPersistent(pauseMenu.gameObject, nameof(GameObject.SetActive), true);
        pause.transform.SetAsFirstSibling();

        FrameUi.LoadingScreen(manager);
    }
}
