using System.Buffers.Binary;
using Microsoft.Extensions.Logging;
using Quarn.Engine;
using Quarn.Engine.Platform;

namespace Brindlecraft.Common.Capture.Gif;

/// <summary>
/// Writes an animated GIF89a: one palette trained on a sample of the frames serves as the global colour table
/// and again as each later frame's local table; frames are full-size, without transparency or disposal.
/// Used once per file.
/// </summary>
public sealed class GifEncoder
{
    private const int PaletteBytes = 768;

    private int _width;
    private int _height;
    private readonly int _repeat = -1;
    private int _frameDelay;
    private bool _hasStarted;
    private Stream? _fileStream;
    private RenderedFrame _currentFrame;
    private byte[]? _pixels;
    private byte[]? _indexedPixels;
    private int _colorDepth;
    private byte[]? _colorTab;
    private readonly bool[] _usedEntry = new bool[256];
    private int _paletteSize = 7;
    private readonly int _disposalCode = -1;
    private bool _shouldCloseStream;
    private bool _isFirstFrame = true;
    private bool _isSizeSet;
    private readonly int _sampleInterval;
    private readonly int _framesPerColorSample = 6;
    private NeuQuantizer? _quantizer;
    private readonly LzwEncoder _lzw = new();

    /// <param name="repeat">Loop count: 0 loops forever, a negative value writes no loop block.</param>
    /// <param name="quality">The quantiser's sample factor, clamped to 1..100; 1 looks at every sampled pixel.</param>
    public GifEncoder(int repeat, int quality)
    {
        if (repeat >= 0)
        {
            _repeat = repeat;
        }
        _sampleInterval = Math.Clamp(quality, 1, 100);
    }

    /// <summary>Where a file that cannot be created is reported.</summary>
    public ILogger? Log { get; set; }

    /// <summary>Delay between frames in hundredths of a second.</summary>
    public int FrameDelay => _frameDelay;

    public bool HasStarted => _hasStarted;

    /// <summary>Frames whose pixels train the palette: the first and every this-many-th after it.</summary>
    public int FramesPerColorSample => _framesPerColorSample;

    /// <summary>Sets the delay from a playback rate; a rate of 0 or less leaves it as it is.</summary>
    public void SetFrameRate(float fps)
    {
        if (fps > 0f)
        {
            // The file keeps 16 bits of delay; a rate below 1/655 s would otherwise wrap.
            _frameDelay = (int)Math.Min(65535f, MathF.Round(100f / fps));
        }
    }

    /// <summary>
    /// Replaces any file at <paramref name="path"/> and starts writing to it. An I/O error is logged and leaves
    /// the encoder not started; the result says which.
    /// </summary>
    public bool Start(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileStream? file = null;
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
            file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
            Start(file);
            _shouldCloseStream = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            _hasStarted = false;
            Log?.Error("Gif file could not be created: " + e.Message);
            return false;
        }
    }

    /// <summary>Writes the signature to a stream that <see cref="Finish"/> leaves open.</summary>
    public void Start(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _shouldCloseStream = false;
        _fileStream = stream;
        stream.Write("GIF89a"u8);
        _hasStarted = true;
    }

    /// <summary>Trains the palette on frames 0, 6, 12, … of the first <paramref name="count"/> frames.</summary>
    public void BuildPalette(RenderedFrame[] frames, int count)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, frames.Length);
        long total = 0;
        for (int i = 0; i < count; i += _framesPerColorSample)
        {
            CheckPixels(frames[i]);
            total += (long)frames[i].Width * frames[i].Height * 3;
        }
        if (total > Array.MaxLength)
        {
            throw new ArgumentException("the sampled frames hold too many pixels for one palette");
        }
        var samples = new byte[total];
        int offset = 0;
        for (int i = 0; i < count; i += _framesPerColorSample)
        {
            offset += WriteRgbTopDown(frames[i], samples.AsSpan(offset));
        }
        BuildPalette(samples, offset);
    }

    /// <summary>Trains the palette on RGB triples gathered elsewhere (the first <paramref name="length"/> bytes).</summary>
    internal void BuildPalette(byte[] rgb, int length)
    {
        _quantizer = new NeuQuantizer(rgb, length, _sampleInterval);
        _colorTab = _quantizer.Process();
    }

    /// <summary>The palette as 768 bytes of RGB, once built.</summary>
    internal ReadOnlySpan<byte> Palette => _colorTab;

    /// <summary>Quantises and writes one frame; the first frame fixes the size of the image.</summary>
    public void AddFrame(RenderedFrame frame)
    {
        if (frame.Colors is null)
        {
            throw new ArgumentException("Can't add a null frame to the gif.", nameof(frame));
        }
        if (!_hasStarted)
        {
            throw new InvalidOperationException("Call Start() before adding frames to the gif.");
        }
        CheckPixels(frame);
        if (_quantizer == null)
        {
            BuildPalette([frame], 1);
        }
        FixSize(frame.Width, frame.Height);
        _currentFrame = frame;
        int n = frame.Width * frame.Height;
        if (_pixels == null || _pixels.Length != n * 3)
        {
            _pixels = new byte[n * 3];
            _indexedPixels = new byte[n];
        }
        WriteRgbTopDown(frame, _pixels);
        MapPixels(_quantizer!, _pixels, _indexedPixels, _usedEntry);
        _colorDepth = 8;
        _paletteSize = 7;
        WriteFrame(_indexedPixels!);
        _currentFrame = default;
    }

    /// <summary>Writes a frame whose pixels were already mapped to palette indices (rows top-down).</summary>
    internal void AddIndexedFrame(int width, int height, ReadOnlySpan<byte> indices)
    {
        if (!_hasStarted)
        {
            throw new InvalidOperationException("Call Start() before adding frames to the gif.");
        }
        if (_colorTab == null)
        {
            throw new InvalidOperationException("the palette has not been built");
        }
        if (width <= 0 || height <= 0 || indices.Length != width * height)
        {
            throw new ArgumentException("the indices do not match the frame size", nameof(indices));
        }
        FixSize(width, height);
        foreach (byte b in indices)
        {
            _usedEntry[b] = true;
        }
        _colorDepth = 8;
        _paletteSize = 7;
        WriteFrame(indices);
    }

    /// <summary>Maps pixels to palette indices with the trained palette (safe on several threads at once).</summary>
    internal void MapPixels(ReadOnlySpan<byte> rgb, Span<byte> indices)
    {
        if (_quantizer == null)
        {
            throw new InvalidOperationException("the palette has not been built");
        }
        MapPixels(_quantizer, rgb, indices, null);
    }

    /// <summary>Writes the trailer and closes the file the encoder opened. An I/O error is thrown after the file is closed.</summary>
    public void Finish()
    {
        if (!_hasStarted)
        {
            throw new InvalidOperationException("Can't finish a non-started gif.");
        }
        _hasStarted = false;
        var stream = _fileStream!;
        try
        {
            stream.WriteByte(0x3B);
            stream.Flush();
        }
        finally
        {
            if (_shouldCloseStream)
            {
                // Disposing flushes again; a failure there is as much a lost file as one above.
                stream.Dispose();
            }
            _fileStream = null;
            _pixels = null;
            _indexedPixels = null;
            _currentFrame = default;
            _isFirstFrame = true;
            _isSizeSet = false;
        }
    }

    /// <summary>Drops a file that failed part-way: closes what the encoder opened, without a trailer.</summary>
    internal void Abort()
    {
        if (_shouldCloseStream)
        {
            _fileStream?.Dispose();
        }
        _fileStream = null;
        _hasStarted = false;
        _pixels = null;
        _indexedPixels = null;
    }

    /// <summary>Writes a frame's pixels as RGB triples, top row first; returns the bytes written.</summary>
    internal static int WriteRgbTopDown(RenderedFrame frame, Span<byte> rgb)
    {
        int w = frame.Width, h = frame.Height;
        var colors = frame.Colors;
        int k = 0;
        for (int y = h - 1; y >= 0; y--)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                Rgba c = colors[row + x];
                rgb[k] = c.R;
                rgb[k + 1] = c.G;
                rgb[k + 2] = c.B;
                k += 3;
            }
        }
        return k;
    }

    private static void MapPixels(NeuQuantizer q, ReadOnlySpan<byte> rgb, Span<byte> indices, bool[]? used) =>
        q.MapAll(rgb, indices, used);

    private static void CheckPixels(RenderedFrame frame)
    {
        if (frame.Colors is null)
        {
            throw new ArgumentException("Can't add a null frame to the gif.", nameof(frame));
        }
        if (frame.Width <= 0 || frame.Height <= 0 || frame.Width > 65535 || frame.Height > 65535
            || frame.Colors.Length < (long)frame.Width * frame.Height)
        {
            throw new ArgumentException($"a frame of {frame.Width}x{frame.Height} with {frame.Colors.Length} pixels cannot be written");
        }
    }

    private void FixSize(int width, int height)
    {
        if (!_isSizeSet)
        {
            _width = width;
            _height = height;
            _isSizeSet = true;
        }
        else if (width != _width || height != _height)
        {
            throw new ArgumentException($"a {width}x{height} frame does not fit a {_width}x{_height} gif");
        }
    }

    private void WriteFrame(ReadOnlySpan<byte> indices)
    {
        var s = _fileStream!;
        if (_isFirstFrame)
        {
            WriteScreenDescriptor(s);
            WritePalette(s);
            if (_repeat >= 0)
            {
                WriteLoopBlock(s);
            }
        }
        WriteGraphicControl(s);
        WriteImageDescriptor(s);
        if (!_isFirstFrame)
        {
            WritePalette(s);
        }
        _lzw.Encode(s, indices, Math.Max(2, _colorDepth));
        _isFirstFrame = false;
    }

    private void WriteScreenDescriptor(Stream s)
    {
        Span<byte> b = stackalloc byte[7];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)_width);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], (ushort)_height);
        // Global colour table, 8 bits of colour resolution, unsorted, 2^(size+1) entries.
        b[4] = (byte)(0x80 | 0x70 | _paletteSize);
        b[5] = 0;
        b[6] = 0;
        s.Write(b);
    }

    private void WriteLoopBlock(Stream s)
    {
        s.Write([0x21, 0xFF, 11]);
        s.Write("NETSCAPE2.0"u8);
        Span<byte> b = [3, 1, 0, 0, 0];
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], (ushort)Math.Min(_repeat, 65535));
        s.Write(b);
    }

    private void WriteGraphicControl(Stream s)
    {
        int disposal = _disposalCode >= 0 ? _disposalCode & 7 : 0;
        Span<byte> b = [0x21, 0xF9, 4, (byte)(disposal << 2), 0, 0, 0, 0];
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)_frameDelay);
        s.Write(b);
    }

    private void WriteImageDescriptor(Stream s)
    {
        Span<byte> b = stackalloc byte[10];
        b[0] = 0x2C;
        BinaryPrimitives.WriteUInt16LittleEndian(b[1..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[3..], 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[5..], (ushort)_width);
        BinaryPrimitives.WriteUInt16LittleEndian(b[7..], (ushort)_height);
        // Later frames carry the palette again as a local table of the same size.
        b[9] = _isFirstFrame ? (byte)0 : (byte)(0x80 | _paletteSize);
        s.Write(b);
    }

    private void WritePalette(Stream s)
    {
        Span<byte> table = stackalloc byte[PaletteBytes];
        table.Clear();
        _colorTab.AsSpan(0, Math.Min(_colorTab!.Length, PaletteBytes)).CopyTo(table);
        s.Write(table);
    }
}
