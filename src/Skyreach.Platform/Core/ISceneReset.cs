namespace Skyreach.Platform.Core;

/// <summary>A per-engine service that starts afresh when a scene replaces the loaded ones.</summary>
public interface ISceneReset
{
    void OnSceneReplaced();
}
