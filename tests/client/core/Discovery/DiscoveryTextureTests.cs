/*
 * Checks the discovery map end to end on a headless runtime: cells are marked, drawn into a
 * bordered texture, uploaded, saved, and read back. The constructor puts that runtime in the
 * current client context and builds the assets that the tests hand to DiscoveryTexture.Load.
 * Marking a cell changes a flag and a pixel and makes the map dirty; Update then uploads and
 * clears the dirty state. The file tests go below this and pin the exact bytes that DiscoveryFile
 * reads and writes.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Data = Quarn.Client.Core.DataStore.Data;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Discovery;

public sealed class DiscoveryTextureTests : CoreTestBase
{
    private static readonly Rgba s_white = new(255, 255, 255, 255);
    private readonly HeadlessRuntime _t = new();
    private readonly DiscoveryAssets _assets = new();

    public DiscoveryTextureTests()
    {
        ClientContext.Current.Runtime = _t.Runtime;
        _assets.DiscoveryMaterial = new Material(null, "discovery");
        // One pixel is enough because the tests recognise this texture by reference, not by its
        // content.
        _assets.ClearDiscoveryTexture = _t.Runtime.Graphics.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "clear");
    }

    public override void Dispose()
    {
        // The context lets go of the runtime before it is disposed, so nothing can reach a
        // disposed runtime through the context.
        ClientContext.Current.Runtime = null;
        _t.Dispose();
        base.Dispose();
    }

    private RecordingBackend Backend => (RecordingBackend)_t.Runtime.Graphics.Backend;

    [Fact]
    public void A_three_by_two_map_gives_a_five_by_four_texture_with_cell_zero_at_one_one()
    {
        // Each axis gains two pixels, one of border on either side, so cell (x, y) is drawn at
        // pixel (x + 1, y + 1) and pixel (0, 0) stays clear.
        var d = DiscoveryTexture.Load("hub.map", new Int2(3, 2), _assets);
        Assert.Equal(new Int2(5, 4), d.TextureSize);
        Assert.NotNull(d.Texture);
        Assert.Equal((5, 4), (d.Texture.Width, d.Texture.Height));
        Assert.False(d.IsDirty);
        Assert.Same(d.Texture, _assets.DiscoveryMaterial!.GetTexture(DiscoveryTexture.PropertyName));

        d.Discovered(0, 0);
        Assert.True(d.IsDirty);
        Assert.Equal(s_white, d.GetPixel(1, 1));
        Assert.Equal(Rgba.Clear, d.GetPixel(0, 0));
        d.Update();
        Assert.False(d.IsDirty);
        byte[] uploaded = Backend.TexturePixels(TextureId(d.Texture));
        // Four bytes per pixel and five pixels per row: pixel (1, 1) is number 6, so its first
        // byte is at 24.
        Assert.Equal(255, uploaded[4 * (1 + (1 * 5))]);
        Assert.Equal(0, uploaded[0]);

        // Marking it again, or outside the map, changes nothing.
        d.Discovered(0, 0);
        d.Discovered(-1, 0);
        // With a width of 3 and a height of 2, x = 3 and y = 2 are the first cells outside, one
        // step past the edge on one axis at a time.
        d.Discovered(3, 0);
        d.Discovered(0, 2);
        Assert.False(d.IsDirty);
    }

    [Fact]
    public void Standing_at_ten_and_a_half_marks_the_upper_half_disc_around_cell_ten_zero()
    {
        var d = DiscoveryTexture.Load("wilds.map", new Int2(40, 40), _assets);
        d.DiscoverArea(new Vector2(10.5f, 0.5f));
        // Halves go to the even neighbour: the centre is (10, 0), so the rim reaches x = 35 and x = -15.
        Assert.True(d.IsDiscovered(35, 0));
        Assert.False(d.IsDiscovered(36, 0));
        Assert.True(d.IsDiscovered(10, 25));
        Assert.False(d.IsDiscovered(10, 26));
        Assert.True(d.IsDiscovered(0, 0));
        Assert.False(d.IsDiscovered(28, 18)); // 18² + 18² = 648 > 625
        Assert.True(d.IsDiscovered(25, 20)); // 15² + 20² = 625, on the rim
        // Counting the whole map catches stray cells that the single checks above would miss.
        int marked = 0;
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 40; x++)
            {
                marked += d.IsDiscovered(x, y) ? 1 : 0;
            }
        }
        int expected = 0;
        // i is the row offset and starts at 0 because the rows below the centre lie outside the
        // map. j is the column offset, cut where 10 + j turns negative. The far edges need no
        // test, since 10 + 25 and 0 + 25 both stay under 40.
        for (int i = 0; i <= 25; i++)
        {
            for (int j = -25; j <= 25; j++)
            {
                expected += (i * i) + (j * j) <= 625 && 10 + j >= 0 ? 1 : 0;
            }
        }
        Assert.Equal(expected, marked);
    }

    [Fact]
    public void A_four_by_four_map_with_cells_zero_and_nine_saves_as_the_size_and_two_words()
    {
        var d = DiscoveryTexture.Load("small", new Int2(4, 4), _assets);
        d.Discovered(0, 0);
        // Cells are numbered row by row, so (1, 2) is 1 + 2 × 4 = 9.
        d.Discovered(1, 2);
        d.Save();
        byte[] bytes = File.ReadAllBytes(Data.GetFilePath("small.dis"));
        // Width and height take four bytes each, low byte first. Sixteen cells at eight per word
        // make two words: cell 0 is bit 0 of the first, and cell 9 is bit 9 of the second, which
        // puts a 2 in that word's second byte.
        Assert.Equal([4, 0, 0, 0, 4, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0], bytes);
        // Save also gives up the texture, so the map is finished with after it.
        Assert.Null(d.Texture);

        DiscoveryFile file = DiscoveryFile.Read(new BinaryReader(new MemoryStream(bytes)));
        Assert.Equal(new Int2(4, 4), file.Size);
        Assert.Equal([0, 9], Enumerable.Range(0, 16).Where(c => file.Discovered[c]));
    }

    [Fact]
    public void The_flag_words_put_eight_cells_in_each_word_at_their_place_in_the_thirty_two_bits()
    {
        // Cells 8 … 15 are in word 1 at bits 8 … 15; cell 31 in word 3 at bit 31; cell 32 in word 4 at bit 0.
        var flags = new bool[5 * 7];
        flags[8] = flags[15] = flags[31] = flags[32] = true;
        using var buffer = new MemoryStream();
        new DiscoveryFile(new Int2(5, 7), flags).Write(new BinaryWriter(buffer));
        byte[] bytes = buffer.ToArray();
        // 35 cells at eight per word round up to five words, behind the eight bytes of the size.
        Assert.Equal(8 + (4 * 5), bytes.Length);
        uint Word(int k) => BitConverter.ToUInt32(bytes, 8 + (4 * k));
        Assert.Equal(0u, Word(0));
        Assert.Equal((1u << 8) | (1u << 15), Word(1));
        Assert.Equal(0u, Word(2));
        Assert.Equal(1u << 31, Word(3));
        Assert.Equal(1u, Word(4));
        Assert.Equal(flags, DiscoveryFile.Read(new BinaryReader(new MemoryStream(bytes))).Discovered);
    }

    /// <summary>
    /// In turn: a 4 × 4 map with two of its eight flag bytes, a width of −1, 65536 × 65536 cells,
    /// whose product wraps to 0 in 32 bits, and a file that ends inside the width.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 4, 0, 0, 0, 4, 0, 0, 0, 1, 0 })]
    [InlineData(new byte[] { 255, 255, 255, 255, 4, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 0, 1, 0, 0, 0, 1, 0 })]
    [InlineData(new byte[] { 4, 0 })]
    public void A_cut_or_absurd_file_fails_as_bad_data(byte[] bytes)
    {
        // Throws wants this exact type, so an EndOfStreamException from the reader would fail the
        // test.
        Assert.Throws<InvalidDataException>(() => DiscoveryFile.Read(new BinaryReader(new MemoryStream(bytes))));
    }

    [Fact]
    public void Switching_discovery_off_shows_the_clear_texture_and_on_again_every_flag_set_meanwhile()
    {
        var d = DiscoveryTexture.Load("hub", new Int2(8, 8), _assets);
        d.Discovered(1, 1);
        Option option = Options.GetOption(OptionType.TileDiscovery);
        option.Set(false);
        Assert.Same(_assets.ClearDiscoveryTexture, _assets.DiscoveryMaterial!.GetTexture(DiscoveryTexture.PropertyName));
        // Marked while the clear texture is shown; the flag and pixel must still be kept for when
        // the option comes back on.
        d.Discovered(2, 2);
        d.Update();
        option.Set(true);
        Assert.Same(d.Texture, _assets.DiscoveryMaterial.GetTexture(DiscoveryTexture.PropertyName));
        Assert.True(d.IsDiscovered(1, 1) && d.IsDiscovered(2, 2));
        Assert.Equal(s_white, d.GetPixel(3, 3));

        // Once disposed it no longer follows the option.
        d.Dispose();
        option.Set(false);
        Assert.NotSame(_assets.ClearDiscoveryTexture, _assets.DiscoveryMaterial.GetTexture(DiscoveryTexture.PropertyName));
    }

    [Fact]
    public void Loading_a_file_takes_its_flags_where_it_covers_the_map_and_clears_the_rest()
    {
        var d = DiscoveryTexture.Load("hub", new Int2(4, 3), _assets);
        // Cell (3, 2) lies outside the 2 × 2 file loaded next, so it shows that loading replaces
        // the flags instead of merging them.
        d.Discovered(3, 2);
        var flags = new bool[2 * 2];
        flags[1 + (1 * 2)] = true;
        d.Load(new DiscoveryFile(new Int2(2, 2), flags));
        Assert.True(d.IsDiscovered(1, 1));
        Assert.False(d.IsDiscovered(3, 2));
        Assert.Equal(s_white, d.GetPixel(2, 2));
        Assert.Equal(Rgba.Clear, d.GetPixel(4, 3));

        // Load without a file resets the pixels but keeps the flags: pixel (2, 2) goes clear while
        // its cell (1, 1) still counts as discovered.
        d.Load();
        Assert.Equal(Rgba.Clear, d.GetPixel(2, 2));
        Assert.True(d.IsDiscovered(1, 1));
    }

    [Fact]
    public async Task Saving_in_the_background_writes_the_file_then_disposes()
    {
        var d = DiscoveryTexture.Load("later", new Int2(2, 2), _assets);
        d.Discovered(1, 0);
        await d.SaveAsync();
        // Four cells fit in one word, and cell 1 sets bit 1, hence the single 2 after the size.
        Assert.Equal([2, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0], await File.ReadAllBytesAsync(Data.GetFilePath("later.dis")));
        Assert.Null(d.Texture);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_map_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => DiscoveryTexture.Load(name, new Int2(2, 2), _assets));
    }

    /// <summary>
    /// Reads a non-public property by name, so renaming Id breaks these tests at run time and not
    /// at compile time.
    /// </summary>
    private static int TextureId(Texture texture) =>
        (int)typeof(Texture).GetProperty("Id", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(texture)!;
}
