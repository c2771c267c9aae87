using Quarn.Engine;

namespace Quarn.Client.Core.Libraries;

public sealed class BlendTextureTests
{
    private static readonly Rgba s_upColor = new(255, 0, 0, 255);
    private static readonly Rgba s_rightColor = new(0, 255, 0, 255);
    private static readonly Rgba s_leftColor = new(0, 0, 255, 255);
    private static readonly Rgba s_downColor = new(255, 255, 0, 255);

    // A sheet of blocks in one row, left to right; false leaves a block transparent. Each block's quadrants carry
    // their own colour, with block number b in the green channel of the Up piece's first pixel.
    private static Rgba[] Sheet(int width, int height, params bool[] blocks)
    {
        var pixels = new Rgba[width * height];
        for (int b = 0; b < blocks.Length; b++)
        {
            if (!blocks[b])
            {
                continue;
            }
            int bx = (b % (width / 16)) * 16;
            int by = height - 16 - ((b / (width / 16)) * 16);
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    // Picture terms: top-left Up, top-right Right, bottom-left Left, bottom-right Down.
                    var c = y >= 8 ? (x < 8 ? s_upColor : s_rightColor) : (x < 8 ? s_leftColor : s_downColor);
                    pixels[((by + y) * width) + bx + x] = c;
                }
            }
            pixels[((by + 8) * width) + bx] = s_upColor with { G = (byte)b };
        }
        return pixels;
    }

    private static Rgba At(Rgba[] output, int x, int y) => output[(y * Library.BlendOutputSize) + x];

    [Fact]
    public void Blocks_after_a_transparent_one_are_ignored_and_cells_fill_the_bottom_row_first()
    {
        var sheet = Sheet(96, 16, true, true, true, false, true, true);
        var (size, output, count) = Library.GenerateBlendTexture((96, 16), sheet);

        Assert.Equal((512, 512), size);
        Assert.Equal(512 * 512, output.Length);
        Assert.Equal(45, count);
        // Cell 15 opens the second block: its Up piece alone, the rest of the cell clear.
        Assert.Equal(s_upColor with { G = 1 }, At(output, 15 * 8, 0));
        Assert.Equal(s_upColor, At(output, (15 * 8) + 7, 7));
        // Cell 64 would be the fifth block's: that block was never read, so the second row of cells stays clear.
        Assert.Equal(Rgba.Clear, At(output, 0, 8));
        // Cell 44 (direction 15 of the third block) lies at (44 × 8, 0) and shows Up over everything.
        Assert.Equal(s_upColor, At(output, (44 * 8) + 1, 0));
        Assert.Equal(Rgba.Clear, At(output, 45 * 8, 0));
    }

    [Fact]
    public void Cell64_lies_at_the_start_of_the_second_row()
    {
        var sheet = Sheet(96, 16, true, true, true, true, true, true);
        var (_, output, count) = Library.GenerateBlendTexture((96, 16), sheet);
        Assert.Equal(90, count);
        // Cell 64 is direction 64 − 60 + 1 = 5 (Up + Left) of block 4: Left underneath, Up on top; both cover the cell.
        Assert.Equal(s_upColor with { G = 4 }, At(output, 0, 8));
        Assert.Equal(s_upColor, At(output, 7, 15));
        // Cell 63, the last of the first row, is direction 4 (Left) of block 4.
        Assert.Equal(s_leftColor, At(output, 63 * 8, 0));
    }

    [Theory]
    [InlineData(1, 0)] // Up
    [InlineData(2, 1)] // Right
    [InlineData(4, 2)] // Left
    [InlineData(8, 3)] // Down
    public void A_single_direction_copies_its_quadrant_only(int direction, int quadrant)
    {
        var expected = new[] { s_upColor, s_rightColor, s_leftColor, s_downColor }[quadrant];
        var sheet = Sheet(16, 16, true);
        var cell = new Rgba[64];
        Library.CombineBlends((BlendDirection)direction, (x, y) => sheet[(y * 16) + x], (x, y, c) => cell[(y * 8) + x] = c);
        Assert.All(cell.Skip(1), c => Assert.Equal(expected, c));
    }

    [Fact]
    public void Later_quadrants_overwrite_earlier_ones_only_where_opaque()
    {
        // The Up piece of this block is opaque in its left half only: Down shows through its right half.
        var sheet = Sheet(16, 16, true);
        for (int y = 8; y < 16; y++)
        {
            for (int x = 4; x < 8; x++)
            {
                sheet[(y * 16) + x] = Rgba.Clear;
            }
        }
        var cell = new Rgba[64];
        Library.CombineBlends(BlendDirection.UpDown, (x, y) => sheet[(y * 16) + x], (x, y, c) => cell[(y * 8) + x] = c);
        Assert.Equal(s_upColor, cell[(3 * 8) + 1]);
        Assert.Equal(s_downColor, cell[(3 * 8) + 5]);
    }

    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 15)]
    public void A_sheet_smaller_than_a_block_gives_no_cells(int w, int h)
    {
        var (_, _, count) = Library.GenerateBlendTexture((w, h), new Rgba[w * h]);
        Assert.Equal(0, count);
    }

    [Fact]
    public void A_fully_transparent_first_block_gives_no_cells_even_with_blocks_below()
    {
        var sheet = Sheet(16, 32, false, true);
        var (_, _, count) = Library.GenerateBlendTexture((16, 32), sheet);
        Assert.Equal(0, count);
    }

    [Fact]
    public void Rows_are_read_from_the_top_down()
    {
        // Two rows of one block each: the top block is block 0, the one below it block 1.
        var sheet = Sheet(16, 32, true, true);
        var (_, output, count) = Library.GenerateBlendTexture((16, 32), sheet);
        Assert.Equal(30, count);
        Assert.Equal(s_upColor with { G = 0 }, At(output, 0, 0));
        Assert.Equal(s_upColor with { G = 1 }, At(output, 15 * 8, 0));
    }

    [Fact]
    public void The273_rd_block_fits_and_one_more_fails()
    {
        const int W = 16 * 274;
        var full = Sheet(W, 16, Enumerable.Repeat(true, 274).ToArray());
        var sized = Sheet(W, 16, Enumerable.Repeat(true, 273).Append(false).ToArray());
        Assert.Equal(273 * 15, Library.GenerateBlendTexture((W, 16), sized).Count);
        Assert.Throws<InvalidDataException>(() => Library.GenerateBlendTexture((W, 16), full));
    }

    [Fact]
    public void A_size_larger_than_the_pixels_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Library.GenerateBlendTexture((32, 32), new Rgba[16 * 16]));
    }
}
