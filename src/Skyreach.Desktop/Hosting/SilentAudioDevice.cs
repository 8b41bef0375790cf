using Skyreach.Platform.Audio;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// The render benchmark's sound card: it mixes a block a frame as the real one would and plays it nowhere, so the
/// mixer's share of a frame is counted in a run that opens no sound device.
/// </summary>
internal sealed class SilentAudioDevice : MixingAudioDevice
{
    private const int Rate = 44100;
    private readonly float[] block = new float[1024 * 2];

    public void Pump() => Mix(block, Rate);
}
