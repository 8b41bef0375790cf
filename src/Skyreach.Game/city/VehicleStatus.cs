namespace Skyreach.City;

/// <summary>Who controls a vehicle.</summary>
public enum VehicleStatus
{
    /// <summary>Parked, engine off.</summary>
    EmptyOff = 0,
    /// <summary>No driver, engine running.</summary>
    EmptyOn = 1,
    /// <summary>The traffic autopilot.</summary>
    AI = 2,
    /// <summary>The hero.</summary>
    Player = 3,
}
