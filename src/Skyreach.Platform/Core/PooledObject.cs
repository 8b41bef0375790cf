using System.Text.Json;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Platform.Core;

/// <summary>
/// Marks a copy that belongs to the engine's <see cref="ObjectPool"/>: which template it was made from, whether it is
/// resting in the pool, and how many times it has been handed out, so a release meant for an earlier use is ignored.
/// Its dump entry tells how many lives the copy has had.
/// </summary>
public sealed class PooledObject : Behaviour, IDumpState
{
    internal GameObject? template;
    internal bool resting;
    internal int generation;
    internal Rigidbody[] bodies = [];
    internal Collider[] colliders = [];
    internal IReusable[] reusables = [];

    /// <summary>Times this copy has been handed out, counting its first.</summary>
    public int Uses => generation;

    /// <summary>True while the copy rests in the pool, switched off.</summary>
    public bool Resting => resting;

    void IDumpState.WriteDump(Utf8JsonWriter writer) => writer.WriteNumber("pooledUses", generation);
}
