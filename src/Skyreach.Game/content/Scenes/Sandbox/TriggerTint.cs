/*
 * Counts trigger entries and exits and recolours the target's material from that count after each
 * change, and once at start.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>Colours its renderer while anything is inside its trigger.</summary>
public sealed class TriggerTint : Behaviour
{
    public MeshRenderer? target;
    public Color idle = new(0.3f, 0.6f, 1f, 0.35f);
    public Color occupied = new(1f, 0.35f, 0.2f, 0.55f);

    private int inside;

    public int Inside => inside;

    public override void Start() => Apply();

    public override void OnTriggerEnter(Collider other)
    {
        inside++;
        Apply();
    }

    public override void OnTriggerExit(Collider other)
    {
        // A count, not a flag, keeps the occupied colour while others remain: two inside less one
        // leaves 1. It never drops below zero.
        inside = Math.Max(0, inside - 1);
        Apply();
    }

    private void Apply()
    {
        if (target?.material is { } m) m.color = inside > 0 ? occupied : idle;
    }
}
