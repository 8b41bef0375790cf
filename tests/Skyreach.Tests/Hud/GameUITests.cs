/*
 * Checks the driving and map parts of the game UI. The gear letter and the needle angle are static
 * functions, tested from tables of values without a scene. The big map needs a host, a camera and
 * a panel, which Maps builds; the tests then zoom or toggle the map and read the camera after a
 * step.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Hud;

public class GameUITests
{
    /// <summary>
    /// The columns are automatic, neutral, gear, speed, letter and colour. Gear 0 is reverse. An
    /// automatic in gear 3 shows 3 at speed 20 but N at speed 1, while a manual ignores the speed.
    /// </summary>
    public static TheoryData<bool, bool, int, float, string, string> Gears() => new()
    {
        // Automatic: standing still is neutral, reversing faster than 1 is R, in gear and moving its number.
        { true, false, 1, 0f, "N", "white" },
        { true, false, 0, 5f, "R", "red" },
        { true, false, 3, 20f, "3", "green" },
        { true, false, 3, 1f, "N", "white" },
        // Manual: neutral whatever the speed, reverse gear R, other gears their number.
        { false, true, 2, 30f, "N", "white" },
        { false, false, 0, 0f, "R", "red" },
        { false, false, 4, 0f, "4", "green" },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void The_gear_letter_reads_the_gearbox(bool automatic, bool neutral, int gear, float speed, string letter, string colour)
    {
        var (shown, c) = GameUI.GearLetter(automatic, neutral, gear, speed);
        Assert.Equal(letter, shown);
        // Colours are named as text in the table, and any name other than red or green stands for
        // white.
        var expected = colour switch { "red" => Color.red, "green" => Color.green, _ => Color.white };
        Assert.Equal(expected, c);
    }

    /// <summary>
    /// The needle moves 0.05° per rev from -175°: 2000 gives -75 and 5300 gives 90. Beyond that it
    /// is held: 9000 would give 275 and stays at 90, while -200 would give -185 and stays at -180.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(2000f, -75f)]
    [InlineData(5300f, 90f)]
    [InlineData(9000f, 90f)]
    [InlineData(-200f, -180f)]
    public void The_needle_follows_the_revs_within_its_stops(float rpm, float angle) =>
        Assert.Equal(angle, GameUI.NeedleAngle(rpm), 3);

    /// <summary>
    /// Returns the host along with the UI, and the calling test has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameUI Ui, Camera Big) Maps()
    {
        var host = new HeadlessHost(seed: 1, frameTime: 0.02f);
        var big = new GameObject("BigMapCamera").AddComponent<Camera>();
        big.orthographic = true;
        // The size is negative throughout: zooming moves it between -1200 and -200, and -600 lies
        // inside that range.
        big.orthographicSize = -600f;
        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.mapUI.bigMapView = big;
        ui.panels.bigMap = new GameObject("BigMap");
        ui.panels.bigMap.SetActive(false);
        // One frame with the camera and the closed panel already in place, so the UI starts with
        // both set.
        host.Step();
        return (host, ui, big);
    }

    [Theory]
    [InlineData(-100f, -1200f)]
    [InlineData(100f, -200f)]
    public void Zooming_the_big_map_stops_at_its_limits(float step, float limit)
    {
        var (host, ui, big) = Maps();
        using var _ = host;
        ui.ShowBigMap(true);
        // Twenty calls ask for 2000 in total, while the limits are only 600 and 400 away from the
        // start, so the size must end on the limit itself.
        for (var i = 0; i < 20; i++) ui.MapSize(step);
        host.Step();
        Assert.Equal(limit, big.orthographicSize);
    }

    [Fact]
    public void The_mouse_wheel_zooms_the_open_big_map_and_M_opens_and_closes_it()
    {
        var (host, ui, big) = Maps();
        using var _ = host;
        host.Tap(KeyCode.M);
        Assert.True(ui.BigMapOpen);
        Assert.True(big.enabled);
        host.Input.AddWheel(2f);
        host.Step();
        // Two wheel units move the size from -600 to -400, 100 for each.
        Assert.Equal(-400f, big.orthographicSize);
        host.Tap(KeyCode.M);
        Assert.False(ui.BigMapOpen);
        // Closing must switch the camera off too, not just hide the panel.
        Assert.False(big.enabled);
    }
}
