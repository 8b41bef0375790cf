using System.Numerics;
using Skyreach.Content.Assets;
using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Templates.UiFactory;

namespace Skyreach.Content.Scenes;

/// <summary>The pieces every scene with a GameManager shares: the manager, the store's key names, the loading screen and the sound buttons.</summary>
internal static class FrameUi
{
    /// <summary>A flat-colour camera for interface-only screens, with the scene's listener.</summary>
    public static Camera InterfaceCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        go.AddComponent<AudioListener>();
        return cam;
    }

    public static GameManager Managers()
    {
        new GameObject("PrefsManager").AddComponent<PrefsManager>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.buttonClickAudio = Sounds.ButtonClick;
        return manager;
    }

    /// <summary>The full-screen loading panel with its bar, on a canvas above every other.</summary>
    public static void LoadingScreen(GameManager manager)
    {
        var canvas = Canvas("LoadingCanvas", sortingOrder: 100);
        var panel = FullPanel("LoadingScreen", canvas.transform, UiTheme.Backdrop);
        Label("Title", panel.transform, "SKYREACH", UiTheme.TitleSize, Center, new Vector2(0f, -60f),
            new Vector2(900f, 90f), bold: true);
        Label("LoadingText", panel.transform, "Loading the city…", UiTheme.BodySize, Center, new Vector2(0f, 20f),
            new Vector2(600f, 40f), color: UiTheme.TextDim);
        var bar = Bar("LoadingBar", panel.transform, Center, new Vector2(0f, 70f), new Vector2(560f, 22f), UiTheme.Accent);
        manager.loadingScreen = panel.gameObject;
        manager.loadingBar = bar;
    }

    /// <summary>The pair of sound buttons: one shows while sound is on (and turns it off), the other while it is off.</summary>
    public static void SoundButtons(GameManager manager, Transform parent, Vector2 anchor, Vector2 offset, float size = 64f)
    {
        var mute = IconButton("SoundOn", parent, Sprites.SoundOn, anchor, offset, size);
        mute.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        mute.onClick.AddPersistent(manager, nameof(GameManager.TriggerAudio), false);
        var unmute = IconButton("SoundOff", parent, Sprites.SoundOff, anchor, offset, size);
        unmute.onClick.AddPersistent(manager, nameof(GameManager.TriggerAudio), true);
        unmute.onClick.AddPersistent(manager, nameof(GameManager.PlayButtonAudio));
        unmute.gameObject.SetActive(false);
        manager.audioMuteBtn = mute.gameObject;
        manager.audioUnmuteBtn = unmute.gameObject;
    }
}
