namespace Skyreach.Platform.Animation;

/// <summary>How a layer's pose combines with the layers below it; the rig reads it, the animator only keeps it.</summary>
public enum AnimatorLayerBlendingMode
{
    Override,
    Additive,
}
