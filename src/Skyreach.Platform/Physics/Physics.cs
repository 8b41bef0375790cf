using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Physics;

/// <summary>
/// Gravity and world queries of the running engine's physics. Every query takes a layer mask (by default every
/// layer but "Ignore Raycast") and reports trigger colliders unless told <see cref="QueryTriggerInteraction.Ignore"/>.
/// Casts never report a collider they start inside. Queries see the world as of the last step, plus colliders
/// added or edited since.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    private const float Unlimited = float.PositiveInfinity;
    private const QueryTriggerInteraction Global = QueryTriggerInteraction.UseGlobal;

    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Metres per second squared; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries given <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; true unless changed.</summary>
    public static bool queriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Stops (or with ignore false, restores) contacts between colliders of two layers; every pair collides unless
    /// told. Queries are not affected. Pairs already touching part at their next contact update.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.LayersIgnored(layer1, layer2);

    /// <summary>Stops (or restores) contacts and trigger messages between two colliders for as long as both exist.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        PhysicsWorld.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => collider1.Ignores(collider2);

    /// <summary>
    /// Makes room for count colliders to be ignored by this one at once, so that setting up that many pairs allocates
    /// nothing. The room is kept for the collider's life, through its pooled uses.
    /// </summary>
    public static void ReserveIgnoreCollision(Collider collider, int count) => collider.ReserveIgnores(count);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits along the ray, nearest first, into results; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere of radius from origin along direction; hit.point lies on the struck surface.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// The nearest hit of a swept sphere that passes through the colliders of <paramref name="ignored"/>: a body
    /// looking ahead from inside itself, without paying to test its own shapes.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, Rigidbody ignored,
        float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, ignored, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider the swept sphere meets, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = Unlimited,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCastAll(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global)
    {
        var d = end - start;
        return World.Raycast(start, d, d.Length(), layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>Every collider touching or inside the sphere, in a fixed order (the order they were first enabled).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>As <see cref="OverlapSphere"/>, into results; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Whether any collider touches or lies inside the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        World.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Moves bodies to transforms written since the last step and applies collider edits now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
