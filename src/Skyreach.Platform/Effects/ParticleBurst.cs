namespace Skyreach.Platform.Effects;

/// <summary>A burst of particles emitted at a time after the system starts playing.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}
