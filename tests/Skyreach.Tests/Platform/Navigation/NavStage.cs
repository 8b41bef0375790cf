using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;

namespace Skyreach.Tests.Platform.Navigation;

/// <summary>A headless engine with a small baked mesh, and the fixture layouts the navigation tests walk on.</summary>
internal sealed class NavStage : IDisposable
{
    public const float Kerb = 0.15f;

    public NavStage(NavMeshBuildInput input, int seed = 7, float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        Mesh = NavMesh.Bake(input);
    }

    public HeadlessHost Host { get; }
    public NavMeshData Mesh { get; }
    public NavMeshSystem System => Host.Engine.Service<NavMeshSystem>();

    public NavMeshAgent Agent(string name, Vector3 at, float speed = 2f, float radius = 0.4f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = radius;
        agent.acceleration = 10f;
        return agent;
    }

    public void Dispose() => Host.Dispose();

    // ---- layouts ---------------------------------------------------------------------------------------------

    /// <summary>An open square plaza from −half to +half on both axes, at kerb height.</summary>
    public static NavMeshBuildInput Plaza(float half = 20f) =>
        new NavMeshBuildInputBuilder().AddRectangle("Plaza", -half, -half, half, half, Kerb).Build();

    /// <summary>A 40 m plaza with a building 10 m across (X) and 20 m deep (Z) standing in its middle.</summary>
    public static NavMeshBuildInput PlazaWithBuilding(float agentRadius = 0.3f) =>
        new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = agentRadius } }
            .AddRectangle("Plaza", -20f, -20f, 20f, 20f, Kerb)
            .AddCutoutRectangle("Building", -5f, -10f, 5f, 10f)
            .Build();

    /// <summary>
    /// Two pavements: a road-level one west of x = 10 (z 0–4) and a kerb-high one east of it (z 2–8), so they
    /// share only z 2–4 of the line x = 10, with a kerb step between them.
    /// </summary>
    public static NavMeshBuildInput KerbStep(float eastHeight = Kerb, float gap = 0f, float eastMinZ = 2f) =>
        new NavMeshBuildInputBuilder()
            .AddRectangle("West", 0f, 0f, 10f, 4f, 0f)
            .AddRectangle("East", 10f + gap, eastMinZ, 20f + gap, 8f, eastHeight)
            .Build();

    /// <summary>Plan distance between two world points.</summary>
    public static float Plan(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
