/*
 * Checks AsepriteFile end to end: a SpriteWriter builds the bytes of a small sprite, Read or
 * OneFrame parses them, and the asserts look at the header, frames and chunks that come out. The
 * first tests cover well-formed sprites and the links the reader makes between neighbouring
 * chunks. BadSprites and LyingSprites then supply damaged input, where the kind of exception and
 * the memory used are what counts. Tests that hide the stream's length go through
 * ForwardOnlyStream instead of Read. No state is shared, as each test builds its own bytes.
 */
using Quarn.Model.Files;
using Quarn.Model.Files.Aseprite;
using Quarn.Model.Files.Aseprite.Chunks;
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Pixels;
using Quarn.Model.Tests.Serialization.File;
using static Quarn.Model.Tests.Files.Aseprite.SpriteWriter;

namespace Quarn.Model.Tests.Files.Aseprite;

public class AsepriteFileTests
{
    /// <summary>
    /// Wraps the bytes in a seekable MemoryStream, so the reader can learn the length up front.
    /// Tests about unknown length construct AsepriteFile themselves.
    /// </summary>
    private static AsepriteFile Read(byte[] bytes) => new(new MemoryStream(bytes));

    /// <summary>
    /// Single throws unless the sprite has exactly one frame, so the writer passed in must have had
    /// Frame called once.
    /// </summary>
    private static Chunk[] OneFrame(SpriteWriter writer) => Read(writer.Build()).Frames.Single().Chunks;

    /// <summary>
    /// Width and height differ, so swapping them in the reader would fail here. The colour count,
    /// grid size and frame duration are not set by the test; they are the constants that
    /// SpriteWriter.Build writes.
    /// </summary>
    [Fact]
    public void Header_fields_are_read_in_order()
    {
        var file = Read(new SpriteWriter { Width = 32, Height = 48, PixelFormat = 8, PaletteEntry = 5 }.Frame().Frame().Build());

        Assert.Equal(Header.Magic_Number, file.Header.MagicNumber);
        // FrameCount is left unset, so the 2 comes from the two Frame calls.
        Assert.Equal(2, file.Header.Frames);
        Assert.Equal((32, 48), (file.Header.Width, file.Header.Height));
        Assert.Equal(PixelFormat.Indexed, file.Header.PixelFormat);
        Assert.Equal(5, file.Header.PaletteEntry);
        Assert.Equal(256, file.Header.NumberOfColors);
        Assert.Equal((16, 16), (file.Header.GridWidth, file.Header.GridHeight));
        Assert.Equal(2, file.Frames.Length);
        Assert.Equal(Frame.Magic_Number, file.Frames[0].MagicNumber);
        Assert.Equal(100, file.Frames[0].FrameDuration);
    }

    /// <summary>
    /// Three layers are written in both cases and only the counts change. With an old count of 3
    /// and a new count of 2, the third layer's bytes are still in the frame but yield no chunk;
    /// with a new count of 0 the old count of 3 applies.
    /// </summary>
    [Theory]
    [InlineData(3, 0u, 3)]
    [InlineData(3, 2u, 2)]
    public void The_new_chunk_count_wins_unless_it_is_zero(ushort oldCount, uint newCount, int expected)
    {
        byte[] layer = Layer("a");
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(oldCount, newCount, layer, layer, layer));
        Assert.Equal(expected, chunks.Length);
    }

    /// <summary>
    /// The reader must advance by each chunk's stated size, not by how much of the body it
    /// understood. The four bytes after "body" lie inside that layer's size; if they were left
    /// unread in the stream, "next" would be parsed starting from 0xDE.
    /// </summary>
    [Fact]
    public void Unread_chunk_bytes_are_passed_over()
    {
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(
            Chunk(0x2023, 1, 2, 3, 4, 5),
            Layer("body", 0xDE, 0xAD, 0xBE, 0xEF),
            Layer("next")));

        var unknown = Assert.IsType<RawChunk>(chunks[0]);
        Assert.Equal([1, 2, 3, 4, 5], unknown.Data);
        Assert.Equal((ChunkType)0x2023, unknown.Type);
        // The size covers its own four bytes, the two of the type and the five of data: 4 + 2 + 5
        // = 11.
        Assert.Equal(11u, unknown.Size);
        Assert.Equal("body", Assert.IsType<LayerChunk>(chunks[1]).LayerName);
        // SpriteWriter.Layer writes blend mode 3, which must come out as Overlay.
        Assert.Equal(LayerBlendMode.Overlay, ((LayerChunk)chunks[1]).BlendMode);
        Assert.Equal("next", Assert.IsType<LayerChunk>(chunks[2]).LayerName);
    }

    /// <summary>
    /// One-byte bodies are enough because the reader does not interpret these three types; it keeps
    /// them as RawChunk.
    /// </summary>
    [Fact]
    public void Mask_path_and_old_palette_2_are_held_raw()
    {
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(Chunk(0x2016, 1), Chunk(0x2017, 2), Chunk(0x0011, 3)));
        Assert.All(chunks, c => Assert.IsType<RawChunk>(c));
    }

    /// <summary>
    /// The sprite has one frame, yet the link to frame 2 is accepted: reading a linked cel records
    /// the number and does not look up the target.
    /// </summary>
    [Fact]
    public void A_linked_cel_names_its_frame_and_has_no_pixels()
    {
        var cel = Assert.IsType<CelChunk>(OneFrame(new SpriteWriter().Frame(LinkedCel(2))).Single());
        Assert.Equal(CelType.Linked, cel.CelType);
        Assert.Equal(2, cel.LinkedCel);
        Assert.Null(cel.CelData);
    }

    /// <summary>
    /// The cel is 2 by 2 with four bytes a pixel. Pixel (1, 0) is number 1, bytes 5 to 8, and pixel
    /// (0, 1) is number 1 * 2 + 0 = 2, bytes 9 to 12. Column order would swap the two.
    /// </summary>
    [Fact]
    public void A_raw_rgba_cel_holds_its_pixels_in_row_order()
    {
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16];
        var cel = Assert.IsType<CelChunk>(OneFrame(new SpriteWriter().Frame(RawCel(2, 2, pixels, x: -3, y: 4))).Single());

        // A cel without a link reports -1, because 0 is a valid frame to link to.
        Assert.Equal(-1, cel.LinkedCel);
        Assert.Equal((-3, 4), (cel.X, cel.Y));
        var data = Assert.IsType<CelData<PixelRGBA>>(cel.CelData);
        Assert.Equal(4, data.Pixels.Length);
        Assert.Equal(new PixelRGBA(5, 6, 7, 8), Assert.IsType<PixelRGBA>(data.GetPixel(1, 0)));
        Assert.Equal(new PixelRGBA(9, 10, 11, 12), data.GetPixelValue(0, 1));
    }

    /// <summary>
    /// Each case steps over one edge of a 2 by 2 cel filled with 9s, so any pixel fetched by
    /// mistake is visible. The case (2, 0) shows why x and y need separate checks: 0 * 2 + 2 = 2 is
    /// a valid position in the pixel array, but belongs to the next row.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 2)]
    [InlineData(0, -1)]
    public void Pixels_outside_the_cel_are_all_zero(int x, int y)
    {
        var cel = (CelChunk)OneFrame(new SpriteWriter().Frame(RawCel(2, 2, [.. Enumerable.Repeat((byte)9, 16)]))).Single();
        Assert.Equal(default, Assert.IsType<PixelRGBA>(cel.CelData!.GetPixel(x, y)));
    }

    /// <summary>
    /// With breakChecksum the last byte of the zlib stream is flipped, which damages only the
    /// checksum. Both cases expect the same pixels, so a wrong checksum must not make the reader
    /// refuse a cel whose data inflates in full.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_compressed_16_by_16_cel_inflates_to_1024_bytes(bool breakChecksum)
    {
        byte[] pixels = [.. Enumerable.Range(0, 1024).Select(i => (byte)(i * 7))];
        var cel = (CelChunk)OneFrame(new SpriteWriter { Width = 16, Height = 16 }.Frame(CompressedCel(16, 16, pixels, breakChecksum))).Single();

        var data = Assert.IsType<CelData<PixelRGBA>>(cel.CelData);
        Assert.Equal(256, data.Pixels.Length);
        // Pixel (1, 1) is number 1 * 16 + 1 = 17, so its bytes start at 4 * 17 = 68. The last
        // pixel, (15, 15), is number 255 and starts at byte 1020.
        Assert.Equal(new PixelRGBA(pixels[4 * 17], pixels[(4 * 17) + 1], pixels[(4 * 17) + 2], pixels[(4 * 17) + 3]), data.GetPixelValue(1, 1));
        Assert.Equal(pixels[1020], data.GetPixelValue(15, 15).R);
    }

    /// <summary>
    /// Tilemap cels are recognised but not decoded: the cel keeps its type and has null CelData.
    /// The rest of the sprite must be unaffected, so ordinary chunks stand after the tilemap chunks
    /// in both frames.
    /// </summary>
    [Fact]
    public void A_tilemap_cel_is_kept_without_pixels_and_the_other_layers_still_read()
    {
        byte[] tilemapLayer = Chunk(0x2004, [.. U16(1), .. U16(2), .. U16(0), .. U16(0), .. U16(0), .. U16(0), 255, 0, 0, 0, .. Text("tiles"), 0, 0, 0, 0]);
        byte[] tileset = Chunk(0x2023, [.. BitConverter.GetBytes(0u), .. BitConverter.GetBytes(2u), .. BitConverter.GetBytes(1u), .. new byte[8], .. U16(2), .. U16(2), 1, 0, .. Text("set")]);
        byte[] tiles = [.. U16(2), .. U16(2), .. U16(32), .. BitConverter.GetBytes(0x1FFFFFFFu), .. BitConverter.GetBytes(0x20000000u),
            .. BitConverter.GetBytes(0x40000000u), .. BitConverter.GetBytes(0x80000000u), .. new byte[10], .. Zlib(new byte[16])];
        byte[] pixels = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16];
        AsepriteFile file = Read(new SpriteWriter()
            .Frame(tilemapLayer, Layer("body"), tileset, CelOfType(3, tiles), RawCel(2, 2, pixels))
            .Frame(CelOfType(3, tiles), LinkedCel(0))
            .Build());

        Chunk[] first = file.Frames[0].Chunks;
        Assert.Equal(LayerType.Tilemap, Assert.IsType<LayerChunk>(first[0]).LayerType);
        Assert.Equal("body", Assert.IsType<LayerChunk>(first[1]).LayerName);
        // Chunk 2 is the tileset, so the tilemap cel is at 3 and the pixel cel at 4.
        var tileCel = Assert.IsType<CelChunk>(first[3]);
        Assert.Equal(CelType.CompressedTilemap, tileCel.CelType);
        Assert.Null(tileCel.CelData);
        var body = Assert.IsType<CelData<PixelRGBA>>(Assert.IsType<CelChunk>(first[4]).CelData);
        Assert.Equal(new PixelRGBA(13, 14, 15, 16), body.GetPixelValue(1, 1));
        Assert.Equal(2, file.Frames.Length);
        // The linked cel follows a tilemap cel in the second frame, so it is read correctly only
        // if the reader landed exactly on the end of that chunk.
        Assert.Equal(0, Assert.IsType<CelChunk>(file.Frames[1].Chunks[1]).LinkedCel);
    }

    /// <summary>
    /// The header's pixel format decides how many bytes make a pixel: two for 16, one for 8. Cel
    /// chunks carry no format of their own, so the writer's PixelFormat is what each part of this
    /// test varies.
    /// </summary>
    [Fact]
    public void Grayscale_and_indexed_cels_follow_the_sprite_format()
    {
        var gray = (CelChunk)OneFrame(new SpriteWriter { PixelFormat = 16 }.Frame(CompressedCel(2, 1, [10, 20, 30, 40]))).Single();
        var grayData = Assert.IsType<CelData<PixelGrayscale>>(gray.CelData);
        // GetColor takes a palette by reference for every pixel type. A grayscale pixel does not
        // need its contents, so an empty one will do: 30 is repeated for red, green and blue, and
        // 40 is the alpha.
        PaletteChunk none = new();
        Assert.Equal(new PixelRGBA(30, 30, 30, 40), grayData.GetPixelValue(1, 0).GetColor(ref none));

        var indexed = (CelChunk)OneFrame(new SpriteWriter { PixelFormat = 8 }.Frame(RawCel(3, 1, [0, 1, 2]))).Single();
        Assert.Equal([0, 1, 2], Assert.IsType<CelData<PixelIndexed>>(indexed.CelData).Pixels.Select(p => p.Index));

        // An unknown format leaves the cel in place with null CelData instead of failing the read.
        var unknownFormat = (CelChunk)OneFrame(new SpriteWriter { PixelFormat = 24 }.Frame(RawCel(1, 1, [1, 2, 3]))).Single();
        Assert.Null(unknownFormat.CelData);
    }

    /// <summary>
    /// The same palette bytes go into an indexed and an RGBA sprite, both naming entry 0 as
    /// transparent. Only the indexed sprite blanks that entry; in the RGBA sprite it stays red. The
    /// chunk's result therefore depends on the header it was read under.
    /// </summary>
    [Fact]
    public void The_transparent_entry_of_an_indexed_sprite_is_all_zero()
    {
        byte[] palette = Palette(0, (255, 0, 0, 255, null), (0, 255, 0, 255, "green"), (0, 0, 255, 128, null));
        var indexed = (PaletteChunk)OneFrame(new SpriteWriter { PixelFormat = 8, PaletteEntry = 0 }.Frame(palette)).Single();
        var rgba = (PaletteChunk)OneFrame(new SpriteWriter { PixelFormat = 32, PaletteEntry = 0 }.Frame(palette)).Single();

        Assert.Equal(default, indexed.GetColor(0));
        Assert.Equal(new PixelRGBA(0, 255, 0, 255), indexed.GetColor(1));
        Assert.Equal(new PixelRGBA(255, 0, 0, 255), rgba.GetColor(0));

        var pixel = new PixelIndexed(2);
        Assert.Equal(new PixelRGBA(0, 0, 255, 128), pixel.GetColor(ref indexed));
        // An index the palette does not hold is a transparent hole, not a failure.
        Assert.Equal(default, indexed.GetColor(3));
        Assert.Equal(default, new PixelIndexed(200).GetColor(ref rgba));
        Assert.Equal(default, rgba.GetColor(-1));
    }

    /// <summary>
    /// Only the middle entry has a name, and the colour of the third proves that the name was
    /// consumed to its exact length. The accented letter takes two bytes in UTF-8, so a length
    /// taken as characters would leave the reader one byte short. Three colours from index 4 give a
    /// last index of 4 + 3 - 1 = 6.
    /// </summary>
    [Fact]
    public void Palette_names_are_read_only_when_flagged()
    {
        var chunk = (PaletteChunk)OneFrame(new SpriteWriter().Frame(Palette(4, (1, 2, 3, 4, null), (5, 6, 7, 8, "n\u00e4me"), (9, 9, 9, 9, null)))).Single();
        Assert.Equal((4u, 6u), (chunk.FirstColorIndex, chunk.LastColorIndex));
        Assert.Null(chunk.Colors[0].Name);
        Assert.Equal(new PixelRGBA(5, 6, 7, 8), chunk.Colors[1].Color);
        Assert.Equal("n\u00e4me", chunk.Colors[1].Name);
        Assert.Equal(new PixelRGBA(9, 9, 9, 9), chunk.Colors[2].Color);
        // Position 0 is the first entry whatever the first index.
        Assert.Equal(new PixelRGBA(1, 2, 3, 4), chunk.GetColor(0));
    }

    /// <summary>
    /// User data goes to whichever chunk comes directly before it, even another user data chunk.
    /// The second one therefore hangs from the first and not from the layer, and the leading one
    /// has nothing to attach to. Attached chunks also stay in the frame's list, which Assert.Same
    /// relies on.
    /// </summary>
    [Fact]
    public void User_data_attaches_to_the_chunk_before_it()
    {
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(
            UserData("orphan"),
            Layer("a"),
            UserData("first", (1, 2, 3, 4)),
            UserData(null, (5, 6, 7, 8))));

        Assert.Null(chunks[0].UserData);
        UserDataChunk first = chunks[1].UserData!;
        Assert.Same(chunks[2], first);
        Assert.Equal("first", first.Text);
        Assert.Equal(new PixelRGBA(1, 2, 3, 4), first.Color);
        Assert.Same(chunks[3], first.UserData);
        // The text flag is clear here, which gives null and not an empty string.
        Assert.Null(first.UserData!.Text);
    }

    /// <summary>
    /// Extra data behind a layer stays an ordinary chunk, while extra data behind a cel is also
    /// reachable through ExtraData. The positions are fixed point with 16 fraction bits: 98304 /
    /// 65536 = 1.5 and -65536 / 65536 = -1.
    /// </summary>
    [Fact]
    public void Cel_extra_attaches_only_to_a_cel()
    {
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(
            Layer("a"),
            CelExtra(98304),
            RawCel(1, 1, [1, 2, 3, 4]),
            CelExtra(-65536)));

        Assert.IsType<CelExtraChunk>(chunks[1]);
        var cel = (CelChunk)chunks[2];
        Assert.Same(chunks[3], cel.ExtraData);
        Assert.Equal(1.5f, ((CelExtraChunk)chunks[1]).PreciseX);
        Assert.Equal(-1f, cel.ExtraData!.PreciseX);
        Assert.Equal(CelExtraFlags.PreciseBounds, cel.ExtraData.Flags);
    }

    /// <summary>
    /// The division must be done in floating point, or 1 over 2 would give 0. A zero on either side
    /// means no ratio is given, and the result falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 1, 2f)]
    [InlineData(1, 2, 0.5f)]
    [InlineData(0, 2, 1f)]
    [InlineData(3, 0, 1f)]
    public void Pixel_ratio_is_width_over_height(byte width, byte height, float ratio)
    {
        // No frame is added, so a sprite of nothing but a header must also be readable.
        Assert.Equal(ratio, Read(new SpriteWriter { PixelWidth = width, PixelHeight = height }.Build()).Header.GetPixelRatio());
    }

    /// <summary>
    /// Alpha takes the top byte, then red, green and blue, so (1, 2, 3, 4) packs to 0x04010203.
    /// IsBlack requires full alpha. IsTransparent is not a test of alpha alone: white with alpha 0
    /// does not count, but the all-zero value does.
    /// </summary>
    [Fact]
    public void Packed_colour_and_its_tests()
    {
        Assert.Equal((4u << 24) + (1u << 16) + (2u << 8) + 3u, new PixelRGBA(1, 2, 3, 4).Packed);
        Assert.True(new PixelRGBA(0, 0, 0, 255).IsBlack);
        Assert.False(new PixelRGBA(0, 0, 0, 254).IsBlack);
        Assert.False(new PixelRGBA(255, 255, 255, 0).IsTransparent);
        Assert.True(default(PixelRGBA).IsTransparent);
    }

    /// <summary>
    /// One frame holds several kinds of chunk in a row, so a parser that loses its place also
    /// spoils what follows. The expected colours, origins and sizes that do not appear here are
    /// constants inside the SpriteWriter helpers.
    /// </summary>
    [Fact]
    public void Tags_slices_profiles_and_old_palettes_are_read()
    {
        Chunk[] chunks = OneFrame(new SpriteWriter().Frame(
            Tags((0, 3, 2, "walk"), (4, 4, 0, "idle")),
            Slice("plain", 0),
            Slice("nine", 3),
            ColorProfile(2, 65536 * 2, 7, 7, 7),
            ColorProfile(1, 0),
            OldPalette(2, (1, 2, 3), (4, 5, 6))));

        var tags = ((TagsChunk)chunks[0]).Tags;
        Assert.Equal(["walk", "idle"], tags.Select(t => t.TagName));
        Assert.Equal(AnimationDirection.PingPong, tags[0].AnimationDirection);
        // The writer puts 0 in the fourth colour byte, yet the tag's alpha must be 255: that byte
        // is not used as alpha.
        Assert.Equal(new PixelRGBA(10, 20, 30, 255), tags[0].TagColor);
        Assert.Equal((4, 4), (tags[1].FromFrame, tags[1].ToFrame));

        SliceKey plain = ((SliceChunk)chunks[1]).SliceKeys.Single();
        Assert.Equal((-1, 2, 3u, 4u), (plain.OriginX, plain.OriginY, plain.Width, plain.Height));
        // With flags 0 the key holds no centre or pivot bytes, so the fields keep their default of
        // 0.
        Assert.Equal(0, plain.CenterX);
        var nine = (SliceChunk)chunks[2];
        Assert.Equal("nine", nine.Name);
        SliceKey key = nine.SliceKeys.Single();
        // Flags 3 sets both bits, so the centre's four values come first and the pivot's two after
        // them.
        Assert.Equal((5, 6, 7u, 8u, 9, -10), (key.CenterX, key.CenterY, key.CenterWidth, key.CenterHeight, key.PivotX, key.PivotY));

        var icc = (ColorProfileChunk)chunks[3];
        // The gamma is fixed point as well: 65536 * 2 is 2.0. Only type 2 carries profile bytes;
        // for type 1 the data is null, not an empty array.
        Assert.Equal(2f, icc.FixedGamma);
        Assert.Equal([7, 7, 7], icc.IccProfileData);
        Assert.Null(((ColorProfileChunk)chunks[4]).IccProfileData);

        Packet packet = ((OldPaletteChunk)chunks[5]).Packets.Single();
        // The skip count is reported as it stands and adds no blank entries to Colors. The file
        // stores three bytes a colour, so alpha is filled in as 255.
        Assert.Equal(2, packet.EntriesToSkip);
        Assert.Equal([new PixelRGBA(1, 2, 3, 255), new PixelRGBA(4, 5, 6, 255)], packet.Colors);
    }

    /// <summary>
    /// A caller may have more data behind the sprite. The reader must therefore neither close the
    /// stream nor buffer past the last frame, and the two extra bytes show whether it stops exactly
    /// at the end.
    /// </summary>
    [Fact]
    public void The_stream_stays_open_after_the_last_frame()
    {
        byte[] sprite = new SpriteWriter().Frame(Layer("a")).Build();
        var stream = new MemoryStream([.. sprite, 0x42, 0x43]);
        _ = new AsepriteFile(stream);
        Assert.Equal(sprite.Length, stream.Position);
        Assert.True(stream.CanRead);
    }

    /// <summary>
    /// Each row gives a label, the damaged bytes and the exact exception expected. Roughly, a claim
    /// that runs past the bytes available ends in EndOfStreamException, while values that
    /// contradict each other or the format give InvalidDataException.
    /// </summary>
    public static TheoryData<string, byte[], Type> BadSprites()
    {
        byte[] layer = Layer("long name");
        // The full bytes stay in place and another layer follows, so the file itself does not run
        // out. The error can only come from the chunk's own limit, which cuts off the last three
        // letters of the name.
        byte[] overrun = [.. layer];
        // The size claims less than the name needs: the body may not read into the next chunk.
        BitConverter.TryWriteBytes(overrun.AsSpan(0, 4), (uint)(layer.Length - 3));
        byte[] pixels = new byte[1024];
        // The same layout as CompressedCel, written by hand because that helper produces valid
        // data. 0x78 0x9C is a proper zlib header, but the 0xFF after it selects a block type that
        // deflate reserves, so inflating fails at the first block.
        byte[] notDeflate = Chunk(0x2005, [.. new byte[6], 255, 2, 0, .. new byte[7], 4, 0, 4, 0, 0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF]);

        // The compressed cels fail in different ways. A 4000 by 4000 cel needs 64,000,000 bytes,
        // far more than its tiny payload could yield, and 65535 by 65535 needs about 17 GB; both
        // are refused as invalid. The 16 by 16 cel is plausible, but inflates to 1000 of its 1024
        // bytes and so ends early.
        return new TheoryData<string, byte[], Type>
        {
            { "cut inside the header", new SpriteWriter().Build()[..100], typeof(EndOfStreamException) },
            { "more frames than bytes", new SpriteWriter { FrameCount = 60000 }.Frame().Build(), typeof(EndOfStreamException) },
            { "more chunks than bytes", new SpriteWriter().Frame(0, 100_000, layer).Build(), typeof(EndOfStreamException) },
            { "chunk size below its header", new SpriteWriter().Frame([2, 0, 0, 0, 4, 0x20]).Build(), typeof(InvalidDataException) },
            { "chunk size beyond the file", new SpriteWriter().Frame([0xFF, 0xFF, 0, 0, 4, 0x20, 0]).Build(), typeof(EndOfStreamException) },
            { "body runs past its chunk", new SpriteWriter().Frame(overrun, Layer("x")).Build(), typeof(EndOfStreamException) },
            { "raw cel larger than its chunk", new SpriteWriter().Frame(RawCel(100, 100, new byte[16])).Build(), typeof(EndOfStreamException) },
            { "compressed cel too large for its data", new SpriteWriter().Frame(CompressedCel(4000, 4000, new byte[16])).Build(), typeof(InvalidDataException) },
            { "compressed cel beyond the cap", new SpriteWriter().Frame(CompressedCel(65535, 65535, new byte[16])).Build(), typeof(InvalidDataException) },
            { "compressed cel inflating short", new SpriteWriter().Frame(CompressedCel(16, 16, pixels[..1000])).Build(), typeof(EndOfStreamException) },
            { "compressed cel that is not deflate", new SpriteWriter().Frame(notDeflate).Build(), typeof(InvalidDataException) },
            { "cel of an unknown type", new SpriteWriter().Frame(CelOfType(4, new byte[40])).Build(), typeof(InvalidDataException) },
            { "palette running backwards", new SpriteWriter().Frame(Chunk(0x2019, [.. new byte[4], 5, 0, 0, 0, 4, 0, 0, 0, .. new byte[8]])).Build(), typeof(InvalidDataException) },
            { "palette longer than its chunk", new SpriteWriter().Frame(Chunk(0x2019, [.. new byte[8], 0xFF, 0xFF, 0xFF, 0, .. new byte[8]])).Build(), typeof(EndOfStreamException) },
            { "tags longer than their chunk", new SpriteWriter().Frame(Chunk(0x2018, [0xFF, 0xFF, .. new byte[8]])).Build(), typeof(EndOfStreamException) },
            { "slice keys longer than their chunk", new SpriteWriter().Frame(Chunk(0x2022, [0xFF, 0xFF, 0xFF, 0xFF, .. new byte[10]])).Build(), typeof(EndOfStreamException) },
            { "string longer than its chunk", new SpriteWriter().Frame(Chunk(0x2020, [1, 0, 0, 0, 0xFF, 0xFF, 0x41])).Build(), typeof(EndOfStreamException) },
            { "profile longer than its chunk", new SpriteWriter().Frame(Chunk(0x2007, [2, 0, 0, 0, .. new byte[12], 0xFF, 0xFF, 0xFF, 0xFF])).Build(), typeof(EndOfStreamException) },
        };
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a subclass of the expected exception fails
    /// too. The name serves to tell the rows apart in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSprites))]
    public void Damaged_sprites_fail_with_the_readers_errors(string name, byte[] bytes, Type error)
    {
        Assert.NotNull(name);
        Assert.Throws(error, () => Read(bytes));
    }

    /// <summary>
    /// Small inputs with huge claims: a count of 4,294,967,295 chunks where one exists, and a chunk
    /// size of 0x0FFFFFFF where seven bytes follow the frame header.
    /// </summary>
    public static TheoryData<string, byte[]> LyingSprites() => new()
    {
        { "four billion chunks in a frame", new SpriteWriter().Frame(0, uint.MaxValue, Layer("a")).Build() },
        { "a chunk of 256 MiB", new SpriteWriter().Frame([0xFF, 0xFF, 0xFF, 0x0F, 4, 0x20, 0]).Build() },
    };

    /// <summary>
    /// Without a length to compare against, the reader cannot reject the claim up front. It has to
    /// take memory as bytes arrive, and so reach the end of the stream before it has allocated
    /// much.
    /// </summary>
    [Theory]
    [MemberData(nameof(LyingSprites))]
    public void A_stream_that_hides_its_length_fails_at_its_end_without_allocating_for_what_it_claims(string name, byte[] bytes)
    {
        // The counter covers this thread only, so tests running in parallel do not disturb it. It
        // would also miss work the reader moved to another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<EndOfStreamException>(() => new AsepriteFile(new ForwardOnlyStream(bytes, maxRead: 7)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The shift binds tighter than the comparison, so the limit is 4 * 1,048,576 = 4,194,304
        // bytes. The cost of the exception is included.
        Assert.True(allocated < 4 << 20, $"{name}: {allocated} bytes allocated");
    }

    /// <summary>
    /// Reads the same bytes with and without a known length and compares the results. The user data
    /// chunk has flags of 0, so its 3 MiB body goes almost wholly unread and must be passed over
    /// without seeking. The second frame can be read only if exactly the right number of bytes was
    /// passed over.
    /// </summary>
    [Fact]
    public void A_sprite_reads_the_same_from_a_stream_that_hides_its_length()
    {
        byte[] pixels = [.. Enumerable.Range(0, 4 * 4 * 4).Select(i => (byte)i)];
        byte[] big = new byte[3 << 20];
        byte[] sprite = new SpriteWriter()
            .Frame(Layer("a"), CompressedCel(4, 4, pixels), Chunk(0x2020, [.. new byte[4], .. U16(0), .. big]))
            .Frame(Layer("b"))
            .Build();

        AsepriteFile seekable = Read(sprite);
        var forward = new AsepriteFile(new ForwardOnlyStream(sprite, maxRead: 1000));

        Assert.Equal(seekable.Frames.Length, forward.Frames.Length);
        Assert.Equal(seekable.Frames.Select(f => f.Chunks.Length), forward.Frames.Select(f => f.Chunks.Length));
        Assert.Equal(
            seekable.Frames[0].Chunks.Select(c => (c.Type, c.Size)),
            forward.Frames[0].Chunks.Select(c => (c.Type, c.Size)));
        var cel = (CelChunk)forward.Frames[0].Chunks[1];
        // Pixel (3, 3) is the last one, bytes 60 to 63, so the cel must have been inflated to its
        // end.
        Assert.Equal(((CelChunk)seekable.Frames[0].Chunks[1]).CelData!.GetPixel(3, 3), cel.CelData!.GetPixel(3, 3));
    }
}
