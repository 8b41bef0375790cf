namespace Skyreach.Platform.Core;

/// <summary>
/// The time an engine is the calling thread's engine; disposing it puts back exactly the engine that was there
/// before (none included). Made by <see cref="EngineLoop.Enter"/>.
/// </summary>
public readonly struct EngineScope : IDisposable
{
    private readonly EngineLoop? previous;
    private readonly bool entered;

    internal EngineScope(EngineLoop? previous)
    {
        this.previous = previous;
        entered = true;
    }

    public void Dispose()
    {
        if (entered) EngineLoop.Restore(previous);
    }
}
