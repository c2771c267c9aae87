/*
 * Checks how TextureLibrary cuts ground, ceiling, blend and animation sheets into sprites, how
 * those are looked up, and when their textures are freed. Each test fills a library of its own
 * with a texture and a separate pixel array of width × height entries, then asks for sprites by
 * name and index, by frame, or by block and direction. Rectangles are in pixels with y rising from
 * the bottom, while tile indexes start at the top. Textures come from one headless runtime per
 * test, which Dispose tears down.
 */
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Files.Animation;
using Quarn.Testing;

namespace Quarn.Client.Core.Libraries;

public sealed class TextureLibraryTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private Texture Texture(int w, int h, string name = "sheet") =>
        _t.Runtime.Graphics.CreateTexture(w, h, TextureFormat.Rgba32, name: name);

    private static AnimationFrame Frame(int x, int y, int w = 16, int h = 32, int px = 8, int py = 0) =>
        new(x, y, w, h, px, py, 100, null);

    /// <summary>
    /// Frame k of loop i sits at x = k × 16, y = i × 32, so a frame's rectangle tells its place in
    /// the switch. The frames are new objects on each call, which the lookups by identity depend
    /// on.
    /// </summary>
    private static AnimationSwitch Switch(string name, params int[] framesPerLoop) =>
        new(name, framesPerLoop.Select((n, i) => new AnimationLoop("loop" + i, true, false, -1, AnimationPhase.Still,
            Enumerable.Range(0, n).Select(k => Frame(k * 16, i * 32)).ToArray())).ToArray());

    [Fact]
    public void A_ground_sheet_is_cut_in_chunks_from_the_top_left_tile_rows_from_the_top()
    {
        var lib = new TextureLibrary();
        lib.AddGroundTexture(Texture(256, 256, "Ground"), new Rgba[256 * 256]);

        // The 256 × 256 sheet holds four chunks of 128 × 128 pixels, each 16 × 16 tiles of 8
        // pixels, so 256 indexes per chunk. Index 512 opens the third chunk, bottom left, whose
        // top row is y = 128 - 8 = 120; 1023 is the last tile of the fourth, at x = 128 + 15 × 8 =
        // 248.
        var expected = new (int Index, float X, float Y)[] { (0, 0, 248), (1, 8, 248), (16, 0, 240), (256, 128, 248), (512, 0, 120), (1023, 248, 0) };
        foreach (var (index, x, y) in expected)
        {
            var sprite = lib.GetGroundSprite("ground", index);
            Assert.NotNull(sprite);
            Assert.Equal(new RectF(x, y, 8, 8), sprite.Rect);
            Assert.Equal(Vector2.Zero, sprite.Pivot);
        }
        Assert.Equal("Ground-512", lib.GetGroundSprite("GROUND", 512)!.Name);
        Assert.Equal(1024, lib.AllTiles().Count());
        // Valid indexes end at 4 × 256 - 1 = 1023; past the end, below zero or under an unknown
        // name the answer is a pair of nulls, not an exception.
        Assert.Equal((null, null), lib.GetGround("ground", 1024));
        Assert.Equal((null, null), lib.GetGround("ground", 5000));
        Assert.Equal((null, null), lib.GetGround("ground", -1));
        Assert.Equal((null, null), lib.GetGround("other", 0));
        Assert.Null(lib.GetCeilingSprite("ground", 0));
    }

    [Theory]
    [InlineData(120, 256, 0)]
    [InlineData(256, 127, 0)]
    [InlineData(130, 200, 256)]
    public void Only_full_chunks_are_cut(int w, int h, int tiles)
    {
        var lib = new TextureLibrary();
        lib.AddCeilingTexture(Texture(w, h, "ceiling"), new Rgba[w * h]);
        Assert.Equal(tiles, Enumerable.Range(0, 2000).Count(i => lib.GetCeilingSprite("ceiling", i) != null));
        if (tiles > 0)
        {
            // The chunk is the bottom-left 128 × 128 pixels: its top tile row starts at y = 120.
            Assert.Equal(new RectF(0, 120, 8, 8), lib.GetCeilingSprite("ceiling", 0)!.Rect);
        }
        Assert.Empty(lib.AllTiles());
    }

    [Fact]
    public void Tile_meta_data_comes_from_the_pixels_of_the_tile()
    {
        var pixels = new Rgba[128 * 128];
        // Tile 0 is the top-left square: rows 120 to 127.
        for (int y = 120; y < 128; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                pixels[(y * 128) + x] = new Rgba(10, 20, 30, 255);
            }
        }
        var lib = new TextureLibrary();
        lib.AddGroundTexture(Texture(128, 128, "ground"), pixels);
        Assert.Equal(new Rgba(10, 20, 30, 255), lib.GetGround("ground", 0).MetaData!.MeanColor);
        // Tile 1 covers x = 8 to 15, which the loop left at the default colour with zero alpha, so
        // the whole tile counts as transparent.
        Assert.Equal(1f, lib.GetGround("ground", 1).MetaData!.TransparentRatio);
    }

    [Fact]
    public void Frame_sprites_are_named_in_frame_order_with_the_pivot_as_a_fraction()
    {
        var lib = new TextureLibrary();
        var s = Switch("Hero", 3, 2);
        lib.Add(Texture(128, 128), new Rgba[128 * 128], s);

        var frames = s.Loops!.SelectMany(l => l.Frames!).ToList();
        // Numbering runs on across loops: loop 0 has 0 to 2, loop 1 has 3 and 4. The pivot is 8 /
        // 16 = 0.5 across and 0 / 32 = 0 up.
        Assert.Equal(["Hero-0", "Hero-1", "Hero-2", "Hero-3", "Hero-4"], frames.Select(f => lib.GetSprite(f)!.Name));
        Assert.All(frames, f => Assert.Equal(new Vector2(0.5f, 0f), lib.GetSprite(f)!.Pivot));
        Assert.Equal(new RectF(16, 32, 16, 32), lib.GetSprite(frames[4])!.Rect);
        Assert.NotNull(lib.GetSpriteMetaData(frames[0]));
        // Frames are found by identity: an equal copy is a different frame.
        Assert.Null(lib.GetSprite(Frame(0, 0)));
        Assert.Equal(5, lib.AllSprites().Count());
    }

    [Fact]
    public void Switches_are_found_in_any_letter_case_the_last_of_a_name_winning_and_all_keeps_both()
    {
        var lib = new TextureLibrary();
        var first = Switch("Global-No-Texture", 1);
        var second = Switch("global-no-TEXTURE", 1);
        lib.Add(Texture(64, 64), new Rgba[64 * 64], [first, second]);

        Assert.Same(second, lib.Get("GLOBAL-no-texture"));
        Assert.Same(second, lib.GetMissing());
        Assert.Equal([first, second], lib.All());
        Assert.Null(lib.Get("armor-_"));
        Assert.Null(lib.GetArmorNone());
        Assert.Null(lib.Get(null));
    }

    [Fact]
    public void Blend_cells_are_found_by_block_and_direction()
    {
        var lib = new TextureLibrary();
        lib.AddBlendTexture(Texture(512, 512, "blend"), new Rgba[512 * 512], 30);

        // A block has 15 cells, one per direction counted from 1: block 1, direction 15 is 15 + 14
        // = cell 29, the last of the 30. Block 2 would begin at cell 30 and gives null.
        Assert.Equal(new RectF(29 * 8, 0, 8, 8), lib.GetBlend(1, BlendDirection.UpRightLeftDown)!.Rect);
        Assert.Equal(new RectF(0, 0, 8, 8), lib.GetBlend(0, BlendDirection.Up)!.Rect);
        Assert.Null(lib.GetBlend(2, BlendDirection.Up));
        Assert.Null(lib.GetBlend(-1, BlendDirection.Up));
        Assert.Null(lib.GetBlend(0, BlendDirection.None));
    }

    [Fact]
    public void Blend_cells_wrap_at_the_textures_width_and_a_second_sheet_replaces_the_first()
    {
        var lib = new TextureLibrary();
        lib.AddBlendTexture(Texture(512, 512, "first"), new Rgba[512 * 512], 90);
        var second = Texture(512, 512, "second");
        lib.AddBlendTexture(second, new Rgba[512 * 512], 66);

        Assert.Equal(66, lib.BlendCount);
        // Cell 65 = block 4, direction 6.
        var cell = lib.GetBlend(4, BlendDirection.RightLeft)!;
        // 512 / 8 = 64 cells fit in a row, so cell 65 is column 1 of row 1, counted from the
        // bottom.
        Assert.Equal(new RectF(8, 8, 8, 8), cell.Rect);
        Assert.Same(second, cell.Texture);
    }

    [Fact]
    public void Registering_a_sheet_sets_the_shared_materials_texture()
    {
        var materials = new MaterialLibrary { GroundMaterial = new Material(null), BlendMaterial = new Material(null), CeilingMaterial = new Material(null) };
        // The library finds the materials through the context, so they must be in place before a
        // sheet is added; the finally block takes them out again even when a check fails.
        ClientContext.Current.Libraries.Material = materials;
        try
        {
            var lib = new TextureLibrary();
            var ground = Texture(128, 128, "ground");
            var blend = Texture(512, 512, "blend");
            lib.AddGroundTexture(ground, new Rgba[128 * 128]);
            lib.AddBlendTexture(blend, new Rgba[512 * 512], 1);
            Assert.Same(ground, materials.GroundMaterial.MainTexture);
            Assert.Same(blend, materials.BlendMaterial.MainTexture);
            Assert.Null(materials.CeilingMaterial.MainTexture);
        }
        finally
        {
            ClientContext.Current.Libraries.Material = null;
        }
    }

    [Fact]
    public void Destroy_frees_the_textures_it_was_filled_from_and_clear_empties_the_tables()
    {
        var lib = new TextureLibrary();
        var ground = Texture(128, 128, "ground");
        var frames = Texture(64, 64);
        lib.AddGroundTexture(ground, new Rgba[128 * 128]);
        lib.Add(frames, new Rgba[64 * 64], Switch("a", 1));
        // Clear drops the lookups but leaves the textures alive and still known to the library, so
        // a later Destroy can free them.
        lib.Clear();
        Assert.Empty(lib.All());
        Assert.Null(lib.GetGroundSprite("ground", 0));
        Assert.False(ground.IsDestroyed);
        lib.Destroy();
        Assert.True(ground.IsDestroyed);
        Assert.True(frames.IsDestroyed);
    }
}
