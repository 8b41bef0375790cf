namespace Skyreach.Desktop.Hosting;

/// <summary>Where the render benchmark's allocation count stands: what the view shows while it counts.</summary>
public enum AllocationStage
{
    /// <summary>The hero on foot, the minimap drawn every other frame.</summary>
    Foot,

    /// <summary>The hero put by a parked car and getting in; nothing counted.</summary>
    Boarding,

    /// <summary>At the wheel, the vehicle panel showing.</summary>
    Driving,

    /// <summary>The big map open.</summary>
    BigMap,

    Done,
}
