/*
 * Builds the opening screen in code: a camera, a canvas with title and status text, a Splash
 * component and two centred panels that both start inactive. Buttons are bound by method name to
 * the component or object that answers them, so each target is created before its button is wired.
 * Splash receives the status label and both panels as references, which is how this layout and its
 * logic are joined.
 */
using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Platform.Core;
using static Skyreach.Content.Templates.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>Build index 0: the title, the privacy agreement and the alert panel.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        FrameUi.InterfaceCamera(UiTheme.Backdrop);
        var canvas = Canvas("Canvas");
        EventSystem();
        var splash = new GameObject("Splash").AddComponent<Splash>();

        var glow = FullPanel("Glow", canvas.transform, UiTheme.Secondary.WithAlpha(0.35f));
        glow.sprite = Sprites.VerticalGradient;
        // The glow fills the whole canvas, so as a raycast target it could take pointer hits meant
        // for the buttons.
        glow.raycastTarget = false;
        Label("Title", canvas.transform, "SKYREACH", 96, Top, new Vector2(0f, 80f), new Vector2(1000f, 120f), bold: true);
        Label("Tagline", canvas.transform, "The city is yours to climb, glide and guard.", UiTheme.BodySize, Top,
            new Vector2(0f, 205f), new Vector2(1000f, 40f), color: UiTheme.TextDim);
        // The splash says what it waits for: the agreement, or the menu it is opening.
        var status = Label("Status", canvas.transform, "", UiTheme.BodySize, Bottom, new Vector2(0f, -24f),
            new Vector2(800f, 40f), color: UiTheme.TextDim);
        splash.status = status;

        var policy = Panel("PrivacyPolicy", canvas.transform, Center, new Vector2(0f, 90f), new Vector2(760f, 340f), UiTheme.PanelSolid);
        Label("Heading", policy.transform, "Your privacy", UiTheme.HeadingSize, Top, new Vector2(0f, 30f),
            new Vector2(700f, 50f), bold: true);
        Label("Body", policy.transform,
            "Skyreach keeps your progress, coins and settings on this computer only.\n" +
            "Nothing about you is sent anywhere. Agree to start playing.",
            UiTheme.BodySize, Top, new Vector2(0f, 100f), new Vector2(680f, 100f), color: UiTheme.TextDim);
        var agree = Button("Agree", policy.transform, "Agree", Bottom, new Vector2(130f, -36f), new Vector2(220f, 64f));
        agree.onClick.AddPersistent(splash, nameof(Splash.agree_click));
        // A second listener on the same click: Splash handles the agreement, while this one passes
        // false to SetActive and so hides the panel.
        agree.onClick.AddPersistent(policy.gameObject, nameof(GameObject.SetActive), false);
        // Centres 260 apart less a width of 220 leave a gap of 40 between Quit and Agree.
        var quit = Button("Quit", policy.transform, "Quit", Bottom, new Vector2(-130f, -36f), new Vector2(220f, 64f),
            UiTheme.Secondary, UiTheme.Text);
        quit.onClick.AddPersistent(splash, nameof(Splash.Quit));
        policy.gameObject.SetActive(false);

        var alert = Panel("Alert", canvas.transform, Center, new Vector2(0f, 90f), new Vector2(640f, 260f), UiTheme.PanelSolid);
        Label("Heading", alert.transform, "No connection", UiTheme.HeadingSize, Top, new Vector2(0f, 30f),
            new Vector2(600f, 50f), bold: true);
        Label("Body", alert.transform, "Some extras need a connection. You can still play.", UiTheme.BodySize, Top,
            new Vector2(0f, 100f), new Vector2(600f, 40f), color: UiTheme.TextDim);
        // Sits on the alert panel itself, so it is deactivated together with the panel below; the
        // alert's Quit button calls it rather than Splash.
        var checker = alert.gameObject.AddComponent<internetChecker>();
        var alertQuit = Button("AlertQuit", alert.transform, "Quit", Bottom, new Vector2(0f, -36f), new Vector2(200f, 60f),
            UiTheme.Secondary, UiTheme.Text);
        alertQuit.onClick.AddPersistent(checker, nameof(internetChecker.Quit));
        alert.gameObject.SetActive(false);

        // Splash gets the game objects, not the panel components, because what it needs to switch
        // is the whole inactive hierarchy.
        splash.policy = policy.gameObject;
        splash.Alert = alert.gameObject;
    }
}
