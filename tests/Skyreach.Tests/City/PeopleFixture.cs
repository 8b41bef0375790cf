using System.Numerics;
using Skyreach.City;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.City;

/// <summary>
/// A flat square plaza 60 m across, walkable, on a ground box; the scene's population controller and wanted level
/// (one star for one death, cooling down after 100 s); a stand-in hero tagged "Player" (a capsule with a navigation
/// obstacle) at the origin; a host stepping 60 frames a second. People come from the person template with the
/// temperament, ranges and speeds asked for.
/// </summary>
internal sealed class PeopleFixture : IDisposable
{
    public const float Half = 30f;

    public PeopleFixture(int seed = 11, bool withHero = true)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        Scenery.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), Layers.Ground);
        Mesh = NavMesh.Bake(new NavMeshBuildInputBuilder().AddRectangle("Plaza", -Half, -Half, Half, Half, 0f).Build());

        Viewpoint = new GameObject("Viewpoint");
        var population = new GameObject("Population");
        population.SetActive(false);
        Wanted = population.AddComponent<WantedLevelManager>();
        Wanted.maxWantedLevel = 1;
        Wanted.wantedLevelData.Add(new WantedLevelData { level = 1, killsRequiredToGainThisLevel = 1, coolDownTime = 100 });
        Controller = population.AddComponent<AIContoller>();
        Controller.player = Viewpoint;
        Controller.showStatus = false;
        population.SetActive(true);

        if (!withHero) return;
        Hero = new GameObject("Hero") { tag = "Player", layer = Layers.Player };
        var capsule = Hero.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var obstacle = Hero.AddComponent<NavMeshObstacle>();
        obstacle.radius = 0.3f;
        obstacle.center = capsule.center;
        obstacle.height = 1.8f;
    }

    public HeadlessHost Host { get; }
    public NavMeshData Mesh { get; }
    public GameObject Viewpoint { get; }
    public WantedLevelManager Wanted { get; }
    public AIContoller Controller { get; }
    public GameObject? Hero { get; }

    /// <summary>The standard person with its temperament fixed: 10 in 10 aggressive (or 0), armed 10 in 10 (or 0).</summary>
    public static PersonDefinition Kind(bool aggressive, bool armed = false, float weaponRange = 10f, float meleeRange = 2f) =>
        PersonDefinition.Standard with
        {
            AggressionProbability = aggressive ? 10 : 0,
            ArmedProbability = armed ? 10 : 0,
            WeaponAttackRange = weaponRange,
            MeleeAttackRange = meleeRange,
        };

    public GameObject Person(Vector3 at, float yaw = 0f, PersonDefinition? kind = null) =>
        PersonTemplate.Create("Person", at, yaw, kind ?? Kind(aggressive: false));

    /// <summary>
    /// A person held still where it is put (kinematic body, walking controller off), so distances to the hero are
    /// exactly what the test sets; its mind and weapons run as usual.
    /// </summary>
    public AIBehaviour StillMind(Vector3 at, PersonDefinition kind)
    {
        var p = Person(at, 180f, kind);
        p.GetComponent<Rigidbody>()!.isKinematic = true;
        p.GetComponent<AICharacterControl>()!.enabled = false;
        Host.Step();
        return p.GetComponent<AIBehaviour>()!;
    }

    public void Dispose() => Host.Dispose();
}
