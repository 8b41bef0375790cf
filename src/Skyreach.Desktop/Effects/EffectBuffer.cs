namespace Skyreach.Desktop.Effects;

/// <summary>A growable vertex list reused every frame, so building effect geometry allocates nothing once warm.</summary>
public sealed class EffectBuffer
{
    private EffectVertex[] items;

    public EffectBuffer(int capacity = 1024) => items = new EffectVertex[Math.Max(6, capacity)];

    public int Count { get; private set; }

    public ReadOnlySpan<EffectVertex> Vertices => items.AsSpan(0, Count);

    /// <summary>The whole backing array, for handing to the GPU without a copy.</summary>
    internal EffectVertex[] Raw => items;

    public void Clear() => Count = 0;

    /// <summary>Appends <paramref name="n"/> vertices and returns them to fill in.</summary>
    public Span<EffectVertex> Add(int n)
    {
        if (Count + n > items.Length) Array.Resize(ref items, Math.Max(Count + n, items.Length * 2));
        var span = items.AsSpan(Count, n);
        Count += n;
        return span;
    }
}
