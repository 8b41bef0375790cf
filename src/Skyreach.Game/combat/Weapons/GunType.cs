namespace Skyreach.Combat;

/// <summary>How a gun is held: it chooses the aiming pose.</summary>
public enum GunType
{
    Pistol = 0,
    Rifle = 1,
}
