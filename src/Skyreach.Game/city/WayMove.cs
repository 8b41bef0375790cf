namespace Skyreach.City;

/// <summary>Which way a car travels along its current path.</summary>
public enum WayMove
{
    /// <summary>No direction: the car does not advance along links.</summary>
    Center = 1,
    /// <summary>Along the nodes' nextNode links.</summary>
    Right = 2,
    /// <summary>Along the nodes' previousNode links.</summary>
    Left = 3,
}
