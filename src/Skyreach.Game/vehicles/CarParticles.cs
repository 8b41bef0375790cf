using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;

namespace Skyreach.Vehicles;

/// <summary>The skid effect made per wheel and the boost's exhaust flames.</summary>
[Serializable]
public sealed class CarParticles
{
    /// <summary>Copied once per wheel on its first ground contact; it carries a particle effect.</summary>
    public GameObject? brakeParticleTemplate;
    public ParticleSystem? shiftParticle1;
    public ParticleSystem? shiftParticle2;

    internal ParticleSystem?[] wheelParticle = new ParticleSystem?[4];
}
