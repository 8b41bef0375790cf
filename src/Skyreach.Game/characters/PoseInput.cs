namespace Skyreach.Characters;

/// <summary>What the procedural poses read this frame: animator parameters and the rig's own clocks.</summary>
internal struct PoseInput
{
    public float forward;
    public float turn;
    /// <summary>Vertical velocity in m/s while airborne.</summary>
    public float jump;
    public float carStatus;
    public float bikeStatus;
    /// <summary>Degrees below level a held gun aims.</summary>
    public float aimPitch;
    /// <summary>Seconds the rig has run, for breathing and sway.</summary>
    public float clock;
    /// <summary>Locomotion cycle, 0 to 1 (left foot ahead at 0.25).</summary>
    public float stride;
    /// <summary>Wall-crawl cycle, 0 to 1.</summary>
    public float crawlCycle;
    /// <summary>Flip of this jump: 0 none, 1 front, 2 back, 3 side.</summary>
    public int flip;
    /// <summary>+1 when the left leg leads the jump, −1 for the right.</summary>
    public float leadLeg;
}
