namespace Skyreach.City;

/// <summary>A person's temperament, drawn once at birth.</summary>
public enum AgentBehaviour
{
    Aggressive = 0,
    Normal = 1,
}
