using Skyreach.Platform.Physics;

namespace Skyreach.Hero;

/// <summary>
/// The one rule for trigger volumes in the world queries of the hero and of combat: they look for solid things (the
/// ground under the feet, a wall to climb or to stop the camera, what a rope, a blow, a beam or a shot can strike) and
/// pass through triggers such as pickups and mission markers. Every such query passes <see cref="Triggers"/>. The
/// pick-up sphere, which looks for those very volumes, is the one exception and asks for them explicitly.
/// </summary>
public static class HeroQueries
{
    public const QueryTriggerInteraction Triggers = QueryTriggerInteraction.Ignore;
}
