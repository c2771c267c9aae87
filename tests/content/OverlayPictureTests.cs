/*
 * Looks up sprites in the asset manifest, cuts them from their decoded textures and checks single
 * pixels, pivots and borders. Sprite does the lookup and decoding on each call and returns a Cut,
 * whose At method addresses pixels from the sprite's own top left; Light then reduces a pixel to
 * one number for the brightness limits. The limits are ranges, so the art can change as long as
 * its dark and light parts stay dark and light.
 */
using System.Text.Json.Nodes;
using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;

namespace Quarn.Content.Tests;

/// <summary>The pictures the game slices for health bars and chat bubbles, as the committed set ships them.</summary>
public sealed class OverlayPictureTests
{
    /// <summary>
    /// Border stays as JSON because its form varies between sprites: a single number for the frame
    /// and the bubble, an array of four for the fill.
    /// </summary>
    private sealed record Cut(int X, int Y, int Width, int Height, double PivotX, JsonNode? Border, byte[] Pixels, int SheetWidth, int SheetHeight)
    {
        /// <summary>The pixel at (i, j) of the sprite, j from its top.</summary>
        public (byte R, byte G, byte B, byte A) At(int i, int j)
        {
            // The manifest counts Y from the sheet's bottom, but the pixels start with the top
            // row. In a sheet 64 high, a sprite at Y 40 with height 16 has its top at row 8.
            int top = SheetHeight - Y - Height;
            int k = (((top + j) * SheetWidth) + X + i) * 4;
            return (Pixels[k], Pixels[k + 1], Pixels[k + 2], Pixels[k + 3]);
        }
    }

    private static Cut Sprite(string name)
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository.Assets, AssetSet.Manifest)))!;
        // Single throws if the name is missing from the manifest or listed twice.
        var entry = manifest["sprites"]!["sprites"]!.AsArray().Single(s => (string?)s!["name"] == name)!;
        string texture = (string)entry["texture"]!;
        byte[] png = File.ReadAllBytes(Path.Combine(Repository.Assets, texture));
        byte[] pixels = Engine.Imaging.Png.Decode(png, out int w, out int h, bottomUp: false);
        return new Cut((int)entry["x"]!, (int)entry["y"]!, (int)entry["width"]!, (int)entry["height"]!, (double)entry["pivotX"]!, entry["border"], pixels, w, h);
    }

    /// <summary>
    /// The weakest channel is high only when all three are, so a high value means near white: (255,
    /// 255, 0) gives 0, as a strong colour would spoil a tint.
    /// </summary>
    private static int Light((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B));

    [Fact]
    public void The_bar_frame_has_a_dark_outline_a_light_rim_to_tint_and_a_dark_trough()
    {
        var frame = Sprite(AssetSet.HealthBarFrame);
        Assert.Equal(2, (int)frame.Border!);
        // Halfway down, the row is clear of the cut corners, so columns 0, 1 and the centre show
        // outline, rim and trough in turn.
        int mid = frame.Height / 2;
        Assert.Equal(255, frame.At(0, mid).A);
        Assert.True(Light(frame.At(0, mid)) < 0x40, "the outline is not dark");
        Assert.True(Light(frame.At(1, mid)) > 0xC0, "the rim is not light enough to take a tint");
        Assert.True(Light(frame.At(frame.Width / 2, mid)) < 0x60, "the trough is not dark");
        // The corners are cut so the bar reads as rounded.
        Assert.Equal(0, frame.At(0, 0).A);
    }

    [Fact]
    public void The_bar_fill_is_light_and_grows_from_its_left_edge()
    {
        var fill = Sprite(AssetSet.HealthBarFill);
        Assert.Equal(0, fill.PivotX);
        Assert.Equal([1, 0, 1, 0], fill.Border!.AsArray().Select(n => (int)n!));
        // Walks the whole top row, end columns included, so the fill must be opaque and light
        // right up to both edges.
        for (int i = 0; i < fill.Width; i++)
        {
            Assert.Equal(255, fill.At(i, 0).A);
            Assert.True(Light(fill.At(i, 0)) > 0xC0, "the fill's top would darken its tint");
        }
    }

    [Fact]
    public void The_bubble_is_an_outlined_rounded_card_whose_corners_stay_outside_its_stretch()
    {
        var bubble = Sprite(AssetSet.ChatBubbleBackground);
        int border = (int)bubble.Border!;
        // The upper limit leaves at least two columns between the borders to stretch: a bubble 24
        // wide allows a border of 11, which leaves 2.
        Assert.InRange(border, 4, bubble.Width / 2 - 1);
        Assert.Equal(0, bubble.At(0, 0).A);
        Assert.Equal(0, bubble.At(bubble.Width - 1, bubble.Height - 1).A);
        Assert.True(Light(bubble.At(0, bubble.Height / 2)) < 0x40, "no outline on the side");
        Assert.True(Light(bubble.At(bubble.Width / 2, bubble.Height / 2)) > 0xD0, "the card is not light");
    }
}
