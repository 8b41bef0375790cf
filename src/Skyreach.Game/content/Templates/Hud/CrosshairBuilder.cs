using System.Numerics;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using static Skyreach.Content.Templates.UiFactory;
using Icons = Skyreach.Content.Assets.Sprites;

namespace Skyreach.Content.Templates;

/// <summary>The HUD's crosshair at the centre of the view: its look, and how long its marks last.</summary>
public static class CrosshairBuilder
{
    public const string Name = "Crosshair";

    private const float CrossSize = 40f;
    private const float MarkerSize = 58f;
    private const float RingSize = 54f;

    // Pale green where the rope would catch, a faint white where it would not.
    public static readonly Color Reach = Color.FromHex("#8CFF9AF2");
    public static readonly Color OutOfReach = Color.FromHex("#F2F5FA8C");
    public static readonly Color Outline = Color.FromHex("#0B111C99");
    public static readonly Color HitMark = Color.FromHex("#FF4A3DF2");
    public static readonly Color Ring = Color.FromHex("#F2F5FAB3");
    public static readonly Color HeldBack = Color.FromHex("#FF4A3DE6");

    /// <summary>Seconds a landed hit stays marked, and a press that came too soon stays red.</summary>
    public const float HitSeconds = 0.25f;
    public const float HeldBackSeconds = 0.35f;

    /// <summary>Guns that wait this long or longer between shots (the rocket launcher) show the wait all along.</summary>
    public const float SlowGunSeconds = 0.5f;

    /// <summary>Builds the crosshair at the centre of root; it never catches the pointer, so clicks there stay the game's.</summary>
    public static Crosshair Build(Transform root)
    {
        var group = Group(Name, root, Center, Vector2.Zero, new Vector2(MarkerSize, MarkerSize));
        var crosshair = group.gameObject.AddComponent<Crosshair>();
        crosshair.group = group.gameObject.AddComponent<CanvasGroup>();
        crosshair.group.blocksRaycasts = false;

        var ring = Icon("CrosshairCooldown", group.transform, Icons.RingIcon, Center, Vector2.Zero, new Vector2(RingSize, RingSize), Ring);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 0;
        ring.fillAmount = 0f;
        ring.gameObject.SetActive(false);

        Icon("CrosshairOutline", group.transform, Icons.CrosshairOutlineIcon, Center, Vector2.Zero, new Vector2(CrossSize, CrossSize), Outline);
        var cross = Icon("CrosshairCross", group.transform, Icons.CrosshairIcon, Center, Vector2.Zero, new Vector2(CrossSize, CrossSize), OutOfReach);
        var marker = Icon("CrosshairHit", group.transform, Icons.HitMarkerIcon, Center, Vector2.Zero, new Vector2(MarkerSize, MarkerSize), HitMark);
        marker.gameObject.SetActive(false);

        crosshair.cross = cross;
        crosshair.hitMarker = marker.gameObject;
        crosshair.cooldownRing = ring;
        crosshair.reachColor = Reach;
        crosshair.outOfReachColor = OutOfReach;
        crosshair.ringColor = Ring;
        crosshair.heldBackColor = HeldBack;
        crosshair.hitShowSeconds = HitSeconds;
        crosshair.heldBackSeconds = HeldBackSeconds;
        crosshair.slowGunSeconds = SlowGunSeconds;
        return crosshair;
    }
}
