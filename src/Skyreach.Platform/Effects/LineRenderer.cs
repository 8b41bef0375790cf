using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Effects;

/// <summary>A lit strip through a list of points (a rope, a trail), its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Behaviour
{
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Points are world positions when set, else local to this object.</summary>
    public bool useWorldSpace = true;

    private Vector3[] points = new Vector3[2];
    private int countValue = 2;

    public int positionCount
    {
        get => countValue;
        set
        {
            var n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            countValue = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)countValue) points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)countValue ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The points in world space.</summary>
    public void GetWorldPositions(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, countValue);
        for (var i = 0; i < n; i++) into[i] = useWorldSpace ? points[i] : transform.TransformPoint(points[i]);
    }

    public override void OnEnable() => engine.Service<EffectsSystem>().Add(this);
    public override void OnDisable() => engine.Service<EffectsSystem>().Remove(this);
}
