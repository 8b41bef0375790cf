/*
 * Builds the main menu in code: a camera, the manager objects, a canvas holding the home panel,
 * and a loading screen on a canvas of its own. The manager is created before the interface because
 * the buttons bind to its methods by name, and the sound buttons and loading screen store their
 * objects in its fields. Clicks on play, quit and sound therefore all run through that one
 * manager.
 */
using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Platform.Core;
using static Skyreach.Content.Templates.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>Build index 1, "MainMenu": the home panel with play, sound and quit.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        FrameUi.InterfaceCamera(UiTheme.Backdrop);
        var manager = FrameUi.Managers();
        var canvas = Canvas("Canvas");
        EventSystem();

        var home = FullGroup("HomePanel", canvas.transform);
        var glow = FullPanel("Glow", home.transform, UiTheme.Secondary.WithAlpha(0.35f));
        glow.sprite = Sprites.VerticalGradient;
        // The glow spans the whole panel, so it is left out of pointer hits to keep it from
        // catching clicks.
        glow.raycastTarget = false;
        Label("Title", home.transform, "SKYREACH", 96, Top, new Vector2(0f, 110f), new Vector2(1000f, 120f), bold: true);
        Label("Tagline", home.transform, "Run the rooftops. Swing the streets. Keep the city safe.", UiTheme.BodySize, Top,
            new Vector2(0f, 235f), new Vector2(1000f, 40f), color: UiTheme.TextDim);

        var play = Button("Play", home.transform, "PLAY", Center, new Vector2(0f, 90f), new Vector2(320f, 84f), textSize: 36);
        play.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        play.onClick.AddPersistent(manager, nameof(GameManager.LoadScene), GameContent.CityIndex);

        var quit = Button("Quit", home.transform, "Quit", Center, new Vector2(0f, 195f), new Vector2(220f, 60f),
            UiTheme.Secondary, UiTheme.Text, UiTheme.BodySize);
        quit.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        quit.onClick.AddPersistent(manager, nameof(GameManager.Quit));

        FrameUi.SoundButtons(manager, home.transform, TopRight, new Vector2(-60f, 60f));
        FrameUi.LoadingScreen(manager);
    }
}
