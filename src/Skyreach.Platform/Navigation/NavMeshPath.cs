using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// A computed path: its corners from start to end (string-pulled through the polygons it crosses) and whether it
/// reaches the target. Made once and filled again by each query, so its buffers are reused.
/// </summary>
public sealed class NavMeshPath
{
    internal int[] polys = new int[32];
    // links[i] is the link taken from polys[i − 1] into polys[i]; links[0] is unused.
    internal int[] links = new int[32];
    internal int polyCount;
    internal Vector3[] cornerBuffer = new Vector3[8];
    internal int cornerCountValue;
    internal NavMeshData? data;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int cornerCount => cornerCountValue;

    /// <summary>The corners, start first; valid until the path is filled again.</summary>
    public ReadOnlySpan<Vector3> corners => cornerBuffer.AsSpan(0, cornerCountValue);

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)cornerCountValue ? cornerBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, cornerCountValue);
        Array.Copy(cornerBuffer, results, n);
        return n;
    }

    /// <summary>Metres along the corners.</summary>
    public float length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < cornerCountValue; i++) total += Vector3.Distance(cornerBuffer[i - 1], cornerBuffer[i]);
            return total;
        }
    }

    /// <summary>How many polygons the path crosses, start and end included.</summary>
    public int polygonCount => polyCount;

    public void ClearCorners()
    {
        cornerCountValue = 0;
        polyCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        EnsurePolys(other.polyCount);
        Array.Copy(other.polys, polys, other.polyCount);
        Array.Copy(other.links, links, other.polyCount);
        polyCount = other.polyCount;
        EnsureCorners(other.cornerCountValue);
        Array.Copy(other.cornerBuffer, cornerBuffer, other.cornerCountValue);
        cornerCountValue = other.cornerCountValue;
        data = other.data;
        status = other.status;
    }

    internal void EnsurePolys(int n)
    {
        if (polys.Length >= n) return;
        var size = Math.Max(n, polys.Length * 2);
        Array.Resize(ref polys, size);
        Array.Resize(ref links, size);
    }

    internal void EnsureCorners(int n)
    {
        if (cornerBuffer.Length < n) Array.Resize(ref cornerBuffer, Math.Max(n, cornerBuffer.Length * 2));
    }

    internal void AddCorner(Vector3 c)
    {
        if (cornerCountValue > 0)
        {
            var last = cornerBuffer[cornerCountValue - 1];
            if (MathF.Abs(last.X - c.X) < 1e-4f && MathF.Abs(last.Z - c.Z) < 1e-4f) return;
        }
        EnsureCorners(cornerCountValue + 1);
        cornerBuffer[cornerCountValue++] = c;
    }
}
