/*
 * Checks the content writers in memory: the indexed PNG encoder, tile placement, string-table text
 * and WAV output. PNG bytes are read back by StbImageSharp and by the engine's decoder, and
 * escaped text goes back through the parser, so a writer is not judged by its own logic alone.
 * Tile positions and sound samples are compared with fixed numbers.
 */
using Quarn.Content.Generation;
using StbImageSharp;

namespace Quarn.Content.Tests;

/// <summary>The set's file writers against independent readers and the library's cutting rules.</summary>
public sealed class FormatTests
{
    [Fact]
    public void Indexed_png_decodes_to_the_palette_colours_in_two_decoders()
    {
        // Wider than one stored deflate block, so the block split is exercised.
        var canvas = new PixelCanvas(300, 260);
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                // The factor 7 shifts the pattern from row to row, so misplaced rows tend to show
                // as wrong colours. The remainder keeps each index inside the palette, and pixel
                // (0, 0) gets index 0, which the last assertion needs.
                canvas[x, y] = (byte)((x + (y * 7)) % Palette.Colors.Length);
            }
        }
        byte[] png = IndexedPng.Encode(canvas);
        ImageResult stb = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        byte[] engine = Engine.Imaging.Png.Decode(png, out int w, out int h, bottomUp: false);
        Assert.Equal((300, 260), (stb.Width, stb.Height));
        Assert.Equal((300, 260), (w, h));
        foreach ((int x, int y) in new[] { (0, 0), (299, 0), (17, 100), (299, 259), (123, 45) })
        {
            (byte r, byte g, byte b, byte a) = Palette.Rgba(canvas[x, y]);
            // Both decoders give four bytes per pixel with the top row first, so (17, 100) starts
            // at (100 * 300 + 17) * 4 = 120068.
            int i = ((y * 300) + x) * 4;
            Assert.Equal(new[] { r, g, b, a }, stb.Data[i..(i + 4)]);
            Assert.Equal(new[] { r, g, b, a }, engine[i..(i + 4)]);
        }
        Assert.Equal(0, stb.Data[3]);   // index 0 is transparent
    }

    /// <summary>
    /// Tiles are 8 pixels wide and fill 128-pixel chunks, 16 to a row. Index 300 is 44 into the
    /// second chunk, row 2 and column 12, so x = 128 + 96 = 224 and y = 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(16, 0, 8)]
    [InlineData(255, 120, 120)]
    [InlineData(256, 128, 0)]
    [InlineData(300, 224, 16)]
    public void Tile_placement_follows_the_librarys_cutting_order(int index, int x, int y)
    {
        // A 256-wide sheet of one chunk row: tile 0 top-left, 16 below it, 256 the top-left of the second chunk.
        Assert.Equal((x, y), Tiles.Place(index, 256));
    }

    /// <summary>
    /// The backslash must itself be escaped: in the last case a literal backslash followed by n
    /// would otherwise be read back as a line break.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("a\\n literal", "a\\\\n literal")]
    public void String_table_escapes_round_trip(string value, string written)
    {
        Assert.Equal(written, StringTableText.Escape(value));
        Dictionary<string, string> table = StringTableText.Parse("# comment\nk=" + written + "\n");
        Assert.Equal(value, table["k"]);
    }

    [Fact]
    public void String_table_reports_bad_lines()
    {
        var faults = new List<string>();
        // The faults expected are the line without an equals sign, the empty key and the second
        // use of ok.
        StringTableText.Parse("ok=1\nno equals\n=empty key\nok=2\n", faults);
        Assert.Equal(3, faults.Count);
    }

    [Fact]
    public void Wav_has_a_pcm_header_and_the_samples()
    {
        byte[] wav = Sound.Wav([0f, 0.5f, -1f, 2f]);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, wav.Length);
        // Sample 1 starts at byte 44 + 2 = 46. Its 0.5 becomes 16000, so full scale is 32000 and
        // not the 16-bit limit of 32767.
        Assert.Equal(16000, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32000, BitConverter.ToInt16(wav, 48));
        Assert.Equal(32000, BitConverter.ToInt16(wav, 50));   // clipped
    }
}
