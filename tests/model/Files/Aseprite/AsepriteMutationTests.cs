/*
 * Feeds the sprite reader thousands of randomly damaged copies of one valid sprite. Each copy must
 * either read, after which TouchPixels looks up the colour of its pixels, or fail with one of the
 * two exceptions the reader uses for bad input. Memory is measured for each copy, so a corrupt
 * size cannot cause a large allocation unnoticed.
 */
using Quarn.Model.Files;
using Quarn.Model.Files.Aseprite;
using Quarn.Model.Files.Aseprite.Chunks;
using static Quarn.Model.Tests.Files.Aseprite.SpriteWriter;

namespace Quarn.Model.Tests.Files.Aseprite;

public class AsepriteMutationTests
{
    private const int Mutants = 3000;

    /// <summary>
    /// 1,048,576 bytes for one mutant, covering the read, the pixel lookups and any exception
    /// thrown.
    /// </summary>
    private const long AllocationCap = 1 << 20;

    /// <summary>
    /// Packs many chunk kinds into a few bytes, so that a random change has a fair chance of
    /// reaching each parser.
    /// </summary>
    private static byte[] SmallSprite() => new SpriteWriter { Width = 4, Height = 4, PixelFormat = 32 }
        .Frame(
            ColorProfile(1, 0),
            Palette(0, (1, 2, 3, 255, "a"), (4, 5, 6, 255, null)),
            Layer("base"),
            UserData("note", (1, 1, 1, 1)),
            CompressedCel(4, 4, [.. Enumerable.Range(0, 64).Select(i => (byte)i)]),
            CelExtra(65536),
            Tags((0, 1, 0, "all")),
            Slice("s", 3),
            OldPalette(0, (9, 9, 9)),
            Chunk(0x2023, 1, 2))
        .Frame(RawCel(2, 2, new byte[16]), LinkedCel(0))
        .Build();

    [Fact]
    public void Every_mutant_reads_or_fails_with_the_readers_own_error()
    {
        byte[] original = SmallSprite();
        // The fixed seed makes a failing mutant number repeatable. All mutants draw from one
        // sequence, so a change to Mutate or to the sprite's length changes them.
        var random = new Random(1230);
        int read = 0;
        int refused = 0;

        for (int i = 0; i < Mutants; i++)
        {
            byte[] mutant = Mutate(original, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Any other exception type escapes the filter and fails the test.
            try
            {
                var file = new AsepriteFile(new MemoryStream(mutant, writable: false));
                TouchPixels(file);
                read++;
            }
            catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
            {
                refused++;
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < AllocationCap, $"mutant {i} allocated {allocated} bytes");
        }

        // Guards against an empty success, where the loop only ever saw one outcome.
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    /// <summary>Every pixel of every cel gives a colour through the file's palette.</summary>
    private static void TouchPixels(AsepriteFile file)
    {
        PaletteChunk palette = file.Frames.SelectMany(f => f.Chunks).OfType<PaletteChunk>().FirstOrDefault() ?? new PaletteChunk();
        foreach (CelChunk cel in file.Frames.SelectMany(f => f.Chunks).OfType<CelChunk>())
        {
            // Linked cels, among others, have no pixels.
            if (cel.CelData is { } data)
            {
                for (int y = 0; y < data.Height; y++)
                {
                    for (int x = 0; x < data.Width; x++)
                    {
                        data.GetPixel(x, y).GetColor(ref palette);
                    }
                }
            }
        }
    }

    private static byte[] Mutate(byte[] original, Random random)
    {
        // Works on a copy, so damage does not build up from one mutant to the next.
        byte[] bytes = [.. original];
        switch (random.Next(4))
        {
            case 0:
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                break;
            case 2:
                // The bound keeps all four bytes inside the array.
                int at = random.Next(bytes.Length - 4);
                uint value = random.Next(3) switch { 0 => uint.MaxValue, 1 => 0x7FFF, _ => (uint)random.Next(0, 5000) };
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), value);
                break;
            default:
                // Always shorter than the input, and possibly empty.
                bytes = bytes[..random.Next(bytes.Length)];
                break;
        }

        return bytes;
    }
}
