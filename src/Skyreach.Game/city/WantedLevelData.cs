using Skyreach.Platform.UI;

namespace Skyreach.City;

/// <summary>One star of the wanted level: its kill quota, the police it brings and how long it lasts without deaths.</summary>
public sealed class WantedLevelData
{
    /// <summary>For reading in the scene only.</summary>
    public int level;

    /// <summary>Deaths needed, counted from the previous level.</summary>
    public int killsRequiredToGainThisLevel;

    public int numberOfCopVehicles;
    public int numberOfCopNpcs;

    /// <summary>Seconds without a death before a level is lost.</summary>
    public int coolDownTime;

    public HookList OnLevelReached = new();
    public HookList OnLevelDropped = new();
}
