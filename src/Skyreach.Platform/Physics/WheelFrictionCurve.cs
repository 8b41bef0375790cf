namespace Skyreach.Platform.Physics;

/// <summary>A tyre's grip against how fast it slides: rising to an extremum, then settling to an asymptote.</summary>
/// <remarks>
/// Slips are metres per second of tread sliding over the ground. Values are the grip in newtons the tyre gives
/// under a load of <see cref="NominalLoad"/> (7500 N); the wheel scales them by its real load, so a value of 7500 is
/// a friction coefficient of 1. <see cref="stiffness"/> multiplies the whole curve (0 is ice).
/// <para>
/// Below its peak (the larger of the two values) a tyre holds without sliding, with any force up to the peak; once
/// it slides faster than the peak's slip it grips with the curve's value at that slip, falling linearly from the
/// extremum to the asymptote and flat beyond. A curve whose asymptote is at least its extremum never loses grip
/// as it slides: the extremum point then plays no part.
/// </para>
/// </remarks>
public struct WheelFrictionCurve
{
    /// <summary>Newtons of load at which a curve value is the tyre's grip in newtons.</summary>
    public const float NominalLoad = 7500f;

    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The grip of a tyre sliding at this speed (0 when it holds), as a friction coefficient with stiffness applied.</summary>
    internal readonly float Coefficient(float slip)
    {
        var ev = Sane(extremumValue);
        var av = Sane(asymptoteValue);
        float value;
        if (av >= ev) value = av;
        else
        {
            var es = MathF.Max(Sane(extremumSlip), 1e-4f);
            var span = Sane(asymptoteSlip) - es;
            slip = MathF.Abs(slip);
            if (slip <= es) value = ev;
            else if (!(span > 1e-4f) || slip >= es + span) value = av;
            else value = ev + (av - ev) * ((slip - es) / span);
        }
        return value / NominalLoad * Stiffness;
    }

    // A car may divide by a grip term that starts at zero: an endless stiffness is as sticky as it gets, never NaN.
    private readonly float Stiffness => float.IsNaN(stiffness) ? 1f : Math.Clamp(stiffness, 0f, 1000f);

    private static float Sane(float v) => float.IsFinite(v) ? MathF.Max(v, 0f) : 0f;
}
