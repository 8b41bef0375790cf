using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>Notes every trigger and collision callback as "Method other" with the frame it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(int frame, string text)> entries = new();
    /// <summary>What each enter callback saw, copied (the physics world reuses its collision objects).</summary>
    public readonly List<Seen> enters = new();

    public sealed record Seen(Collider collider, GameObject gameObject, Rigidbody? rigidbody, Vector3 relativeVelocity,
        Vector3 otherVelocity, ContactPoint[] contacts);

    private void Note(string what, Object other) => entries.Add((Time.frameCount, $"{what} {other.name}"));

    public override void OnTriggerEnter(Collider other) => Note(nameof(OnTriggerEnter), other);
    public override void OnTriggerStay(Collider other) => Note(nameof(OnTriggerStay), other);
    public override void OnTriggerExit(Collider other) => Note(nameof(OnTriggerExit), other);

    public override void OnCollisionEnter(Collision collision)
    {
        Note(nameof(OnCollisionEnter), collision.collider);
        enters.Add(new Seen(collision.collider, collision.gameObject, collision.rigidbody, collision.relativeVelocity,
            collision.otherVelocity, collision.contacts.ToArray()));
    }

    public override void OnCollisionStay(Collision collision) => Note(nameof(OnCollisionStay), collision.collider);
    public override void OnCollisionExit(Collision collision) => Note(nameof(OnCollisionExit), collision.collider);

    public List<string> Texts() => entries.Select(e => e.text).ToList();

    /// <summary>The texts with runs of the same text folded into one ("A", "B", "B", "A" → "A", "B", "A").</summary>
    public List<string> Folded()
    {
        var result = new List<string>();
        foreach (var (_, text) in entries)
            if (result.Count == 0 || result[^1] != text) result.Add(text);
        return result;
    }
}
