namespace Skyreach.Platform.Core;

/// <summary>A background scene load: progress climbs to 0.9, then the scene is built and the load is done.</summary>
public sealed class AsyncOperation
{
    internal readonly BuildSettings.Entry entry;

    internal AsyncOperation(BuildSettings.Entry entry) => this.entry = entry;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the load waits at 0.9 and the new scene is not built.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
