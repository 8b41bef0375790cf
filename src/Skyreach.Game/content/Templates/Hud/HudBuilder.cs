using System.Numerics;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using static Skyreach.Content.Templates.UiFactory;
using Icons = Skyreach.Content.Assets.Sprites;

namespace Skyreach.Content.Templates;

/// <summary>
/// Builds the gameplay HUD on its own canvas, laid out for 1280 × 720: status at the top left, the weapon label at
/// the top right (clear of the scene's pause button), movement stick bottom left and action buttons bottom right.
/// </summary>
public static class HudBuilder
{
    public const string CanvasName = "GameplayHud";

    /// <summary>Below the scene's own canvas, so its pause button and menu draw and catch the pointer first.</summary>
    public const int SortingOrder = -10;

    /// <summary>The top-right strip left free for the scene's pause button, in reference units.</summary>
    public static readonly Vector2 PauseSlot = new(110f, 110f);

    private const float StickSize = 220f;
    private const float HandleSize = 92f;

    /// <summary>The HUD with every registry field filled; the driving and flying panels, boarding buttons and centre text start hidden.</summary>
    public static GameplayUIHandler Build()
    {
        var canvas = Canvas(CanvasName, SortingOrder);
        var root = canvas.transform;
        canvas.gameObject.AddComponent<CanvasGroup>();
        var hud = canvas.gameObject.AddComponent<GameplayUIHandler>();
        hud.HudObject = canvas.gameObject;
        var touch = canvas.gameObject.AddComponent<TouchControlsSwitch>();
        hud.colorLow = UiTheme.HealthLow;
        hud.colorHigh = UiTheme.HealthHigh;

        BuildPlayerControls(hud, touch, root);
        BuildStatus(hud, root);
        BuildCarControls(hud, touch, root);
        BuildHeliControls(hud, touch, root);
        BuildBoardingButtons(hud, root);
        BuildPrompt(root);
        hud.crosshair = CrosshairBuilder.Build(root);

        var centre = Label("MissionCompleteText", root, "", 84, Center, new Vector2(0f, -70f), new Vector2(1100f, 170f),
            TextAnchor.MiddleCenter, UiTheme.Accent, bold: true);
        centre.shadow = true;
        hud.missionCompleteText = centre;
        centre.gameObject.SetActive(false);
        return hud;
    }

    /// <summary>
    /// Simple mode (keyboard and mouse) hides the on-screen sticks, look field and action and driving buttons;
    /// touch mode shows them. Bars, labels, stars and the boarding prompts stay either way.
    /// </summary>
    public static void ApplyControlMode(GameplayUIHandler hud, bool touch) =>
        hud.GetComponent<TouchControlsSwitch>()?.ShowTouchControls(touch);

    /// <summary>The driving panel's hand-brake button; the scene wires its hooks to the control holder's hand brake.</summary>
    public static HoldButton Handbrake(GameplayUIHandler hud) => CarHoldButton(hud, HandbrakeName);

    /// <summary>The driving panel's boost button; the scene wires its hooks to the control holder's boost.</summary>
    public static HoldButton Boost(GameplayUIHandler hud) => CarHoldButton(hud, BoostName);

    private const string HandbrakeName = "HandbrakeButton";
    private const string BoostName = "BoostButton";

    private static HoldButton CarHoldButton(GameplayUIHandler hud, string name) =>
        hud.carControls?.transform.Find(name)?.gameObject.GetComponent<HoldButton>()
        ?? throw new InvalidOperationException($"The HUD has no {name}.");

    private static void BuildPlayerControls(GameplayUIHandler hud, TouchControlsSwitch touch, Transform root)
    {
        var group = FullGroup("PlayerControls", root).transform;
        hud.playerControls = group.gameObject;

        // Behind the buttons (first child), over the right half below the pause strip.
        var lookRect = new GameObject("TouchLookField", group) { layer = Layers.UI }.AddComponent<UiRect>();
        lookRect.anchorMin = new Vector2(0.5f, 0f);
        lookRect.anchorMax = Vector2.One;
        lookRect.sizeDelta = new Vector2(0f, -PauseSlot.Y);
        lookRect.anchoredPosition = new Vector2(0f, PauseSlot.Y * 0.5f);
        lookRect.gameObject.AddComponent<Image>().color = Color.clear;
        hud.playerTouchField = lookRect.gameObject.AddComponent<TouchField>();
        touch.touchOnly.Add(lookRect.gameObject);

        hud.playerJoystick = Stick("MovementJoystick", group, BottomLeft, new Vector2(50f, -50f), StickSize);
        touch.touchOnly.Add(hud.playerJoystick.gameObject);

        hud.playerSprintButton = ActionButton("SprintButton", group, Icons.SprintIcon, new Vector2(-335f, -45f), 88f, "Sprint");
        hud.playerAttackButton = ActionButton("AttackButton", group, Icons.FistIcon, new Vector2(-205f, -40f), 104f, "Fire3");
        hud.playerGrapplingButton = ActionButton("GrappleButton", group, Icons.GrappleHookIcon, new Vector2(-190f, -175f), 92f, "Fire1");
        hud.playerLaserAttackButton = ActionButton("LaserButton", group, Icons.LaserIcon, new Vector2(-55f, -205f), 104f, "Fire2");
        hud.jumpButton = ActionButton("JumpButton", group, Icons.JumpIcon, new Vector2(-45f, -45f), 136f, "Jump");

        // The weapon inventory reads the switch as the axis "Mouse ScrollWheel" and steps one slot per switchRate
        // while it is non-zero, so holding the axis at +1 gives one step per tap and cycles while held.
        var switchImage = RoundControl("WeaponSwitchButton", group, Icons.WeaponSwitchIcon, BottomRight, new Vector2(-70f, -345f), 80f);
        var switchAxis = switchImage.gameObject.AddComponent<VirtualAxisButton>();
        switchAxis.axisName = "Mouse ScrollWheel";
        switchAxis.value = 1f;
        switchAxis.targetGraphic = switchImage;
        hud.weaponSwitchButton = switchImage.gameObject;

        foreach (var b in new[] { hud.playerSprintButton, hud.playerAttackButton, hud.playerGrapplingButton,
                     hud.playerLaserAttackButton, hud.jumpButton, hud.weaponSwitchButton })
            touch.touchOnly.Add(b);
    }

    private static void BuildStatus(GameplayUIHandler hud, Transform root)
    {
        var status = FullGroup("StatusPanel", root).transform;

        Icon("HealthIcon", status, Icons.HeartIcon, TopLeft, new Vector2(22f, 20f), new Vector2(32f, 32f), UiTheme.Heart);
        hud.playerHealthBar = SliderBar("HealthBar", status, TopLeft, new Vector2(64f, 25f), new Vector2(280f, 22f), UiTheme.HealthHigh);
        hud.playerHealthBarImg = hud.playerHealthBar.fillImage;

        Icon("EnergyIcon", status, Icons.BoltIcon, TopLeft, new Vector2(24f, 58f), new Vector2(28f, 28f), UiTheme.Energy);
        hud.playerEnergyBar = SliderBar("EnergyBar", status, TopLeft, new Vector2(64f, 64f), new Vector2(220f, 16f),
            UiTheme.Energy, UiTheme.EnergyTrack);
        hud.playerEnergyBarImg = hud.playerEnergyBar.fillImage;

        Icon("CoinIcon", status, Icons.CoinIcon, TopLeft, new Vector2(23f, 94f), new Vector2(30f, 30f), UiTheme.Coin);
        var coins = Label("CoinsText", status, "0", 26, TopLeft, new Vector2(64f, 92f), new Vector2(220f, 34f),
            TextAnchor.MiddleLeft, UiTheme.Text, bold: true);
        coins.shadow = true;
        hud.coinsText = coins;

        var stars = Group("WantedStars", status, TopLeft, new Vector2(20f, 134f), new Vector2(5 * 38f, 34f)).transform;
        hud.wantedLevelStars.Clear();
        for (var i = 0; i < 5; i++)
        {
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var slot = Icon("WantedStarSlot" + n, stars, Icons.StarIcon, TopLeft, new Vector2(i * 38f - 2f, -2f), new Vector2(38f, 38f), UiTheme.StarRim);
            Icon("WantedStarEmpty" + n, slot.transform, Icons.StarIcon, Center, Vector2.Zero, new Vector2(30f, 30f), UiTheme.StarDim);
            var lit = Icon("WantedStar" + n, slot.transform, Icons.StarIcon, Center, Vector2.Zero, new Vector2(34f, 34f), UiTheme.StarLit);
            hud.wantedLevelStars.Add(lit.gameObject);
        }

        var weapon = Label("WeaponNameText", status, "Fist", 26, TopRight, new Vector2(-PauseSlot.X - 14f, 28f), new Vector2(320f, 40f),
            TextAnchor.MiddleRight, UiTheme.Text, bold: true);
        weapon.shadow = true;
        hud.weaponNameText = weapon;
    }

    private static void BuildCarControls(GameplayUIHandler hud, TouchControlsSwitch touch, Transform root)
    {
        var group = FullGroup("CarControls", root).transform;
        hud.carControls = group.gameObject;

        // The car model reads steering and throttle from the axes "Horizontal" and "Vertical" (negative throttle
        // brakes, then reverses); hand brake and boost are held states of the scene's control holder, wired
        // through the hold buttons' hooks.
        touch.touchOnly.Add(AxisButton("SteerLeftButton", group, Icons.ArrowLeftIcon, BottomLeft, new Vector2(45f, -50f), 130f, "Horizontal", -1f));
        touch.touchOnly.Add(AxisButton("SteerRightButton", group, Icons.ArrowRightIcon, BottomLeft, new Vector2(195f, -50f), 130f, "Horizontal", 1f));
        touch.touchOnly.Add(AxisButton("BrakeButton", group, Icons.ArrowDownIcon, BottomRight, new Vector2(-200f, -50f), 120f, "Vertical", -1f));
        touch.touchOnly.Add(AxisButton("AccelerateButton", group, Icons.ArrowUpIcon, BottomRight, new Vector2(-45f, -45f), 136f, "Vertical", 1f));

        var handbrake = RoundControl(HandbrakeName, group, null, BottomRight, new Vector2(-60f, -210f), 100f);
        Label("HandbrakeButtonLabel", handbrake.transform, "P", 46, Center, Vector2.Zero, new Vector2(100f, 100f),
            TextAnchor.MiddleCenter, UiTheme.ControlIcon, bold: true);
        handbrake.gameObject.AddComponent<HoldButton>().targetGraphic = handbrake;
        touch.touchOnly.Add(handbrake.gameObject);

        ViewButton(group, CameraButtonName);

        var boost = RoundControl(BoostName, group, Icons.BoltIcon, BottomRight, new Vector2(-205f, -200f), 100f);
        boost.gameObject.AddComponent<HoldButton>().targetGraphic = boost;
        touch.touchOnly.Add(boost.gameObject);

        group.gameObject.SetActive(false);
    }

    private static void BuildHeliControls(GameplayUIHandler hud, TouchControlsSwitch touch, Transform root)
    {
        // The keys fly it in keyboard play (W A S D, Space and Left Control, Q and R), so the sticks are the touch screen's.
        var group = FullGroup("HeliControls", root).transform;
        hud.heliControls = group.gameObject;
        hud.moveXZJoystick = Stick("HeliMoveJoystick", group, BottomLeft, new Vector2(50f, -50f), StickSize);
        hud.moveYJoystick = Stick("HeliClimbJoystick", group, BottomRight, new Vector2(-50f, -50f), 190f);
        hud.rotateYJoystick = Stick("HeliTurnJoystick", group, BottomRight, new Vector2(-280f, -50f), 190f);
        Caption("HeliMoveCaption", hud.moveXZJoystick.transform, "Move");
        Caption("HeliClimbCaption", hud.moveYJoystick.transform, "Climb");
        Caption("HeliTurnCaption", hud.rotateYJoystick.transform, "Turn");
        touch.touchOnly.Add(hud.moveXZJoystick.gameObject);
        touch.touchOnly.Add(hud.moveYJoystick.gameObject);
        touch.touchOnly.Add(hud.rotateYJoystick.gameObject);
        ViewButton(group, HeliCameraButtonName);
        group.gameObject.SetActive(false);
    }

    // The camera button stays in both control modes, as the "c" key does its work on the keyboard; each vehicle
    // panel carries one, so the views step in the helicopter as in a car.
    private static void ViewButton(Transform group, string name)
    {
        var view = RoundControl(name, group, null, TopRight, new Vector2(-230f, 80f), 84f);
        Label(name + "Label", view.transform, "CAM", 24, Center, Vector2.Zero, new Vector2(84f, 84f),
            TextAnchor.MiddleCenter, UiTheme.ControlIcon, bold: true);
        view.gameObject.AddComponent<Button>().targetGraphic = view;
    }

    public const string PromptName = "GetInVehiclePrompt";
    public const string CameraButtonName = "CameraSwitchButton";
    public const string HeliCameraButtonName = "HeliCameraSwitchButton";

    /// <summary>The boarding prompt, shown by the driver while the hero stands beside a door; the scene hands it to the control holder.</summary>
    public static GameObject Prompt(GameplayUIHandler hud) =>
        hud.transform.Find(PromptName)?.gameObject ?? throw new InvalidOperationException($"The HUD has no {PromptName}.");

    /// <summary>The camera buttons of the driving and the helicopter panels; the scene wires each to the control holder's camera switch.</summary>
    public static Button[] CameraButtons(GameplayUIHandler hud) => [PanelCameraButton(hud.carControls, CameraButtonName), PanelCameraButton(hud.heliControls, HeliCameraButtonName)];

    private static Button PanelCameraButton(GameObject? panel, string name) =>
        panel?.transform.Find(name)?.gameObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"The panel {panel?.name ?? "(none)"} has no {name}.");

    private static void BuildPrompt(Transform root)
    {
        var label = Label(PromptName, root, "Get in  [E]", 30, Center, new Vector2(0f, 120f), new Vector2(420f, 50f),
            TextAnchor.MiddleCenter, UiTheme.Accent, bold: true);
        label.shadow = true;
        label.gameObject.SetActive(false);
    }

    private static void BuildBoardingButtons(GameplayUIHandler hud, Transform root)
    {
        hud.exitButton = BoardingButton("ExitButton", root, Icons.ExitIcon, new Vector2(-50f, -130f));
        hud.carEnterButton = BoardingButton("CarEnterButton", root, Icons.CarIcon, new Vector2(-150f, -130f));
        hud.bikeEnterButton = BoardingButton("BikeEnterButton", root, Icons.BikeIcon, new Vector2(-250f, -130f));
        hud.heliEnterButton = BoardingButton("HeliEnterButton", root, Icons.HelicopterIcon, new Vector2(-350f, -130f));
    }

    private static GameObject BoardingButton(string name, Transform parent, Sprite icon, Vector2 offset)
    {
        var image = RoundControl(name, parent, icon, Right, offset, 90f, UiTheme.ControlBackStrong);
        if (image.transform.Find(name + "Icon")?.gameObject.GetComponent<Image>() is { } glyph) glyph.color = UiTheme.Accent;
        image.gameObject.AddComponent<VirtualButtonWidget>().buttonName = "VehicleInteraction";
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    private static GameObject ActionButton(string name, Transform parent, Sprite icon, Vector2 offset, float size, string button)
    {
        var image = RoundControl(name, parent, icon, BottomRight, offset, size);
        image.gameObject.AddComponent<VirtualButtonWidget>().buttonName = button;
        return image.gameObject;
    }

    private static GameObject AxisButton(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 offset, float size,
        string axis, float value)
    {
        var image = RoundControl(name, parent, icon, anchor, offset, size);
        var control = image.gameObject.AddComponent<VirtualAxisButton>();
        control.axisName = axis;
        control.value = value;
        control.targetGraphic = image;
        return image.gameObject;
    }

    private static Joystick Stick(string name, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        var image = Icon(name, parent, Icons.Circle, anchor, offset, new Vector2(size, size), UiTheme.ControlBack);
        image.raycastTarget = true;
        Icon(name + "Ring", image.transform, Icons.RingIcon, Center, Vector2.Zero, new Vector2(size, size), UiTheme.ControlRing);
        var handle = Icon(name + "Handle", image.transform, Icons.Circle, Center, Vector2.Zero, new Vector2(HandleSize, HandleSize),
            UiTheme.ControlIcon.WithAlpha(0.75f));
        var stick = image.gameObject.AddComponent<Joystick>();
        stick.handle = handle.rectTransform;
        stick.handleRange = 0.6f;
        return stick;
    }

    private static void Caption(string name, Transform stick, string text)
    {
        var label = Label(name, stick, text, 20, Top, new Vector2(0f, -28f), new Vector2(160f, 26f), TextAnchor.MiddleCenter,
            UiTheme.TextDim, bold: true);
        label.shadow = true;
    }
}
