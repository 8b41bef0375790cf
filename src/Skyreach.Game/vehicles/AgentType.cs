namespace Skyreach.Vehicles;

/// <summary>Who steers a character that can drive: the player, or the character's own logic.</summary>
public enum AgentType
{
    Player = 0,
    NPC = 1,
}
