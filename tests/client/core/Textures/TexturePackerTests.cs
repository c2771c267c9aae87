/*
 * Checks texture packing at two levels: TexturePacker, which copies images into pages of pixels,
 * and RectanglePacker, which finds room for plain rectangles on a single page. The image tests add
 * textures, enumerate Pack, and then compare the page's pixels with the rectangle written back to
 * each image. Pack handles what is still waiting, so enumerating it again yields pages only for
 * images added since. The rectangle tests use a small stub and, where the choice of area matters,
 * set the free areas directly.
 */
using Quarn.Client.Core.Fixtures;
using Quarn.Engine;

namespace Quarn.Client.Core.Textures;

public sealed class TexturePackerTests : CoreTestBase
{
    /// <summary>
    /// Green and blue hold the pixel's index in base 251, so pixels stay distinct within an image
    /// of up to 251 * 256 = 64256; pixel 300 gets green 49 and blue 1. The shade in red tells
    /// images apart, and alpha 255 sets them off from clear padding.
    /// </summary>
    private static PackableTexture Image(string name, int width, int height, byte shade = 1)
    {
        var colors = new Rgba[width * height];
        for (int i = 0; i < colors.Length; i++)
        {
            colors[i] = new Rgba(shade, (byte)(i % 251), (byte)(i / 251), 255);
        }
        return new PackableTexture(name, width, height, colors);
    }

    [Fact]
    public void Four_quarter_images_fill_one_page_exactly_with_their_pixels()
    {
        var packer = new TexturePacker(64, 64, 0);
        // Four times 32 * 32 is 4096, exactly 64 * 64, so any gap between cells would push an
        // image to a second page.
        PackableTexture[] images = [Image("a", 32, 32, 1), Image("b", 32, 32, 2), Image("c", 32, 32, 3), Image("d", 32, 32, 4)];
        foreach (PackableTexture image in images)
        {
            packer.AddTexture(image);
        }
        List<PackedTexture> pages = [.. packer.Pack()];

        PackedTexture page = Assert.Single(pages);
        Assert.Equal(images, page.PackedTextures);
        // Compared as a set: the four corners must all be used, but which image gets which is left
        // open.
        var cells = images.Select(static i => i.PackedRect!.Value).ToHashSet();
        Assert.Equal(new HashSet<RectInt> { new(0, 0, 32, 32), new(32, 0, 32, 32), new(0, 32, 32, 32), new(32, 32, 32, 32) }, cells);
        // Every page pixel is opaque and comes from the image placed over it, at its own offset.
        foreach (PackableTexture image in images)
        {
            RectInt r = image.PackedRect!.Value;
            // Samples 5 rows by 7 columns of each image. For an image at (32, 0), row 7 and column
            // 5 is index 229 in the image and 37 + 7 * 64 = 485 on the page.
            for (int j = 0; j < 32; j += 7)
            {
                for (int k = 0; k < 32; k += 5)
                {
                    Assert.Equal(image.Colors[k + (j * 32)], page.Colors[r.X + k + ((r.Y + j) * 64)]);
                }
            }
        }
        Assert.All(page.Colors, static c => Assert.Equal(255, c.A));
        // All placed: a second enumeration has nothing left.
        Assert.Empty(packer.Pack());
    }

    [Fact]
    public void Padding_widens_each_cell_and_the_packed_rectangle_is_the_image_offset_by_it()
    {
        var packer = new TexturePacker(16, 16, 1);
        PackableTexture a = Image("a", 4, 3), b = Image("b", 4, 3);
        packer.AddTexture(a);
        packer.AddTexture(b);
        PackedTexture page = Assert.Single(packer.Pack());

        // Padding goes on both sides: 4 + 2 = 6 wide and 3 + 2 = 5 high. PackedRect leaves it out
        // again and keeps the image's own size.
        Assert.Equal(new RectInt(0, 0, 6, 5), a.GetRect());
        Assert.Equal(new RectInt(1, 1, 4, 3), a.PackedRect);
        // The first cell covers x 0 to 5 and y 0 to 4, so the second starts at x 6 or y 5 at the
        // earliest, and its image one pixel further in.
        RectInt rb = b.PackedRect!.Value;
        Assert.Equal((4, 3), (rb.Width, rb.Height));
        // The two padded cells do not overlap, and padding pixels stay transparent.
        Assert.True(rb.X >= 7 || rb.Y >= 6);
        // Pixel (0, 0) is corner padding and (5, 1) lies just right of the image, whose last
        // column is x 4.
        Assert.Equal(Rgba.Clear, page.Colors[0]);
        Assert.Equal(Rgba.Clear, page.Colors[5 + (1 * 16)]);
        Assert.Equal(a.Colors[0], page.Colors[1 + (1 * 16)]);
    }

    [Fact]
    public void Images_that_do_not_fit_go_to_later_pages_and_later_additions_to_the_next_page()
    {
        var packer = new TexturePacker(32, 32, 0);
        // Each image takes the full width, and two need 40 rows of the 32, so every page holds
        // one.
        PackableTexture[] images = [Image("a", 32, 20), Image("b", 32, 20), Image("c", 32, 20)];
        foreach (PackableTexture image in images)
        {
            packer.AddTexture(image);
        }
        List<PackedTexture> pages = [.. packer.Pack()];
        Assert.Equal(3, pages.Count);
        Assert.Equal(["a", "b", "c"], pages.Select(static p => Assert.Single(p.PackedTextures).Name));

        // The last page still has 12 free rows, enough for this 8 by 8 image, yet it must open a
        // new page: a page already returned is not filled further.
        PackableTexture late = Image("late", 8, 8);
        packer.AddTexture(late);
        PackedTexture next = Assert.Single(packer.Pack());
        Assert.Same(late, Assert.Single(next.PackedTextures));
    }

    [Fact]
    public void An_empty_image_counts_as_placed_and_lands_on_no_page()
    {
        var packer = new TexturePacker(16, 16, 2);
        PackableTexture empty = Image("empty", 0, 0), real = Image("real", 4, 4);
        packer.AddTexture(empty);
        packer.AddTexture(real);
        PackedTexture page = Assert.Single(packer.Pack());
        // Padding 2 adds 4 to each side length of an ordinary image, but an empty one keeps a zero
        // rectangle and takes no room. Its PackedRect is zero, not null, because null is what a
        // refused image has.
        Assert.Equal(default, empty.GetRect());
        Assert.Equal(new RectInt(0, 0, 0, 0), empty.PackedRect);
        Assert.DoesNotContain(empty, page.PackedTextures);

        var alone = new TexturePacker(16, 16, 0);
        alone.AddTexture(Image("empty", 0, 0));
        Assert.Empty(alone.Pack());
    }

    /// <summary>
    /// Too wide, too high, and too wide only with its padding: 63 + 2 * 1 = 65 on a page of 64.
    /// </summary>
    [Theory]
    [InlineData(65, 10, 0)]
    [InlineData(10, 65, 0)]
    [InlineData(63, 10, 1)]
    public void An_image_larger_than_a_page_is_refused_with_a_log_line_and_the_rest_still_pack(int width, int height, int padding)
    {
        var packer = new TexturePacker(64, 64, padding);
        PackableTexture big = Image("big", width, height), small = Image("small", 8, 8);
        packer.AddTexture(big);
        packer.AddTexture(small);
        // Bounded: a refused image must not keep the sequence going.
        List<PackedTexture> pages = [.. packer.Pack().Take(10)];
        PackedTexture page = Assert.Single(pages);
        Assert.Same(small, Assert.Single(page.PackedTextures));
        Assert.True(big.Refused);
        Assert.Null(big.PackedRect);
        Assert.Contains(Log.Entries, static e => e.Message.Contains("big", StringComparison.Ordinal) && e.Message.Contains("larger than a page", StringComparison.Ordinal));
        // The refused image is not kept waiting, so it is not tried again.
        Assert.Empty(packer.Pack());
    }

    [Fact]
    public void An_image_with_fewer_pixels_than_its_size_is_refused()
    {
        var packer = new TexturePacker(64, 64, 0);
        // An 8 by 8 image needs 64 pixels and has 10, so copying its rows would run past the
        // array. Take bounds the test should the sequence not end.
        packer.AddTexture(new PackableTexture("short", 8, 8, new Rgba[10]));
        Assert.Empty(packer.Pack().Take(3));
    }
}

/// <summary>
/// Tests placement without pixels: the order of the boxes, how free areas split, and which area a
/// box is given.
/// </summary>
public sealed class RectanglePackerTests
{
    private sealed class Box(int width, int height) : IPackable
    {
        /// <summary>
        /// Starts at an impossible rectangle so that a null written by Pack can be told from never
        /// having been set.
        /// </summary>
        public RectInt? Placed { get; private set; } = new RectInt(-1, -1, -1, -1);

        public RectInt GetRect() => new(0, 0, width, height);

        public void SetRect(RectInt? rect) => Placed = rect;
    }

    [Fact]
    public void Sorting_places_narrowest_first_and_equal_widths_keep_their_order()
    {
        var packer = new RectanglePacker(100, 100, 0);
        // The three equal widths have heights 5, 7 and 3, neither rising nor falling, so a tie
        // broken by height would change the result.
        Box wide = new(30, 5), first = new(10, 5), second = new(10, 7), third = new(10, 3);
        foreach (Box b in new[] { wide, first, second, third })
        {
            packer.Add(b);
        }
        IPackable[] placed = packer.Pack(sort: true);
        Assert.Equal(new IPackable[] { first, second, third, wide }, placed);
    }

    [Fact]
    public void Without_sorting_the_add_order_is_kept_and_what_never_fits_gets_no_rectangle()
    {
        var packer = new RectanglePacker(20, 20, 0);
        // The first box leaves strips only 5 wide and 5 high, so the 10 by 10 box fits nowhere. It
        // is left out of the result and given null, and the box after it is still tried.
        Box a = new(15, 15), b = new(10, 10), c = new(5, 5);
        packer.Add(a);
        packer.Add(b);
        packer.Add(c);
        IPackable[] placed = packer.Pack(sort: false);
        Assert.Equal(new IPackable[] { a, c }, placed);
        Assert.Equal(new RectInt(0, 0, 15, 15), a.Placed);
        Assert.Null(b.Placed);
        // The strip above the first box is an exact-height fit, taken at once.
        Assert.Equal(new RectInt(0, 15, 5, 5), c.Placed);
    }

    [Fact]
    public void Splitting_keeps_only_maximal_free_areas()
    {
        // The box at the origin leaves 10 - 4 = 6 columns and 10 - 3 = 7 rows. The two areas
        // overlap in the far corner, so free areas are not disjoint and their sizes must not be
        // summed.
        var packer = new RectanglePacker(10, 10, 0);
        packer.Add(new Box(4, 3));
        packer.Pack(sort: false);
        // Right of it the full height, above it the full width; the left and bottom pieces are empty.
        Assert.Equal(new HashSet<RectInt> { new(4, 0, 6, 10), new(0, 3, 10, 7) }, packer.FreeAreas.ToHashSet());
    }

    [Theory]
    // The exact-width area E touches the right edge of a 10-wide page: not taken at once, so the leftmost wins.
    [InlineData(10, 0)]
    // On an 11-wide page E stops short of the edge and is taken the moment it is met.
    [InlineData(11, 1)]
    public void An_exact_width_area_at_the_right_edge_is_not_taken_at_once(int pageWidth, int expected)
    {
        var packer = new RectanglePacker(pageWidth, 10, 0);
        // For a 4 by 2 request the first area fits but matches neither dimension, while the second
        // matches the width and ends at x 6 + 4 = 10. Only the second can therefore end the search
        // early.
        packer.SetFreeAreas([new RectInt(0, 5, pageWidth, 5), new RectInt(6, 0, 4, 10)]);
        Assert.Equal(expected, packer.GetFreeAreaIndex(4, 2));
    }

    [Fact]
    public void Among_areas_of_equal_x_the_latest_in_the_list_wins()
    {
        var packer = new RectanglePacker(20, 20, 0);
        packer.SetFreeAreas([new RectInt(2, 0, 9, 9), new RectInt(2, 10, 9, 9), new RectInt(5, 0, 9, 9)]);
        // All three areas fit; the first two tie at x 2, so index 1 beats index 0, and x 5 loses.
        Assert.Equal(1, packer.GetFreeAreaIndex(3, 2));
        // No area is 10 wide or high, and -1 reports that nothing fits.
        Assert.Equal(-1, packer.GetFreeAreaIndex(10, 10));
    }
}
