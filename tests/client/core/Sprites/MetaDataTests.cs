/*
 * Checks the mean colour and transparent share that SpriteMetaData works out for a sprite, and the
 * bounds that MeshMetaData finds for a mesh. Most sprite tests pass the texture's pixels by hand,
 * so the texture made by the Sprite helper gives only the size; one test lets the constructor read
 * the texture itself and compares both ways. Pixels are laid out row by row, so a pixel's index is
 * width × row + column.
 */
using System.Numerics;
using Quarn.Client.Core.Sprites;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Sprites;

public sealed class MetaDataTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private Sprite Sprite(int textureWidth, int textureHeight, RectF rect) =>
        new(_t.Runtime.Graphics.CreateTexture(textureWidth, textureHeight, TextureFormat.Rgba32), rect);

    [Fact]
    public void An_opaque_red_tile_is_red_with_no_transparency()
    {
        var pixels = Enumerable.Repeat(new Rgba(255, 0, 0, 255), 64).ToArray();
        var meta = new SpriteMetaData(Sprite(8, 8, new RectF(0, 0, 8, 8)), pixels);
        Assert.Equal(new Rgba(255, 0, 0, 255), meta.MeanColor);
        Assert.Equal(0f, meta.TransparentRatio);
    }

    [Fact]
    public void The_mean_drops_the_fraction_and_counts_only_opaque_pixels()
    {
        // 48 transparent pixels (with colour that must not count), 8 of each opaque colour.
        var pixels = new Rgba[64];
        for (int i = 0; i < 64; i++)
        {
            // The sixteen opaque pixels are half 10 and half 11 in red, so the mean of 10.5
            // becomes 10. Alpha 128 weighs as much as 255, and the result's alpha is 255. The
            // share is 48 / 64.
            pixels[i] = i < 48 ? new Rgba(200, 200, 200, 0) : i % 2 == 0 ? new Rgba(10, 20, 30, 255) : new Rgba(11, 21, 31, 128);
        }
        var meta = new SpriteMetaData(Sprite(8, 8, new RectF(0, 0, 8, 8)), pixels);
        Assert.Equal(new Rgba(10, 20, 30, 255), meta.MeanColor);
        Assert.Equal(0.75f, meta.TransparentRatio);
    }

    [Fact]
    public void Only_the_sprites_rectangle_is_read_from_the_whole_texture()
    {
        // A 4 × 3 texture; the sprite is the 2 × 2 block at (1, 1), rows counted from the bottom.
        var pixels = Enumerable.Repeat(new Rgba(0, 0, 0, 255), 12).ToArray();
        pixels[(4 * 1) + 1] = new Rgba(100, 0, 0, 255);
        pixels[(4 * 1) + 2] = new Rgba(0, 0, 0, 0);
        pixels[(4 * 2) + 1] = new Rgba(50, 10, 0, 1);
        pixels[(4 * 2) + 2] = new Rgba(0, 50, 0, 255);
        // Fractions are cut off, giving start (1, 1) and size 2 × 2. Three pixels count, even the
        // one with alpha 1: red 150 / 3 = 50, green 60 / 3 = 20, and one in four is transparent.
        var meta = new SpriteMetaData(Sprite(4, 3, new RectF(1.9f, 1.2f, 2.7f, 2.5f)), pixels);
        Assert.Equal(new Rgba(50, 20, 0, 255), meta.MeanColor);
        Assert.Equal(0.25f, meta.TransparentRatio);
    }

    [Fact]
    public void No_opaque_pixel_gives_clear_and_one()
    {
        var clear = new Rgba[16];
        Assert.Equal((Rgba.Clear, 1f), Read(new SpriteMetaData(Sprite(4, 4, new RectF(0, 0, 4, 4)), clear)));
        // An empty rectangle has no pixels to divide by, and gives the same answer as a fully
        // transparent one.
        Assert.Equal((Rgba.Clear, 1f), Read(new SpriteMetaData(Sprite(4, 4, new RectF(1, 1, 0, 0)), clear)));
    }

    [Fact]
    public void A_rectangle_beyond_the_pixels_reads_only_what_is_there()
    {
        var pixels = Enumerable.Repeat(new Rgba(9, 9, 9, 255), 16).ToArray();
        // Only the 2 × 2 corner exists. The other twelve places are left out and not counted as
        // transparent, so the share stays 0.
        var meta = new SpriteMetaData(Sprite(4, 4, new RectF(2, 2, 4, 4)), pixels);
        Assert.Equal(new Rgba(9, 9, 9, 255), meta.MeanColor);
        Assert.Equal(0f, meta.TransparentRatio);
        var bytes = new byte[16 * 4];
        // The fourth byte is the alpha of pixel 0, while the sprite covers only pixel 15. Reading
        // from the wrong place would find something opaque.
        bytes[3] = 1;
        Assert.Equal((Rgba.Clear, 1f), Read(new SpriteMetaData(Sprite(4, 4, new RectF(3, 3, 1, 1)), bytes)));
    }

    /// <summary>
    /// Puts both results in one tuple, so that a single assertion compares them.
    /// </summary>
    private static (Rgba, float) Read(SpriteMetaData m) => (m.MeanColor, m.TransparentRatio);

    [Fact]
    public void The_sprite_alone_reads_its_textures_pixels_and_gives_what_the_passed_pixels_give()
    {
        // A 4 × 2 texture: the left 2 × 2 block has one transparent pixel, the right one is never read.
        var pixels = new Rgba[8];
        Array.Fill(pixels, new Rgba(250, 250, 250, 255));
        pixels[0] = new Rgba(30, 60, 90, 255);
        pixels[1] = new Rgba(0, 0, 0, 0);
        pixels[4] = new Rgba(31, 61, 91, 1);
        pixels[5] = new Rgba(32, 62, 92, 255);
        var texture = _t.Runtime.Graphics.CreateTexture(4, 2, TextureFormat.Rgba32, System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
        var sprite = new Sprite(texture, new RectF(0, 0, 2, 2));

        var read = new SpriteMetaData(sprite);
        // The left block has indices 0, 1, 4 and 5. Its three opaque pixels average to 31, 61, 91;
        // any of the 250s would pull that up.
        Assert.Equal((new Rgba(31, 61, 91, 255), 0.25f), Read(read));
        Assert.Equal(Read(new SpriteMetaData(sprite, pixels)), Read(read));
    }

    [Fact]
    public void The_sprite_alone_refuses_a_texture_without_colours()
    {
        // A single-channel format holds no colour to average, so the constructor throws.
        var texture = _t.Runtime.Graphics.CreateTexture(2, 2, TextureFormat.R8);
        Assert.Throws<ArgumentException>(() => new SpriteMetaData(new Sprite(texture, new RectF(0, 0, 2, 2))));
    }

    [Fact]
    public void Mesh_bounds_are_per_axis()
    {
        var mesh = new Mesh();
        mesh.SetPositions([new(0, 0, 0), new(1, -2, 3), new(-1, 5, 0.5f)]);
        var meta = new MeshMetaData(mesh);
        // Each axis comes from a different vertex: x from the third, y from the second, z from the
        // first.
        Assert.Equal(new Vector3(-1, -2, 0), meta.Min);
        Assert.Equal(new Vector3(1, 5, 3), meta.Max);
        // Without vertices the starting extremes remain, with the minimum above the maximum, so a
        // caller can recognise an empty mesh.
        Assert.Equal((new Vector3(float.MaxValue), new Vector3(-float.MaxValue)), MeshMetaData.GetMinMax(new Mesh()));
    }
}
