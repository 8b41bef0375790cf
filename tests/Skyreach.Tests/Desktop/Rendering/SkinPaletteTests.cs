/*
 * Checks that SkinPalette packs bone matrices into three Vector4 rows each, in a form that moves
 * vertices already mirrored into GL space. Apply does the multiplication on the CPU, and the
 * result is compared with moving the vertex in game space first and mirroring it afterwards.
 */
using System.Numerics;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform;

namespace Skyreach.Tests.Desktop.Rendering;

public class SkinPaletteTests
{
    private static Vector3 Apply(ReadOnlySpan<Vector4> palette, int bone, Vector3 glPoint, float w = 1f)
    {
        // With w = 1 the fourth component of each row adds the translation; with w = 0 it drops
        // out, as a direction needs.
        var v = new Vector4(glPoint, w);
        return new Vector3(Vector4.Dot(palette[bone * 3], v), Vector4.Dot(palette[bone * 3 + 1], v), Vector4.Dot(palette[bone * 3 + 2], v));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(30f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f)]
    [InlineData(25f, -140f, 70f, 1.07f)]
    public void A_vertex_moved_by_the_palette_in_GL_lands_where_the_game_puts_it_mirrored(float pitch, float yaw, float roll, float scale)
    {
        // Row-vector order: bind applies first and carries the joint at (0.1, 1.46, 0) to the
        // origin, so the turn and scale that follow pivot about it.
        var bind = Matrix4x4.CreateTranslation(-0.1f, -1.46f, 0f);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rot.Euler(pitch, yaw, roll)) *
                    Matrix4x4.CreateTranslation(4f, 1f, -7f);
        Matrix4x4[] skin = [Matrix4x4.Identity, bind * world];
        var palette = new Vector4[6];

        // Two bones times three rows. The return value counts vectors written, not bones.
        Assert.Equal(6, SkinPalette.Pack(skin, palette));

        var vertex = new Vector3(0.15f, 1.3f, 0.05f);
        var normal = Vector3.Normalize(new Vector3(0.3f, -0.2f, 0.9f));
        var expected = GlSpace.Mirror(Vector3.Transform(vertex, skin[1]));
        var actual = Apply(palette, 1, GlSpace.Mirror(vertex));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        // The scale is the same on all axes, so the plain matrix turns normals correctly and
        // normalizing removes the length change.
        var expectedNormal = GlSpace.Mirror(Vector3.Normalize(Vector3.TransformNormal(normal, skin[1])));
        var actualNormal = Vector3.Normalize(Apply(palette, 1, GlSpace.Mirror(normal), 0f));
        Assert.True(Vector3.Distance(expectedNormal, actualNormal) < 1e-4f, $"{expectedNormal} vs {actualNormal}");
        // The identity in slot 0 must leave the point alone, which also shows that bone 1 did not
        // spill into its rows.
        Assert.Equal(GlSpace.Mirror(vertex), Apply(palette, 0, GlSpace.Mirror(vertex)));
    }

    [Fact]
    public void A_palette_too_small_takes_the_bones_that_fit()
    {
        var skin = new Matrix4x4[5];
        // Five bones would need 15 vectors; seven hold two whole bones, so 6 are written and the
        // seventh is not used for part of a third.
        Assert.Equal(6, SkinPalette.Pack(skin, new Vector4[7]));
    }
}
