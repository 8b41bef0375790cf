/*
 * Holds the lists of playing particle systems, lines and beams, which the components join and
 * leave through Add and Remove. Lines and beams are only listed here, while each late frame also
 * simulates the particle systems and drops those that have finished.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Effects;

/// <summary>Steps the playing particle systems once a frame, after LateUpdate, on game time.</summary>
public sealed class EffectsSystem : IFrameSystem
{
    private readonly List<ParticleSystem> playing = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<BeamEffect> beams = new();

    public IReadOnlyList<ParticleSystem> ParticleSystems => playing;
    public IReadOnlyList<LineRenderer> Lines => lines;
    public IReadOnlyList<BeamEffect> Beams => beams;

    internal void Add(ParticleSystem p)
    {
        // Play on a system already listed must not add it twice, or it would be simulated twice a
        // frame.
        if (!playing.Contains(p)) playing.Add(p);
    }

    internal void Remove(ParticleSystem p) => playing.Remove(p);
    internal void Add(LineRenderer l) => lines.Add(l);
    internal void Remove(LineRenderer l) => lines.Remove(l);
    internal void Add(BeamEffect b) => beams.Add(b);
    internal void Remove(BeamEffect b) => beams.Remove(b);

    void IFrameSystem.OnLateFrame(float dt)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.destroyed || !p.Simulate(dt)) playing.RemoveAt(i);
        }
    }
}
