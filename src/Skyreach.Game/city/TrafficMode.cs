namespace Skyreach.City;

/// <summary>What a road node tells arriving traffic; a junction's light cycle writes it.</summary>
public enum TrafficMode
{
    Go = 1,
    Wait = 2,
    Stop = 3,
}
