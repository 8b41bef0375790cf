/*
 * Keeps one engine's lists of drawable components, cameras and lights, together with its current
 * render settings. Components are put in and taken out through the Add and Remove overloads, while
 * readers see the lists through read-only views. Both kinds of mesh renderer store their own list
 * slot in worldIndex, so removal needs no search; the other lists are searched.
 */
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>What the host draws: the enabled renderers (rigid and skinned), cameras and lights of one engine.</summary>
public sealed class RenderWorld : ISceneReset
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<SkinnedMeshRenderer> skinned = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ContactShadow> contactShadows = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedRenderers => skinned;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ContactShadow> ContactShadows => contactShadows;

    /// <summary>Bumped whenever the set of static renderers changes; the host rebuilds its merged meshes then.</summary>
    public int StaticVersion { get; private set; }

    public RenderSettingsState Settings { get; private set; } = new();

    /// <summary>
    /// Replaces only the settings; the lists stay, and components leave them through Remove.
    /// </summary>
    public void OnSceneReplaced() => Settings = new RenderSettingsState();

    internal void Add(MeshRenderer r)
    {
        r.worldIndex = renderers.Count;
        renderers.Add(r);
        if (r.gameObject.isStatic) StaticVersion++;
    }

    /// <summary>
    /// Fills the gap with the last entry, so removal takes constant time but does not keep order:
    /// removing A from A, B, C leaves C, B with C's worldIndex now 0.
    /// </summary>
    internal void Remove(MeshRenderer r)
    {
        var i = r.worldIndex;
        // -1 means not listed, so a repeated removal does nothing.
        if (i < 0) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.worldIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        // Must follow the slot update above: when r is itself the last entry, that update writes i
        // back into it.
        r.worldIndex = -1;
        if (r.gameObject.isStatic) StaticVersion++;
    }

    internal void Add(SkinnedMeshRenderer r)
    {
        r.worldIndex = skinned.Count;
        skinned.Add(r);
    }

    internal void Remove(SkinnedMeshRenderer r)
    {
        var i = r.worldIndex;
        if (i < 0) return;
        var last = skinned[^1];
        skinned[i] = last;
        last.worldIndex = i;
        skinned.RemoveAt(skinned.Count - 1);
        r.worldIndex = -1;
    }

    internal void Add(Camera c)
    {
        cameras.Add(c);
        // Lowest depth first, as read now; cameras of equal depth get no guaranteed order, since
        // List.Sort is unstable.
        cameras.Sort((a, b) => a.depth.CompareTo(b.depth));
    }

    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ContactShadow s) => contactShadows.Add(s);
    internal void Remove(ContactShadow s) => contactShadows.Remove(s);
}

public static class RenderWorldAccess
{
    /// <summary>The render world of an engine, made on first use.</summary>
    public static RenderWorld Rendering(this EngineLoop engine) => engine.Service<RenderWorld>();
}
