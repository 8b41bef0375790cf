using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Physics;

/// <summary>
/// What a collision callback receives about the other side. The physics world reuses these objects (and their
/// contact arrays) from callback to callback, so read what you need during the callback.
/// </summary>
public sealed class Collision
{
    // One array per contact count (Jitter keeps at most four points a pair), so a count that flickers allocates nothing.
    private readonly ContactPoint[]?[] arrays = new ContactPoint[]?[5];

    // Made ahead with every array, so a contact taking up a spare allocates nothing.
    internal Collision()
    {
        for (var i = 1; i < arrays.Length; i++) arrays[i] = new ContactPoint[i];
    }

    internal Collision(Collider collider) : this() => this.collider = collider;

    internal ContactPoint[] ArrayOf(int count) =>
        count == 0 ? [] : count < arrays.Length ? arrays[count] ??= new ContactPoint[count] : new ContactPoint[count];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's object, or the other collider's when it has no body.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>The other side's velocity minus this side's, in metres per second, as they were before the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>
    /// The other body's own velocity in metres per second as it was before the step, that is before the solver
    /// slowed or bounced it off this one; zero when the other collider has no body.
    /// </summary>
    public Vector3 otherVelocity { get; internal set; }

    /// <summary>Empty in an exit callback.</summary>
    public ContactPoint[] contacts { get; internal set; } = [];

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
