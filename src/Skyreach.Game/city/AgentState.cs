namespace Skyreach.City;

/// <summary>What a person is doing about the hero: minding its own business, closing in, or attacking.</summary>
public enum AgentState
{
    Normal = 0,
    RunTowards = 1,
    Insane = 2,
}
