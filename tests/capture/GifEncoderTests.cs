/*
 * Encodes small synthetic frames and checks the resulting GIF both byte by byte and through
 * GifReader. Encode shows the full order of calls: set the rate, start, build the palette, add the
 * frames, finish. Later tests cover how delays and loop counts are derived, how closely the
 * palette fits, and what happens on misuse or a failing stream. Frames store their rows bottom-up
 * while the file runs top-down, so the pixel tests have to flip y.
 */
using System.Text;
using Brindlecraft.Common.Capture.Gif;
using Brindlecraft.Common.Capture.Tests.Support;
using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Testing;

namespace Brindlecraft.Common.Capture.Tests;

public class GifEncoderTests
{
    private static readonly Rgba s_red = new(255, 0, 0), s_blue = new(0, 0, 255), s_green = new(0, 255, 0);

    private static byte[] Encode(RenderedFrame[] frames, int repeat = 0, float fps = 30, int quality = 20)
    {
        var gif = new GifEncoder(repeat, quality);
        gif.SetFrameRate(fps);
        using var ms = new MemoryStream();
        gif.Start(ms);
        gif.BuildPalette(frames, frames.Length);
        foreach (var f in frames)
        {
            gif.AddFrame(f);
        }
        gif.Finish();
        // The encoder closes only a file it opened itself from a path; here the caller still needs
        // the stream for ToArray.
        Assert.True(ms.CanWrite, "a stream handed in is left open");
        return ms.ToArray();
    }

    [Fact]
    public void Writes_the_exact_header_loop_block_control_and_descriptors()
    {
        var frames = new[] { Frames.Flat(4, 2, s_red), Frames.Flat(4, 2, s_blue), Frames.Flat(4, 2, s_red) };
        byte[] file = Encode(frames);

        Assert.Equal("GIF89a"u8.ToArray(), file[..6]);
        // Screen: 4 x 2, global table of 256 entries, background 0, aspect 0.
        Assert.Equal(new byte[] { 4, 0, 2, 0, 0xF7, 0, 0 }, file[6..13]);
        // The 6-byte signature and the 7-byte screen block make 13, followed by 256 entries of 3
        // bytes.
        int p = 13 + 768;
        // The last bytes are a data length of 3, a fixed 1, the 16-bit loop count of 0 for
        // endless, and the end marker.
        byte[] loop = [0x21, 0xFF, 11, .. Encoding.ASCII.GetBytes("NETSCAPE2.0"), 3, 1, 0, 0, 0];
        Assert.Equal(loop, file[p..(p + loop.Length)]);
        p += loop.Length;
        // The delay is the little-endian pair 3, 0, that is 100 / 30 rounded; the flags byte
        // before it is 0.
        Assert.Equal(new byte[] { 0x21, 0xF9, 4, 0, 3, 0, 0, 0 }, file[p..(p + 8)]);
        p += 8;
        // The left, top, width and height are 16-bit pairs, and the final 0 means no local table.
        Assert.Equal(new byte[] { 0x2C, 0, 0, 0, 0, 4, 0, 2, 0, 0 }, file[p..(p + 10)]);
        // The code size of 8 bits matches a palette of 256 entries.
        Assert.Equal(8, file[p + 10]);
        Assert.Equal(0x3B, file[^1]);

        var gif = GifReader.Read(file);
        Assert.Equal(3, gif.Images.Count);
        Assert.Equal(0, gif.Images[0].DescriptorFlags);
        // 0x87 marks a local table of 256 entries. Only the first image relies on the global
        // table; later ones repeat the same colours in their own.
        Assert.All(gif.Images.Skip(1), i => Assert.Equal(0x87, i.DescriptorFlags));
        Assert.All(gif.Images.Skip(1), i => Assert.Equal(gif.GlobalTable, i.Table));
        Assert.All(gif.Images, i => Assert.Equal((0, 0, 4, 2, 3, (byte)0), (i.Left, i.Top, i.Width, i.Height, i.Delay, i.ControlFlags)));
        Assert.Equal(0, gif.LoopCount);
        Assert.True(gif.HasTrailer);
    }

    /// <summary>
    /// A negative count leaves the loop block out, so the reader finds no count at all. Zero is
    /// written as it is, and 70000 is cut to 65535, the most a 16-bit field can hold.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(-7, null)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(300, 300)]
    [InlineData(70000, 65535)]
    public void Loop_block_follows_the_repeat_count(int repeat, int? expected)
    {
        var file = Encode([Frames.Flat(2, 2, s_green)], repeat);
        var gif = GifReader.Read(file);
        Assert.Equal(expected, gif.LoopCount);
        Assert.Equal(expected != null, file.AsSpan().IndexOf("NETSCAPE2.0"u8) >= 0);
    }

    /// <summary>
    /// The delay is 100 / fps, rounded half to even: 24 gives 4.17 and so 4, 15 gives 6.67 and so
    /// 7, and 200 gives 0.5 and so 0. A rate of 0.001 would need 100000 and is held at 65535. Rates
    /// of zero or less set nothing, which leaves the starting delay of 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 3)]
    [InlineData(40f, 2)] // 2.5 goes to the even neighbour
    [InlineData(8f, 12)] // 12.5 likewise
    [InlineData(24f, 4)]
    [InlineData(100f, 1)]
    [InlineData(200f, 0)]
    [InlineData(15f, 7)]
    [InlineData(0f, 0)]
    [InlineData(-10f, 0)]
    [InlineData(0.001f, 65535)]
    public void Frame_rate_sets_the_delay_in_hundredths(float fps, int delay)
    {
        var gif = new GifEncoder(0, 20);
        gif.SetFrameRate(fps);
        Assert.Equal(delay, gif.FrameDelay);
    }

    [Fact]
    public void A_rate_of_zero_keeps_the_earlier_delay()
    {
        var gif = new GifEncoder(0, 20);
        gif.SetFrameRate(20);
        gif.SetFrameRate(0);
        // This is the 100 / 20 = 5 of the first call.
        Assert.Equal(5, gif.FrameDelay);
    }

    [Fact]
    public void Decoded_pixels_are_the_nearest_palette_colours_of_the_frames()
    {
        var frames = Enumerable.Range(0, 13).Select(t => Frames.Scene(64, 40, t * 5)).ToArray();
        // Quality 1 trains on every sampled pixel; these frames are too small for a sparser sample to fit well.
        var gif = GifReader.Read(Encode(frames, quality: 1));
        Assert.Equal(13, gif.Images.Count);
        byte[] table = gif.GlobalTable;
        long sum = 0;
        for (int f = 0; f < frames.Length; f++)
        {
            var img = gif.Images[f];
            for (int y = 0; y < 40; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    // The file's row y is the frame's row 39 - y.
                    var want = frames[f].Colors[x + (64 * (39 - y))];
                    var (r, g, b) = img.Color(x, y);
                    int got = Math.Abs(r - want.R) + Math.Abs(g - want.G) + Math.Abs(b - want.B);
                    // Every pixel is compared with all 256 entries by the sum of its channel
                    // differences, so a merely good match fails. Comparing distances rather than
                    // indices lets equally near entries pass.
                    int best = int.MaxValue;
                    for (int e = 0; e < 256; e++)
                    {
                        best = Math.Min(best, Math.Abs(table[e * 3] - want.R) + Math.Abs(table[(e * 3) + 1] - want.G) + Math.Abs(table[(e * 3) + 2] - want.B));
                    }
                    Assert.True(got == best, $"frame {f} pixel ({x}, {y}): distance {got}, nearest entry {best}");
                    sum += got;
                }
            }
        }
        // The palette itself must be a good fit for a smooth scene.
        double mean = sum / (3.0 * 13 * 64 * 40);
        Assert.True(mean < 10, $"mean channel error {mean:F2}");
    }

    [Fact]
    public void Few_colours_come_back_almost_exactly_and_rows_run_top_down()
    {
        // Bottom row red, top row blue, green between: the file's first row must be blue.
        var frame = Frames.Make(8, 3, (_, y) => y == 0 ? s_red : y == 2 ? s_blue : s_green);
        // The same frame is encoded twice and the second image is read, which goes through a local
        // table.
        var img = GifReader.Read(Encode([frame, frame])).Images[1];
        AssertClose(s_blue, img.Color(3, 0));
        AssertClose(s_green, img.Color(3, 1));
        AssertClose(s_red, img.Color(3, 2));
    }

    private static void AssertClose(Rgba want, (byte R, byte G, byte B) got)
    {
        // The bounds are computed as int, so 255 + 6 = 261 and 0 - 6 do not wrap around as bytes
        // would.
        Assert.InRange(got.R, want.R - 6, want.R + 6);
        Assert.InRange(got.G, want.G - 6, want.G + 6);
        Assert.InRange(got.B, want.B - 6, want.B + 6);
    }

    [Fact]
    public void Palette_is_trained_on_every_sixth_frame_only()
    {
        // Frames 1 to 5 are a colour that no sampled frame has, so the palette never learns it.
        var frames = Enumerable.Range(0, 6).Select(i => Frames.Flat(40, 40, i == 0 ? s_red : s_green)).ToArray();
        // Of six frames only index 0 is sampled, so the palette knows red alone.
        var gif = GifReader.Read(Encode(frames));
        var (r, g, b) = gif.Images[3].Color(0, 0);
        // Being off in a single channel is enough, since the exact substitute colour is not fixed.
        Assert.True(g < 200 || r > 60 || b > 60, $"green {r},{g},{b} should not be in a palette trained on red alone");
        // With green in the sampled frame the same pixel comes out right, which shows that the
        // sampling caused the miss.
        frames[0] = Frames.Flat(40, 40, s_green);
        AssertClose(s_green, GifReader.Read(Encode(frames)).Images[3].Color(0, 0));
    }

    [Fact]
    public void Misuse_fails_with_the_fixed_messages()
    {
        // One encoder is taken through the states in order: not started, started, given a frame,
        // finished. Each assertion depends on the steps before it.
        var gif = new GifEncoder(0, 20);
        Assert.Equal("Call Start() before adding frames to the gif.",
            Assert.Throws<InvalidOperationException>(() => gif.AddFrame(Frames.Flat(2, 2, s_red))).Message);
        Assert.Equal("Can't finish a non-started gif.", Assert.Throws<InvalidOperationException>(gif.Finish).Message);
        Assert.Throws<ArgumentNullException>(() => gif.Start((Stream)null!));
        gif.Start(new MemoryStream());
        // A default frame counts as null. Only the start of the message is compared, because
        // ArgumentException can append a parameter name.
        Assert.StartsWith("Can't add a null frame to the gif.", Assert.Throws<ArgumentException>(() => gif.AddFrame(default)).Message);
        // 4 by 4 needs 16 colours and gets 3. This refused frame must not fix the clip's size, as
        // the 2 by 2 frame after it is accepted.
        Assert.Throws<ArgumentException>(() => gif.AddFrame(new RenderedFrame(4, 4, new Rgba[3])));
        gif.AddFrame(Frames.Flat(2, 2, s_red));
        // The first accepted frame sets the size for the clip.
        Assert.Throws<ArgumentException>(() => gif.AddFrame(Frames.Flat(3, 2, s_red)));
        gif.Finish();
        // Finishing ends the started state, so a second call fails like one on an encoder that was
        // never started.
        Assert.Throws<InvalidOperationException>(gif.Finish);
    }

    [Fact]
    public void Start_with_a_path_replaces_the_file_and_closes_it_at_finish()
    {
        string dir = Directory.CreateTempSubdirectory("gif-").FullName;
        try
        {
            string path = Path.Combine(dir, "clip.gif");
            File.WriteAllText(path, "old content that is longer than nothing");
            var gif = new GifEncoder(0, 20);
            Assert.True(gif.Start(path));
            // No palette was built beforehand, so adding a frame works without that step.
            gif.AddFrame(Frames.Flat(2, 2, s_red));
            gif.Finish();
            byte[] bytes = File.ReadAllBytes(path);
            Assert.Single(GifReader.Read(bytes).Images);
            using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                // Opening it exclusively proves the encoder let go of it.
            }

            var log = new RecordingLog();
            var failing = new GifEncoder(0, 20) { Log = log };
            // A path that cannot be opened gives false and a logged error instead of an exception,
            // so callers have to check the result.
            Assert.False(failing.Start(Path.Combine(dir, "missing", "clip.gif")));
            Assert.False(failing.HasStarted);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_io_error_while_finishing_is_not_swallowed()
    {
        var stream = new FailingStream();
        var gif = new GifEncoder(0, 20);
        gif.Start(stream);
        gif.AddFrame(Frames.Flat(2, 2, s_red));
        // Failing only from here on lets the header and the frame through, so the error must come
        // from Finish.
        stream.Fail = true;
        Assert.Throws<IOException>(gif.Finish);
        // Even a failed finish leaves the started state, so the encoder does not stay half open.
        Assert.False(gif.HasStarted);
    }

    /// <summary>
    /// Fails on demand in WriteByte and Flush only; block writes still reach the memory stream.
    /// </summary>
    private sealed class FailingStream : MemoryStream
    {
        public bool Fail;

        public override void WriteByte(byte value)
        {
            if (Fail)
            {
                throw new IOException("disk full");
            }
            base.WriteByte(value);
        }

        public override void Flush()
        {
            if (Fail)
            {
                throw new IOException("disk full");
            }
        }
    }
}
