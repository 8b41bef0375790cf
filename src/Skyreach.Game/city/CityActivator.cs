using Skyreach.Platform.Core;

namespace Skyreach.City;

/// <summary>Switches the city scenery on as the level starts.</summary>
public sealed class CityActivator : Behaviour
{
    public GameObject? Environment;

    public override void Start()
    {
        if (Environment.IsAlive()) Environment.SetActive(true);
    }
}
