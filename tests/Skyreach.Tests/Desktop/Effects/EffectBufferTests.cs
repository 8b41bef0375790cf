/*
 * Checks that EffectBuffer keeps its vertices when it has to grow and counts zero after Clear, and
 * that the stride and offset constants of EffectVertex agree with the struct's real layout in
 * memory.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skyreach.Desktop.Effects;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Desktop.Effects;

public class EffectBufferTests
{
    [Fact]
    public void Growing_past_the_capacity_keeps_what_was_written()
    {
        var buffer = new EffectBuffer(capacity: 6);
        buffer.Add(6).Fill(new EffectVertex(Vector3.One, Vector2.Zero, Color.red));
        // 6 + 10 = 16 vertices pass the capacity of 6, so this Add has to enlarge the storage.
        // Index 5 below is the last vertex of the first batch, index 15 the last of the second.
        buffer.Add(10).Fill(new EffectVertex(Vector3.UnitY, Vector2.One, Color.blue));

        Assert.Equal(16, buffer.Count);
        Assert.Equal(Vector3.One, buffer.Vertices[5].position);
        Assert.Equal(Color.blue.ToBytes(), buffer.Vertices[15].color.ToBytes());
        buffer.Clear();
        Assert.Equal(0, buffer.Count);
    }

    [Fact]
    public void The_vertex_layout_matches_the_offsets_handed_to_the_gpu()
    {
        Assert.Equal(EffectVertex.Stride, Unsafe.SizeOf<EffectVertex>());
        Assert.Equal(EffectVertex.UvOffset, (int)Marshal.OffsetOf<EffectVertex>(nameof(EffectVertex.uv)));
        Assert.Equal(EffectVertex.ColorOffset, (int)Marshal.OffsetOf<EffectVertex>(nameof(EffectVertex.r)));
        Assert.Equal(EffectVertex.ColorOffset + 3, (int)Marshal.OffsetOf<EffectVertex>(nameof(EffectVertex.a)));
    }
}
