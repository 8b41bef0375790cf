using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>
/// A soft dark patch on the ground under the object's origin (a character's feet), so it never looks afloat.
/// It darkens level surfaces at or below the origin and fades as the object rises above them.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Radius of the patch on the ground, metres.</summary>
    public float radius = 0.5f;

    /// <summary>How much light the middle of the patch takes away, 0 to 1.</summary>
    public float darkness = 0.55f;

    /// <summary>Height above the ground, metres, at which the patch has faded away.</summary>
    public float fadeHeight = 2.5f;

    public override void OnEnable() => engine.Rendering().Add(this);
    public override void OnDisable() => engine.Rendering().Remove(this);
}
