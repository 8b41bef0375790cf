using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Audio;

/// <summary>
/// A device that keeps a copy of the voices each frame and mixes them on demand; an output only has to call
/// <see cref="Mix"/> and push the buffer.
/// </summary>
/// <remarks>
/// Main thread only: call Mix after the frame's update. The copy is the only thing Mix reads, so moving mixing
/// to an audio thread needs just a hand-over of that copy (two buffers swapped under a lock).
/// </remarks>
public class MixingAudioDevice : IAudioDevice
{
    /// <summary>A voice that ended on its own keeps sounding until the mixer has played its last samples.</summary>
    private struct Tail
    {
        public AudioVoice voice;
        public MixCursor cursor;
        public float age;
    }

    // A device nobody mixes would otherwise keep finished voices for ever.
    private const float TailLimit = 1f;

    private readonly AudioMixer mixer = new();
    private readonly List<Tail> tails = new(256);
    // Cursors of voices that have ended, for the next ones: every shot starts a voice.
    private readonly Stack<MixCursor> spareCursors = new(256);
    private MixVoice[] snapshot = new MixVoice[32];
    private int snapshotCount;

    /// <summary>Voices in the last copy, including endings still being played out.</summary>
    public int VoiceCount => snapshotCount;

    public virtual void Start(AudioVoice voice) => voice.deviceData = NewCursor();

    public virtual void Stop(AudioVoice voice)
    {
        if (voice.deviceData is not MixCursor cursor) return;
        // A stopped voice goes silent at once; one that reached its end plays out what the mixer has not yet reached.
        if (!voice.paused && voice.time >= voice.clip.length && !cursor.finished)
            tails.Add(new Tail { voice = voice, cursor = cursor });
        else
        {
            voice.deviceData = null;
            spareCursors.Push(cursor);
        }
    }

    private MixCursor NewCursor()
    {
        if (!spareCursors.TryPop(out var cursor)) return new MixCursor();
        cursor.Reset();
        return cursor;
    }

    /// <summary>A voice playing out its end is still read by the mixer, so the engine must not reuse it yet.</summary>
    public bool Retains(AudioVoice voice)
    {
        foreach (var t in tails)
            if (t.voice == voice) return true;
        return false;
    }

    public virtual void Update(IReadOnlyList<AudioVoice> voices, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        var step = EngineLoop.Current?.TimeState.unscaledDeltaTime ?? 0f;
        var needed = voices.Count + tails.Count;
        if (snapshot.Length < needed) Array.Resize(ref snapshot, Math.Max(needed, snapshot.Length * 2));
        snapshotCount = 0;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.deviceData is not MixCursor cursor) v.deviceData = cursor = NewCursor();
            Add(v, cursor, step, v.source.loop && !v.oneShot);
        }
        for (var i = tails.Count - 1; i >= 0; i--)
        {
            var t = tails[i];
            t.age += step;
            if (t.cursor.finished || t.age > TailLimit)
            {
                tails.RemoveAt(i);
                t.voice.deviceData = null;
                spareCursors.Push(t.cursor);
                continue;
            }
            tails[i] = t;
            Add(t.voice, t.cursor, step, false);
        }
        OnUpdated();
    }

    /// <summary>Mixes the last copy into interleaved stereo at outputRate frames a second.</summary>
    public void Mix(Span<float> stereo, int outputRate) => mixer.Mix(snapshot.AsSpan(0, snapshotCount), stereo, outputRate);

    /// <summary>Called at the end of each frame's update, after the copy was taken.</summary>
    protected virtual void OnUpdated() { }

    public virtual void Dispose()
    {
        tails.Clear();
        snapshotCount = 0;
        GC.SuppressFinalize(this);
    }

    private void Add(AudioVoice v, MixCursor cursor, float step, bool loop)
    {
        snapshot[snapshotCount++] = new MixVoice
        {
            samples = v.clip.samples,
            frequency = v.clip.frequency,
            playHead = v.time,
            frameStep = step,
            gain = v.gain,
            pan = v.pan,
            pitch = MathF.Max(0f, v.source.pitch),
            loop = loop,
            paused = v.paused,
            cursor = cursor,
        };
    }
}
