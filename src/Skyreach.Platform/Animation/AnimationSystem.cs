using Skyreach.Platform.Core;

namespace Skyreach.Platform.Animation;

/// <summary>
/// Advances every enabled animator in the animation step of the frame (states, transitions, events, root motion),
/// then poses their rigs.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = new();
    private int holes;

    /// <summary>Enabled animators on active objects.</summary>
    public int Count => animators.Count - holes;

    internal void Add(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = a.systemIndex;
        if (i < 0) return;
        animators[i] = null;
        a.systemIndex = -1;
        holes++;
    }

    void IFrameSystem.OnAnimate(float dt)
    {
        // Animators enabled during the pass wait for the next frame.
        var n = animators.Count;
        var tm = EngineLoop.Require().Timings;
        var m = tm.Begin();
        for (var i = 0; i < n; i++) animators[i]?.Advance(dt);
        if (m != 0)
        {
            tm.End(tm.Slot("animation.Advance"), m);
            m = tm.Begin();
        }
        for (var i = 0; i < n; i++) animators[i]?.PoseRigs(dt);
        if (m != 0) tm.End(tm.Slot("animation.PoseRigs"), m);
        Compact();
    }

    private void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}
