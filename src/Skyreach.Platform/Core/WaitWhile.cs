namespace Skyreach.Platform.Core;

/// <summary>Resumes once the condition stops holding; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> condition { get; } = condition;
}
