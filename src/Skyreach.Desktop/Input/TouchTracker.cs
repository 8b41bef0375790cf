using System.Numerics;
using Skyreach.Platform.Input;

namespace Skyreach.Desktop.Input;

/// <summary>Derives touch phases from the fingers the window reports each frame, which carry only ids and positions.</summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> current = new();
    private readonly List<Touch> touches = new();

    /// <summary>This frame's touches: new fingers begin, known ones move or stay, lifted ones end once.</summary>
    public IReadOnlyList<Touch> Update(ReadOnlySpan<(int id, Vector2 position)> fingers)
    {
        touches.Clear();
        current.Clear();
        foreach (var (id, p) in fingers)
        {
            if (!current.TryAdd(id, p)) continue;
            if (previous.TryGetValue(id, out var before))
                touches.Add(new Touch(id, p, p - before, p == before ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, p) in previous)
            if (!current.ContainsKey(id)) touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Ended));
        previous.Clear();
        foreach (var (id, p) in current) previous[id] = p;
        return touches;
    }
}
