using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>The interface's colours and sizes, in one place.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Color.FromHex("#0E1726");
    public static readonly Color Panel = Color.FromHex("#15223ACC");
    public static readonly Color PanelSolid = Color.FromHex("#17243B");
    public static readonly Color Accent = Color.FromHex("#F5B21B");
    public static readonly Color AccentDark = Color.FromHex("#C98A0A");
    public static readonly Color Secondary = Color.FromHex("#3A4E72");
    public static readonly Color Danger = Color.FromHex("#D8473B");
    public static readonly Color Text = Color.FromHex("#F2F5FA");
    public static readonly Color TextDim = Color.FromHex("#A9B6CC");
    public static readonly Color TextOnAccent = Color.FromHex("#1A1306");
    public static readonly Color BarBack = Color.FromHex("#0B111CCC");

    // Gameplay HUD: translucent controls over the city, bars that read at a glance.
    public static readonly Color ControlBack = Color.FromHex("#0E172699");
    public static readonly Color ControlBackStrong = Color.FromHex("#15223ACC");
    public static readonly Color ControlIcon = Color.FromHex("#F2F5FAE6");
    public static readonly Color ControlRing = Color.FromHex("#F2F5FA80");
    public static readonly Color HealthHigh = Color.FromHex("#3CCB5A");
    public static readonly Color HealthLow = Color.FromHex("#E0392E");
    public static readonly Color Heart = Color.FromHex("#FF5A5A");
    public static readonly Color Energy = Color.FromHex("#3FA9F5");
    public static readonly Color EnergyTrack = Color.FromHex("#0B1A2ECC");
    public static readonly Color Coin = Color.FromHex("#F5C542");
    public static readonly Color StarLit = Color.FromHex("#FFD23F");
    // An empty star is a dark hollow in a pale rim: plainly unlit against a bright sky, still there against a dark wall.
    public static readonly Color StarDim = Color.FromHex("#141C2ACC");
    public static readonly Color StarRim = Color.FromHex("#F2F5FA8C");

    public const float Radius = 14f;
    public const int TitleSize = 64;
    public const int HeadingSize = 36;
    public const int BodySize = 22;
    public const int ButtonSize = 28;
}
