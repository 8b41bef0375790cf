namespace Skyreach.Combat;

/// <summary>Auto fires while the button is held; Semi fires once per press.</summary>
public enum ShootingMode
{
    Auto = 0,
    Semi = 1,
}
