using Skyreach.Platform.Audio;
using Skyreach.Platform.Rendering;

namespace Skyreach.Vehicles;

/// <summary>A kind of ground, told apart by its tag: the sounds the tyres make on it and the colour of their dust.</summary>
[Serializable]
public sealed class HitGround
{
    public string tag = "street";
    /// <summary>Rolling on this ground raises dust.</summary>
    public bool grounded;
    public AudioClip? brakeSound;
    public AudioClip? groundSound;
    public Color brakeColor = Color.white;
}
