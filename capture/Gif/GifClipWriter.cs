using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Brindlecraft.Common.Capture.Gif;

/// <summary>
/// Turns a ring of frames into a looping GIF. Frames are read on the calling thread (the graphics thread);
/// the file is written by a worker. When keeping every frame as RGBA would take more than
/// the memory budget, the frames are read one at a time and mapped to palette indices at once, which
/// keeps a byte per pixel instead of four and writes the same file.
/// </summary>
internal static class GifClipWriter
{
    public const int Repeat = 0;
    public const int Quality = 20;

    /// <summary>Bytes that read-back frames may hold before the frame-by-frame path is taken.</summary>
    public const long DefaultMemoryBudget = 200L * 1024 * 1024;

    /// <summary>Fills a W × H canvas (rows bottom-up) with frame <c>index</c>.</summary>
    public delegate void FrameReader(int index, Span<Rgba> canvas);

    /// <summary>Peak bytes of the plain path: every frame as RGBA plus the palette's sample.</summary>
    public static long PlainPeakBytes(int count, int width, int height)
    {
        long pixels = (long)width * height;
        long sampled = (count + 5) / 6;
        return (count * pixels * 4) + (sampled * pixels * 3) + (pixels * 4);
    }

    /// <summary>
    /// Reads the frames now and returns the work that writes the file, to be run on a worker. Errors of either
    /// part are thrown, never logged and dropped.
    /// </summary>
    public static Action Prepare(string path, int count, int width, int height, int playbackFrameRate, FrameReader read, ILogger? log,
        long memoryBudget = DefaultMemoryBudget)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var encoder = new GifEncoder(Repeat, Quality) { Log = log };
        encoder.SetFrameRate(playbackFrameRate);
        return PlainPeakBytes(count, width, height) <= memoryBudget
            ? PreparePlain(encoder, path, count, width, height, read, log)
            : PrepareFrameByFrame(encoder, path, count, width, height, read, log);
    }

    private static Action PreparePlain(GifEncoder encoder, string path, int count, int width, int height, FrameReader read, ILogger? log)
    {
        var frames = new RenderedFrame[count];
        for (int i = 0; i < count; i++)
        {
            var colors = new Rgba[width * height];
            read(i, colors);
            frames[i] = new RenderedFrame(width, height, colors);
        }
        return () => Write(encoder, path, log, () =>
        {
            encoder.BuildPalette(frames, count);
            for (int i = 0; i < count; i++)
            {
                encoder.AddFrame(frames[i]);
            }
        });
    }

    private static Action PrepareFrameByFrame(GifEncoder encoder, string path, int count, int width, int height, FrameReader read, ILogger? log)
    {
        int pixels = width * height;
        int step = encoder.FramesPerColorSample;
        var canvas = new Rgba[pixels];
        var frame = new RenderedFrame(width, height, canvas);

        // The palette learns from the same frames, in the same order, as on the plain path.
        int sampled = (count + step - 1) / step;
        var samples = new byte[(long)sampled * pixels * 3];
        int offset = 0;
        for (int i = 0; i < count; i += step)
        {
            read(i, canvas);
            offset += GifEncoder.WriteRgbTopDown(frame, samples.AsSpan(offset));
        }
        encoder.BuildPalette(samples, offset);
        samples = null;

        var rgb = new byte[pixels * 3];
        var indexed = new byte[count][];
        for (int i = 0; i < count; i++)
        {
            read(i, canvas);
            GifEncoder.WriteRgbTopDown(frame, rgb);
            var indices = new byte[pixels];
            MapInParallel(encoder, rgb, indices, width, height);
            indexed[i] = indices;
        }
        return () => Write(encoder, path, log, () =>
        {
            for (int i = 0; i < count; i++)
            {
                encoder.AddIndexedFrame(width, height, indexed[i]);
                indexed[i] = null!;
            }
        });
    }

    // The lookup only reads the trained palette, so bands of rows can be mapped side by side.
    private static void MapInParallel(GifEncoder encoder, byte[] rgb, byte[] indices, int width, int height)
    {
        int bands = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, height / 8));
        int rowsPerBand = (height + bands - 1) / bands;
        Parallel.For(0, bands, band =>
        {
            int y0 = band * rowsPerBand;
            int y1 = Math.Min(height, y0 + rowsPerBand);
            if (y0 < y1)
            {
                int p0 = y0 * width, p1 = y1 * width;
                encoder.MapPixels(rgb.AsSpan(p0 * 3, (p1 - p0) * 3), indices.AsSpan(p0, p1 - p0));
            }
        });
    }

    private static void Write(GifEncoder encoder, string path, ILogger? log, Action addFrames)
    {
        var watch = Stopwatch.StartNew();
        if (!encoder.Start(path))
        {
            throw new IOException("the clip file could not be created: " + path);
        }
        try
        {
            addFrames();
            encoder.Finish();
        }
        catch
        {
            // A file that could not be finished is no clip: leave nothing half-written behind.
            encoder.Abort();
            TryDelete(path);
            throw;
        }
        log?.Info("Gif export finished in " + watch.ElapsedMilliseconds + " ms");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
