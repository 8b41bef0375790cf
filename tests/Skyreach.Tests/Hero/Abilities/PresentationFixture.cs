using Skyreach.Combat;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>
/// One object with the hero's animation controller, the wind effect and the aiming pose, and a weapon manager that
/// is off, so the test alone writes the controller's parameters and the gun kind. Started.
/// </summary>
internal sealed class PresentationFixture : IDisposable
{
    public PresentationFixture()
    {
        Host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        var go = new GameObject("Body");
        Animator = go.AddComponent<Animator>();
        Animator.runtimeAnimatorController = CharacterControllers.Player;
        Weapons = go.AddComponent<WeaponManager>();
        Weapons.enabled = false;
        Effects = go.AddComponent<PlayerEffects>();
        Wind = new GameObject("Wind", go.transform).AddComponent<ParticleSystem>();
        Wind.playOnAwake = false;
        Wind.loop = true;
        Effects.fastRunWindEffect = Wind;
        Ik = go.AddComponent<IK>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Animator Animator { get; }
    public WeaponManager Weapons { get; }
    public PlayerEffects Effects { get; }
    public ParticleSystem Wind { get; }
    public IK Ik { get; }

    public float HoldWeight => Animator.GetLayerWeight(Animator.GetLayerIndex(CharacterControllers.PistolAim));
    public float TwoHandWeight => Animator.GetLayerWeight(Animator.GetLayerIndex(CharacterControllers.RifleAim));

    public void Dispose() => Host.Dispose();
}
