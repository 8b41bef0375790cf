using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>Which mesh an object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
