namespace Skyreach.Hero;

/// <summary>Where the player's input comes from: the keyboard axes and buttons, or the on-screen controls.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}
