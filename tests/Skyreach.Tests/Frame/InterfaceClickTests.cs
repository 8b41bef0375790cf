using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Frame;

/// <summary>A click or touch on the interface is the interface's alone: it never also fires the rope or moves the hero.</summary>
public class InterfaceClickTests
{
    private static FrameFixture City(string controlMode = "simple")
    {
        var f = new FrameFixture();
        f.Engine.SetService(new HostSettings { ControlMode = controlMode });
        f.Host.LoadScene("3");
        // Standing on the pavement, looking at the landmark wall the rope could reach.
        f.Host.StepSeconds(1.5f);
        return f;
    }

    private static GrappleSystem Rope => GameObject.FindWithTag("Player")!.GetComponent<GrappleSystem>()!;

    private static Vector3 HeroAt => GameObject.FindWithTag("Player")!.transform.position;

    [Theory]
    [InlineData("SoundOn")]
    [InlineData("Resume")]
    public void Clicking_the_pause_menu_never_fires_the_rope_or_moves_the_hero(string button)
    {
        using var f = City();
        var before = HeroAt;
        f.Host.Tap(KeyCode.Escape);
        f.Host.Step();

        f.Host.Click(button);
        // Back to play by the keyboard, so a second click cannot let go of a rope the first one fired.
        if (GameObject.Find("PauseMenu") is not null) f.Host.Tap(KeyCode.Escape);
        f.Host.StepSeconds(1.5f);

        Assert.False(Rope.isGrappling);
        Assert.True(Vector3.Distance(before, HeroAt) < 0.05f, $"the hero moved from {before} to {HeroAt}");
    }

    [Fact]
    public void A_left_click_on_the_open_screen_fires_the_rope_in_keyboard_and_mouse_play()
    {
        using var f = City();
        f.Host.MovePointer(new Vector2(640f, 360f));
        f.Host.Tap(KeyCode.Mouse0);
        f.Host.Step();
        Assert.True(Rope.isGrappling, "the control case: the screen centre has a wall in the rope's reach");
    }

    [Fact]
    public void In_touch_play_the_left_button_is_a_finger_and_never_the_rope()
    {
        using var f = City("touch");
        // The left half of the screen away from the stick: no widget there.
        f.Host.MovePointer(new Vector2(400f, 200f));
        f.Host.Tap(KeyCode.Mouse0);
        f.Host.Step(5);
        Assert.False(Rope.isGrappling);

        // The on-screen grapple button still fires it.
        f.Host.Click("GrappleButton");
        Assert.True(Rope.isGrappling);
    }
}
