using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.TestSupport;

/// <summary>Pieces the hero fixtures build their small scenes from.</summary>
internal static class Scenery
{
    /// <summary>A static box collider on a layer.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// A camera tagged "MainCamera" at a fixed pose, with its <see cref="PlayerCamera"/> present but off (so the view
    /// stays put) and holding the given framing offset.
    /// </summary>
    public static PlayerCamera StillCamera(Vector3 position, Quaternion rotation, Vector3 targetOffset)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(position, rotation);
        var script = cam.AddComponent<PlayerCamera>();
        script.targetOffset = targetOffset;
        script.enabled = false;
        return script;
    }
}
