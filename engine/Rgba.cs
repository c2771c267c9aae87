using System.Numerics;

namespace Quarn.Engine;

/// <summary>An RGBA colour of four bytes.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>The colour as four floats in 0..1.</summary>
    public Vector4 ToVector() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>A colour from four floats in 0..1 (clamped, rounded).</summary>
    public static Rgba FromVector(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    /// <summary>Component-wise product, the way a tint combines with a vertex colour.</summary>
    public Rgba Multiply(Rgba other) =>
        new((byte)((R * other.R + 127) / 255), (byte)((G * other.G + 127) / 255),
            (byte)((B * other.B + 127) / 255), (byte)((A * other.A + 127) / 255));

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public Rgba WithAlphaFactor(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>Packed as 0xAABBGGRR, the byte order of RGBA32 pixels in memory.</summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
