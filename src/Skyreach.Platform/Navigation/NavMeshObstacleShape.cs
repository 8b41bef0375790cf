namespace Skyreach.Platform.Navigation;

/// <summary>The plan shape agents step round: an upright cylinder or a box turned with its object.</summary>
public enum NavMeshObstacleShape
{
    Capsule,
    Box,
}
