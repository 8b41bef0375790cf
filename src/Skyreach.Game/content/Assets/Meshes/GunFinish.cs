namespace Skyreach.Content.Assets;

/// <summary>Which of the weapon materials a gun part is drawn with.</summary>
public enum GunFinish
{
    Metal = 0,
    Grip = 1,
    Olive = 2,
    Warhead = 3,
}
