/*
 * Defines one pixel struct per colour depth, each able to turn itself into RGBA with the help of a
 * palette. CelData copies file bytes straight over arrays of these structs, so their size and
 * field order are part of the file format.
 */
using System.Runtime.InteropServices;
using Quarn.Model.Files.Aseprite.Interface;

namespace Quarn.Model.Files.Aseprite.Pixels;

/// <summary>A colour with 8 bits per channel; the byte layout is R, G, B, A as in the file.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct PixelRGBA : IPixel, IReadable
{
    /// <summary>
    /// Reordering these fields would swap channels in pixels read from cels.
    /// </summary>
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public PixelRGBA(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public readonly bool IsBlack => R == 0 && G == 0 && B == 0 && A == 255;

    /// <summary>All four channels 0; a pixel with A = 0 and some colour is not transparent by this test.</summary>
    public readonly bool IsTransparent => R == 0 && G == 0 && B == 0 && A == 0;

    /// <summary>0xAARRGGBB.</summary>
    public readonly uint Packed => ((uint)A << 24) | ((uint)R << 16) | ((uint)G << 8) | B;

    /// <summary>
    /// The colour is already complete, so the palette is not consulted.
    /// </summary>
    public readonly PixelRGBA GetColor<TPalette>(ref TPalette palette) where TPalette : IPalette => this;

    public void ReadData(Reader reader) => this = reader.PixelRGBA();

    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}

/// <summary>
/// Two bytes per pixel, grey value first, then alpha.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct PixelGrayscale : IPixel, IReadable
{
    public byte Value;
    public byte Alpha;

    public PixelGrayscale(byte value, byte alpha)
    {
        Value = value;
        Alpha = alpha;
    }

    /// <summary>
    /// The grey value fills all three channels: value 100 with alpha 128 gives (100, 100, 100,
    /// 128).
    /// </summary>
    public readonly PixelRGBA GetColor<TPalette>(ref TPalette palette) where TPalette : IPalette => new(Value, Value, Value, Alpha);

    public void ReadData(Reader reader) => this = reader.PixelGrayscale();
}

[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct PixelIndexed : IPixel, IReadable
{
    public byte Index;

    public PixelIndexed(byte index)
    {
        Index = index;
    }

    /// <summary>
    /// The result depends on the palette passed in; PaletteChunk gives the all-0 pixel for the
    /// transparent index or one it does not hold.
    /// </summary>
    public readonly PixelRGBA GetColor<TPalette>(ref TPalette palette) where TPalette : IPalette => palette.GetColor(Index);

    public void ReadData(Reader reader) => this = reader.PixelIndexed();
}
