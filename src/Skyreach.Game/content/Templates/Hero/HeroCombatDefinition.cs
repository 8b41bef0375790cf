namespace Skyreach.Content.Templates;

/// <summary>The hero's health and energy and his fists.</summary>
public sealed record HeroCombatDefinition
{
    public required float MaxHealth { get; init; }
    public required float MaxEnergy { get; init; }

    /// <summary>Seconds without spending before energy starts to come back.</summary>
    public required float RegainAfterSeconds { get; init; }

    /// <summary>Seconds between two blows.</summary>
    public required float ComboWait { get; init; }

    /// <summary>Radius of the strike sphere, metres.</summary>
    public required float PunchReach { get; init; }

    /// <summary>Metres within which a person or car in front is turned to and stepped up to as a blow starts.</summary>
    public required float PunchAssistRange { get; init; }

    /// <summary>Degrees either side of his facing (or of the camera's) that count as in front for that.</summary>
    public required float PunchAssistAngle { get; init; }

    /// <summary>What fists and the laser can strike.</summary>
    public required int StrikeMask { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Combat.MaxHealth", MaxHealth).Positive("Combat.MaxEnergy", MaxEnergy)
            .NotNegative("Combat.RegainAfterSeconds", RegainAfterSeconds).Positive("Combat.ComboWait", ComboWait)
            .Positive("Combat.PunchReach", PunchReach).Mask("Combat.StrikeMask", StrikeMask)
            .Positive("Combat.PunchAssistRange", PunchAssistRange).Within("Combat.PunchAssistAngle", PunchAssistAngle, 0f, 90f);
    }
}
