using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Capture;
using Brindlecraft.Common.Capture.Gif;
using Quarn.Engine;

namespace Quarn.Bench.Capture;

/// <summary>
/// Encoding a full ring (150 frames of 500 x 250) as the export's worker does, beside compressing the same
/// pixels with the platform's deflate and a plain copy of them. Allocated bytes per operation stand for the
/// worker's memory: the frames themselves are made once in the setup.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GifBench
{
    public const int Count = 150;
    public const int Width = 500;
    public const int Height = 250;

    private RenderedFrame[] _frames = null!;

    [GlobalSetup]
    public void Setup() => _frames = MakeFrames(Count, Width, Height);

    internal static RenderedFrame[] MakeFrames(int count, int width, int height)
    {
        var frames = new RenderedFrame[count];
        for (int f = 0; f < count; f++)
        {
            var c = new Rgba[width * height];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // A scrolling backdrop with a few bands, like a world seen through a moving camera.
                    int u = x + (f * 3);
                    c[x + (width * y)] = new Rgba((byte)(u * 255 / (width + (count * 3))), (byte)(y * 255 / height), (byte)((u / 40 % 2 == 0) ? 60 : 180));
                }
            }
            frames[f] = new RenderedFrame(width, height, c);
        }
        return frames;
    }

    [Benchmark(Baseline = true)]
    public long DeflateSamePixels()
    {
        using var z = new ZLibStream(Stream.Null, CompressionLevel.Fastest);
        for (int i = 0; i < _frames.Length; i++)
        {
            z.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_frames[i].Colors.AsSpan()));
        }
        return _frames.Length;
    }

    [Benchmark]
    public long CopyPixels()
    {
        long sum = 0;
        var copy = new Rgba[Width * Height];
        for (int i = 0; i < _frames.Length; i++)
        {
            _frames[i].Colors.CopyTo(copy, 0);
            sum += copy[i].R;
        }
        return sum;
    }

    [Benchmark]
    public long EncodeGif()
    {
        var counter = new CountingStream();
        var gif = new GifEncoder(GifClipWriter.Repeat, GifClipWriter.Quality);
        gif.SetFrameRate(30);
        gif.Start(counter);
        gif.BuildPalette(_frames, _frames.Length);
        for (int i = 0; i < _frames.Length; i++)
        {
            gif.AddFrame(_frames[i]);
        }
        gif.Finish();
        return counter.Length;
    }

    private sealed class CountingStream : Stream
    {
        private long _length;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _length;

        public override long Position { get => _length; set => throw new NotSupportedException(); }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => _length += count;

        public override void Write(ReadOnlySpan<byte> buffer) => _length += buffer.Length;

        public override void WriteByte(byte value) => _length++;
    }
}

/// <summary>
/// The main thread's part of an export of 150 frames of 1000 x 500: reading every frame back into memory
/// (the plain path, over the 200 MB budget) against reading and quantising frame by frame. The read-back is a
/// copy here; allocated bytes per operation are what each path holds until the worker is done.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class GifReadBackBench
{
    private RenderedFrame[] _frames = null!;

    [GlobalSetup]
    public void Setup() => _frames = GifBench.MakeFrames(6, 1000, 500);

    [Benchmark(Baseline = true)]
    public Action ReadAllFrames() => Prepare(long.MaxValue);

    [Benchmark]
    public Action ReadFrameByFrame() => Prepare(0);

    private Action Prepare(long budget) =>
        GifClipWriter.Prepare(Path.Combine(Path.GetTempPath(), "unused.gif"), 150, 1000, 500, 30,
            (i, canvas) => _frames[i % _frames.Length].Colors.CopyTo(canvas), null, budget);
}
