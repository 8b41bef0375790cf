namespace Skyreach.Platform.Core;

/// <summary>
/// A behaviour of a pooled copy that must come back as a new one does: told before the copy is switched on again,
/// it puts its working state back as a fresh copy has it, and its <see cref="Behaviour.Start"/> runs again before
/// its next update, in the order a new copy's would.
/// </summary>
public interface IReusable
{
    /// <summary>The copy is about to be handed out again; it is still switched off.</summary>
    void OnReuse();
}
