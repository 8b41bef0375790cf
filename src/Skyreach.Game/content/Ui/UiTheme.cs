/*
 * Holds the interface's shared palette and sizes as fixed values, so one edit here reaches
 * whatever code reads them.
 */
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Ui;

/// <summary>The interface's colours and sizes, in one place.</summary>
public static class UiTheme
{
    public static readonly Color Backdrop = Color.FromHex("#0E1726");
    /// <summary>
    /// The last two of the eight digits are the alpha: CC is 204 of 255, so the panel is 80% opaque
    /// and lets what lies behind show through. The six-digit colours give no alpha.
    /// </summary>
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

    public const float Radius = 14f;
    public const int TitleSize = 64;
    public const int HeadingSize = 36;
    public const int BodySize = 22;
    public const int ButtonSize = 28;
}
