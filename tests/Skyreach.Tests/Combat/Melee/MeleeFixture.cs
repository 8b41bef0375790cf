using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Melee;

/// <summary>
/// A fighter at the origin facing +Z with the hero's animation controller, a 0.5 s combo wait and a strike
/// sphere of radius 0.5 at (0, 1, 0.4), standing on a ground slab; one hit and one whoosh clip; started.
/// </summary>
internal sealed class MeleeFixture : IDisposable
{
    public static readonly Vector3 StrikeCentre = new(0f, 1f, 0.4f);

    public MeleeFixture(int seed = 11)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        Audio = new ClipRecorder();
        Host.Engine.Service<AudioSystem>().Device = Audio;
        // Ground under the fighter, well below the strike sphere; it also brings the physics world up before the first impact.
        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f)).name = "Ground";
        Fighter = new GameObject("Fighter");
        Animator = Fighter.AddComponent<Animator>();
        Animator.runtimeAnimatorController = CharacterControllers.Player;
        Melee = Fighter.AddComponent<MeleeCombatSystem>();
        Melee.waitForNextCombo = 0.5f;
        Melee.detectionRadius = 0.5f;
        Melee.detectableLayers = Physics.AllLayers;
        Melee.hitSounds.Add(Hit);
        Melee.airWooshSounds.Add(Whoosh);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ClipRecorder Audio { get; }
    public GameObject Fighter { get; }
    public Animator Animator { get; }
    public MeleeCombatSystem Melee { get; }
    public AudioClip Hit { get; } = new("hit", new float[441], 44100);
    public AudioClip Whoosh { get; } = new("whoosh", new float[441], 44100);

    /// <summary>A hurtable object at position with a small sphere collider on a child for each offset.</summary>
    public TargetDouble Target(string name, Vector3 position, params Vector3[] colliderOffsets)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var target = go.AddComponent<TargetDouble>();
        for (var i = 0; i < colliderOffsets.Length; i++)
        {
            var part = new GameObject($"{name} part {i}", go.transform);
            part.transform.localPosition = colliderOffsets[i];
            part.AddComponent<SphereCollider>().radius = 0.1f;
        }
        return target;
    }

    public static BoxCollider Wall(Vector3 centre, Vector3 size)
    {
        var box = new GameObject("Wall").AddComponent<BoxCollider>();
        box.transform.position = centre;
        box.size = size;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
