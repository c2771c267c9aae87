/*
 * Packs generated index data with LzwEncoder and unpacks it with GifReader.DecodeLzw to see that
 * the same bytes come back. The input table pairs a kind of data with a length, and Make turns
 * that pair into bytes. Further tests compare a reused encoder with new ones, and expect an
 * exception for an index that does not fit the code size.
 */
using Brindlecraft.Common.Capture.Gif;
using Brindlecraft.Common.Capture.Tests.Support;

namespace Brindlecraft.Common.Capture.Tests;

public class LzwEncoderTests
{
    public static TheoryData<string, int> Inputs => new()
    {
        { "empty", 0 },
        { "one", 1 },
        { "two", 2 },
        { "zeros", 1 },
        { "zeros", 300 },
        { "zeros", 1_000_000 },
        { "ramp", 256 },
        { "ramp", 70_000 },
        { "noise", 511 },
        { "noise", 5_000 },
        { "noise", 200_000 },
        { "few", 123_457 },
    };

    private static byte[] Make(string kind, int n)
    {
        // Seeding with the length makes each noisy input repeatable, so a failing row fails again
        // with the same bytes.
        var rng = new Random(n);
        var data = new byte[n];
        for (int i = 0; i < n; i++)
        {
            data[i] = kind switch
            {
                "zeros" => 0,
                "ramp" => (byte)i,
                "noise" => (byte)rng.Next(256),
                "few" => (byte)rng.Next(3),
                _ => (byte)(i * 7),
            };
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Round_trips_through_an_independent_decoder(string kind, int n)
    {
        byte[] data = Make(kind, n);
        var ms = new MemoryStream();
        var lzw = new LzwEncoder();
        lzw.Encode(ms, data);
        byte[] bytes = ms.ToArray();
        // The stream opens with the minimum code size, and 8 bits make any byte value a valid
        // index.
        Assert.Equal(8, bytes[0]);

        // Sub-blocks of 1 to 255 bytes, then the zero terminator as the very last byte.
        int p = 1;
        var payload = new List<byte>();
        while (bytes[p] != 0)
        {
            payload.AddRange(bytes.AsSpan(p + 1, bytes[p]).ToArray());
            p += bytes[p] + 1;
        }
        Assert.Equal(bytes.Length - 1, p);
        Assert.Equal(data, GifReader.DecodeLzw([.. payload], 8, n));
    }

    [Fact]
    public void One_encoder_serves_many_frames()
    {
        var lzw = new LzwEncoder();
        // The noisy data runs first, so table state left over from it would show up in the later
        // frames' bytes.
        foreach (var (kind, n) in new[] { ("noise", 9_000), ("zeros", 10), ("few", 4_000) })
        {
            byte[] data = Make(kind, n);
            var ms = new MemoryStream();
            lzw.Encode(ms, data);
            var fresh = new MemoryStream();
            new LzwEncoder().Encode(fresh, data);
            Assert.Equal(fresh.ToArray(), ms.ToArray());
        }
    }

    [Fact]
    public void Indices_beyond_the_code_size_are_refused()
    {
        // Three bits hold indices 0 to 7, so 1 and 2 fit and 9 does not.
        Assert.Throws<ArgumentException>(() => new LzwEncoder().Encode(new MemoryStream(), [1, 2, 9], minCodeSize: 3));
    }
}
