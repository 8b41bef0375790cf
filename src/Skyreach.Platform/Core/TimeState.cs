/*
 * Stores the clock values that Time exposes; the lower bounds on fixedDeltaTime and timeScale are
 * applied in Time's setters, not here.
 */
namespace Skyreach.Platform.Core;

/// <summary>The clock values of one engine.</summary>
public sealed class TimeState
{
    public float time;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float unscaledTime;
    public float fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 0.3333333f;
    public int frameCount;
    public float levelLoadTime;
    internal float fixedAccumulator;
    /// <summary>
    /// While true, Time.deltaTime returns fixedDeltaTime.
    /// </summary>
    internal bool inFixedStep;
}
