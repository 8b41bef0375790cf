using System.Numerics;
using Skyreach.Platform.Physics;

namespace Skyreach.Platform.Core;

/// <summary>
/// The engine's copies of short-lived templates (shots, rockets, flashes, cases, hit effects, blasts) kept for
/// reuse, so a busy fight makes no new objects once every kind has been seen. A copy handed out again comes back as
/// fresh as a new one: switched on anew (its behaviours' <c>OnEnable</c> restarts them), its bodies still and its
/// ignored collisions gone. Copies live in the scene and go with it.
/// </summary>
public sealed class ObjectPool : IFrameSystem, ISceneReset
{
    private readonly Dictionary<GameObject, Stack<GameObject>> resting = new();
    private readonly List<PendingRelease> pending = new();
    private readonly Dictionary<GameObject, int> limits = new();
    private readonly Dictionary<GameObject, int> made = new();

    private readonly record struct PendingRelease(PooledObject Copy, int Generation, float Due);

    /// <summary>The current engine's pool.</summary>
    public static ObjectPool Current => EngineLoop.Require().Service<ObjectPool>();

    /// <summary>
    /// Copies the pool has had to make because none of their template was resting, since the engine started; a
    /// benchmark tells the frames that built one from the frames that only reused.
    /// </summary>
    public long FreshCopies { get; private set; }

    /// <summary>Copies resting in the pool, over every template.</summary>
    public int RestingCount
    {
        get
        {
            var n = 0;
            foreach (var stack in resting.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Copies of template resting in the pool.</summary>
    public int RestingOf(GameObject template) => resting.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// At most this many copies of template rest at once; one given back beyond it is destroyed. Without a limit the
    /// stock is as large as the most copies ever out at once.
    /// </summary>
    public void Limit(GameObject template, int maxResting)
    {
        ArgumentNullException.ThrowIfNull(template);
        limits[template] = Math.Max(0, maxResting);
    }

    /// <summary>A copy of template at a world position and rotation, under parent if given: one resting, else new.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (resting.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                // A copy left under something removed since (a flash on a dead man's gun) went with it.
                if (!copy.IsAlive()) continue;
                var mark = copy.GetComponent<PooledObject>()!;
                mark.resting = false;
                mark.generation++;
                var t = copy.transform;
                if (parent is not null) t.SetParent(parent);
                t.SetPositionAndRotation(position, rotation);
                foreach (var body in mark.bodies)
                {
                    body.velocity = Vector3.Zero;
                    body.angularVelocity = Vector3.Zero;
                }
                foreach (var r in mark.reusables)
                {
                    r.OnReuse();
                    if (r is Behaviour b) b.Restart();
                }
                copy.SetActive(true);
                return copy;
            }
        FreshCopies++;
        // Room for the new copy is made with it, so its rest and its release, however much later, grow nothing.
        var copies = made.TryGetValue(template, out var n) ? n + 1 : 1;
        made[template] = copies;
        if (stack is null) resting[template] = stack = new Stack<GameObject>();
        stack.EnsureCapacity(limits.TryGetValue(template, out var limit) ? Math.Min(copies, limit) : copies);
        pending.EnsureCapacity((int)Math.Min(FreshCopies, int.MaxValue));
        var fresh = Object.Instantiate(template, position, rotation, parent);
        var pooled = fresh.AddComponent<PooledObject>();
        pooled.template = template;
        pooled.generation = 1;
        pooled.bodies = fresh.GetComponentsInChildren<Rigidbody>(true);
        pooled.colliders = fresh.GetComponentsInChildren<Collider>(true);
        pooled.reusables = fresh.GetComponentsInChildren<IReusable>(true);
        return fresh;
    }

    /// <summary>
    /// Gives a copy back after delay seconds of game time (at the end of this frame's updates for 0). A copy that did
    /// not come from the pool is destroyed instead; a copy already given back, or handed out again since, is left be.
    /// </summary>
    public void Release(GameObject? copy, float delay = 0f)
    {
        if (!copy.IsAlive()) return;
        if (copy.GetComponent<PooledObject>() is not { } mark)
        {
            Object.Destroy(copy, delay);
            return;
        }
        if (mark.resting) return;
        pending.Add(new PendingRelease(mark, mark.generation, Time.time + MathF.Max(0f, delay)));
    }

    // After the frame's late updates: what is due goes back before the frame is drawn.
    void IFrameSystem.OnLateFrame(float dt)
    {
        var now = Time.time;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (p.Due > now) continue;
            pending[i] = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            var mark = p.Copy;
            if (!mark.IsAlive() || mark.resting || mark.generation != p.Generation) continue;
            Rest(mark);
        }
    }

    private void Rest(PooledObject mark)
    {
        var copy = mark.gameObject;
        mark.resting = true;
        copy.SetActive(false);
        // Out from under whatever it was shown on, so it does not go when that goes.
        if (copy.transform.parent is not null) copy.transform.SetParent(null);
        foreach (var c in mark.colliders) c.ClearIgnores();
        if (!resting.TryGetValue(mark.template!, out var stack)) resting[mark.template!] = stack = new Stack<GameObject>();
        if (limits.TryGetValue(mark.template!, out var limit) && stack.Count >= limit)
        {
            Object.Destroy(copy);
            return;
        }
        stack.Push(copy);
    }

    void ISceneReset.OnSceneReplaced()
    {
        // The copies went with the scene.
        resting.Clear();
        pending.Clear();
        made.Clear();
    }
}
