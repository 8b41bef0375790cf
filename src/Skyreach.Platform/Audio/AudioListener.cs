using Skyreach.Platform.Core;

namespace Skyreach.Platform.Audio;

/// <summary>The ears of the scene; sounds are heard from the first enabled listener.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume from 0 to 1.</summary>
    public static float volume
    {
        get => EngineLoop.Require().Service<AudioSystem>().MasterVolume;
        set => EngineLoop.Require().Service<AudioSystem>().MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    public override void OnEnable() => engine.Service<AudioSystem>().AddListener(this);
    public override void OnDisable() => engine.Service<AudioSystem>().RemoveListener(this);
}
