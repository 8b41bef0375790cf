/*
 * Builds small physics scenes for tests and advances them by hand. The instance owns a
 * HeadlessHost, which Step drives and Dispose tears down. The builders are static and take no
 * host, so tests create the fixture first, then build, step and query inside its using scope.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>Small scenes for the physics tests: a host that runs one fixed step per frame, ground, boxes, capsules.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Step counts physics steps only while this frame time equals the fixed step; at another
    /// value, frames and steps would drift apart.
    /// </summary>
    public PhysicsFixture(int seed = 1) => Host = new HeadlessHost(seed: seed, frameTime: 0.02f);

    public HeadlessHost Host { get; }

    /// <summary>One frame is exactly one physics step.</summary>
    public void Step(int steps = 1) => Host.Step(steps);

    /// <summary>A static slab whose top face is at height y.</summary>
    public static BoxCollider Ground(float y = 0f, float size = 40f)
    {
        var go = new GameObject("Ground");
        // The slab is 1 thick and centred on its transform, so y = 0 puts the centre at -0.5 and
        // the top at 0.
        go.transform.position = new Vector3(0f, y - 0.5f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.size = new Vector3(size, 1f, size);
        return c;
    }

    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size, int layer = Layers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    public static Rigidbody DynamicBox(string name, Vector3 center, float size = 1f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Capsule(string name, Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var go = new GameObject(name);
        go.transform.position = feet;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        // Lifting the collider by half its height keeps the transform at the feet: height 2 gives
        // centre 1 and a span of 0 to 2.
        c.center = new Vector3(0f, height / 2f, 0f);
        return go.AddComponent<Rigidbody>();
    }

    public void Dispose() => Host.Dispose();
}
