using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.Combat.Melee;

namespace Skyreach.Tests.Combat.Laser;

/// <summary>
/// The hero at the origin facing +Z with the hero's animation controller, a head bone at (0, 1.7, 0), energy and a
/// laser (10 damage a second, range 50); the main camera at (0, 1.6, −3) looking along +Z; started.
/// </summary>
internal sealed class LaserFixture : IDisposable
{
    public LaserFixture(float maxEnergy = 10f, float regainAfterSeconds = 2f, int seed = 7)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1.6f, -3f);
        Camera = cam.transform;

        var beam = new GameObject("Beam");
        beam.AddComponent<BeamEffect>();
        beam.SetActive(false);

        Hero = new GameObject("Hero") { tag = "Player" };
        Animator = Hero.AddComponent<Animator>();
        Animator.runtimeAnimatorController = CharacterControllers.Player;
        Head = new GameObject("Head", Hero.transform).transform;
        Head.localPosition = new Vector3(0f, 1.7f, 0f);
        Animator.SetBoneTransform(HumanBodyBones.Head, Head);
        Health = Hero.AddComponent<PlayerHealthManager>();
        Health.maxHealth = 100f;
        Health.maxEnergy = maxEnergy;
        Health.regainAfterSeconds = regainAfterSeconds;
        Laser = Hero.AddComponent<LaserAttack>();
        Laser.laserTemplate = beam;
        Laser.damage = 10f;
        Laser.range = 50f;
        Laser.detectableLayers = Physics.AllLayers;
        Laser.forceToApplyOnObject = 60f;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Transform Camera { get; }
    public GameObject Hero { get; }
    public Transform Head { get; }
    public Animator Animator { get; }
    public PlayerHealthManager Health { get; }
    public LaserAttack Laser { get; }

    public bool BeamOn => Laser.laserObj.IsAlive();

    /// <summary>Holds the laser button like the input router: the input is set again every frame.</summary>
    public void Hold(float seconds, bool pressed = true)
    {
        var frames = (int)MathF.Round(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Laser.SetLaserInput(pressed);
            Host.Step();
        }
    }

    /// <summary>A box straight ahead of the view, its near face at z; a body when mass is given.</summary>
    public (GameObject root, BoxCollider face) Block(float z, float? mass = null)
    {
        var root = new GameObject("Block");
        root.transform.position = new Vector3(0f, 1.6f, z + 0.5f);
        if (mass is { } m)
        {
            var body = root.AddComponent<Rigidbody>();
            body.mass = m;
            body.useGravity = false;
        }
        var part = new GameObject("Panel", root.transform);
        var box = part.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        return (root, box);
    }

    public static TargetDouble Hurtable(GameObject on, float health)
    {
        var t = on.AddComponent<TargetDouble>();
        t.health = health;
        return t;
    }

    public void Dispose() => Host.Dispose();
}
