using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Animation;

/// <summary>
/// A headless engine with one object carrying an animator. Frames last 1/8 s so normalised times stay exact in
/// floating point (a 1 s clip is at 0.125, 0.25, … after each frame).
/// </summary>
internal sealed class AnimatorStage : IDisposable
{
    public const float Frame = 0.125f;

    public AnimatorStage(AnimatorController? controller, float frameTime = Frame)
    {
        Host = new HeadlessHost(seed: 7, frameTime: frameTime);
        Object = new GameObject("Hero");
        Animator = Object.AddComponent<Animator>();
        Animator.runtimeAnimatorController = controller;
    }

    public HeadlessHost Host { get; }
    public GameObject Object { get; }
    public Animator Animator { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public string State(int layer = 0) => Animator.GetCurrentAnimatorStateInfo(layer).name;

    public float Time(int layer = 0) => Animator.GetCurrentAnimatorStateInfo(layer).normalizedTime;

    public void Dispose() => Host.Dispose();

    /// <summary>A base layer with states A (1 s) and B (1 s); configure adds the transitions and parameters.</summary>
    public static AnimatorController TwoStates(Action<AnimatorControllerBuilder, AnimatorLayerBuilder> configure,
        bool loopA = false)
    {
        var b = new AnimatorControllerBuilder("Test");
        var layer = b.AddLayer("Base Layer");
        layer.AddState("A", 1f, loopA);
        layer.AddState("B", 1f);
        configure(b, layer);
        return b.Build();
    }
}
