using Raylib_cs;
using Skyreach.Platform.Audio;

namespace Skyreach.Desktop.Hosting;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream: after each frame the stream's drained buffers are refilled
/// from the mixer on the main thread.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : MixingAudioDevice
{
    private const int Rate = 44100;
    private const int BlockFrames = 1024;
    private readonly float[] block = new float[BlockFrames * 2];
    private AudioStream stream;
    private bool open;

    private RaylibAudioDevice() { }

    /// <summary>A device on the system's sound output, or null (after one warning) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(Action<string> warn)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            warn("no sound device found; the game runs silent");
            return null;
        }
        var device = new RaylibAudioDevice();
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        device.stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(device.stream);
        device.open = true;
        return device;
    }

    public float Volume
    {
        set => Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Refills every buffer the stream has finished playing; call once per frame after the engine's tick.</summary>
    public void Pump()
    {
        if (!open) return;
        // Two buffers at most: a long stall must not make the game mix seconds of catch-up in one frame.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            Mix(block, Rate);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public override void Dispose()
    {
        if (open)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            open = false;
        }
        base.Dispose();
    }
}
