namespace Skyreach.Platform.Core;

/// <summary>Waits seconds of game time; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
