/*
 * Checks that a clip copies its samples and derives its length from their count and rate: 3
 * samples at 3 Hz last 1 s.
 */
using Skyreach.Platform.Audio;

namespace Skyreach.Tests.Platform.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_keeps_its_own_samples_so_the_buffer_it_was_made_from_can_change()
    {
        var buffer = new float[] { 0.1f, 0.2f, 0.3f };
        var clip = new AudioClip("blip", buffer, 3);
        buffer[1] = 0.9f;
        Assert.Equal([0.1f, 0.2f, 0.3f], clip.samples.ToArray());
        Assert.Equal(1f, clip.length);
    }
}
