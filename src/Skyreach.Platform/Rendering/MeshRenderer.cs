using System.Numerics;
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

    /// <summary>Beyond this many metres from the eye it is not drawn (0: at any distance); for small parts lost far off.</summary>
    public float drawDistance;

    /// <summary>Whether a view from eye leaves it out for its draw distance.</summary>
    public bool TooFar(Vector3 eye) =>
        drawDistance > 0f && Vector3.DistanceSquared(transform.position, eye) > drawDistance * drawDistance;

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
