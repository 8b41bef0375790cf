namespace Skyreach.Content.Templates;

/// <summary>The autopilot's tuning on a car model.</summary>
public sealed record TrafficDriverDefinition
{
    /// <summary>
    /// Cruise throttle × 50. The throttle asks the wheels for 5500 × throttle RPM and no more, so this sets the
    /// cruising speed: 3 asks for 330 RPM, about 11.4 m/s on wheels of 0.33 m.
    /// </summary>
    public required float ForwardSpeed { get; init; }

    /// <summary>Steering smoothing: a third of it is the blend per frame.</summary>
    public required float SteerSpeed { get; init; }

    /// <summary>Metres from the nose at which a node counts as reached.</summary>
    public required float NextNodeDistance { get; init; }

    public required float RayLength { get; init; }
    public required float RayBackLength { get; init; }
    public required float RayAngle { get; init; }

    /// <summary>Height of the feelers' origin at the nose above the ground, metres.</summary>
    public required float NoseHeight { get; init; }

    /// <summary>Metres ahead of the bumper.</summary>
    public required float NoseAhead { get; init; }

    /// <summary>
    /// Metres from the viewpoint beyond which a car of the traffic is let go: past the 150 m at which the spawner
    /// places one, so a fresh car is never removed at once.
    /// </summary>
    public required float ClearDistance { get; init; }

    public IEnumerable<string> Problems()
    {
        if (!(ForwardSpeed > 0f)) yield return $"ForwardSpeed {ForwardSpeed} is not positive";
        if (!(SteerSpeed > 0f && SteerSpeed <= 3f)) yield return $"SteerSpeed {SteerSpeed} is outside 0–3";
        if (!(NextNodeDistance > 0f)) yield return $"NextNodeDistance {NextNodeDistance} is not positive";
        if (!(RayLength > 0f) || !(RayAngle >= 0f)) yield return "the feelers need a positive length and a spread of 0 or more";
        if (!(NoseHeight > 0f) || !(NoseAhead >= 0f)) yield return "the nose must sit above the ground, at or ahead of the bumper";
        if (!(ClearDistance > 150f)) yield return $"ClearDistance {ClearDistance} would let a car go where the spawner has just placed it";
    }
}
