using Skyreach.Platform.Core;

namespace Skyreach.City;

public sealed class CopVehicleAI : Behaviour
{
    public List<Transform> nodes = new();
}
