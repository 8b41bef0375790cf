using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int worldIndex = -1;
    private MeshFilter? filter;
    private Material? ownMaterial;

    public Material? sharedMaterial;

    /// <summary>Whether it casts the sun's shadow; flat ground that only takes shadows can leave it off.</summary>
    public bool castShadows = true;

    /// <summary>This renderer's own copy of its material, made on first use so changes touch no other renderer.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is null) return null;
            if (ownMaterial is null || ownMaterial != sharedMaterial)
            {
                ownMaterial = new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set => sharedMaterial = value;
    }

    public Mesh? Mesh
    {
        get
        {
            if (!filter.IsAlive()) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    /// <summary>World-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var m = Mesh;
            return m is null ? new Bounds(transform.position, default) : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    public override void OnEnable() => engine.Rendering().Add(this);
    public override void OnDisable() => engine.Rendering().Remove(this);
}
