using System.Runtime.InteropServices;
using Quarn.Client.Core.Extensions;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Sprites;

/// <summary>The mean opaque colour of a sprite's pixels and the share of its fully transparent ones.</summary>
public sealed class SpriteMetaData
{
    /// <summary>
    /// Summarises the sprite's rectangle in the pixels of its whole texture (rows bottom-up, index x + width × y).
    /// Cells of the rectangle outside the pixel array are skipped.
    /// </summary>
    public SpriteMetaData(Sprite sprite, ReadOnlySpan<Rgba> pixels)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var r = sprite.Rect;
        var rect = new RectInt(MathExtensions.Truncate(r.X), MathExtensions.Truncate(r.Y), MathExtensions.Truncate(r.Width), MathExtensions.Truncate(r.Height));
        (MeanColor, TransparentRatio) = Summarise(rect, sprite.Texture.Width, pixels);
    }

    /// <summary>
    /// As the other forms, with the pixels read back from the sprite's own texture. That read is slow: a caller
    /// cutting many sprites from one texture reads its pixels once and passes them instead.
    /// </summary>
    public SpriteMetaData(Sprite sprite)
        : this(sprite, ReadRgba(sprite))
    {
    }

    /// <summary>As the other form, with the texture's pixels as RGBA bytes.</summary>
    public SpriteMetaData(Sprite sprite, ReadOnlySpan<byte> rgba)
        : this(sprite, MemoryMarshal.Cast<byte, Rgba>(rgba))
    {
    }

    /// <summary>The integer mean of the opaque pixels' red, green and blue with alpha 255; (0, 0, 0, 0) without any.</summary>
    public Rgba MeanColor { get; }

    /// <summary>Transparent pixels ÷ all pixels; 1 when no pixel is opaque.</summary>
    public float TransparentRatio { get; }

    private static byte[] ReadRgba(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var texture = sprite.Texture;
        if (texture.Format != TextureFormat.Rgba32)
        {
            throw new ArgumentException("the sprite's texture '" + texture.Name + "' holds no colours (" + texture.Format + ")", nameof(sprite));
        }
        return texture.ReadPixels();
    }

    internal static (Rgba Mean, float Ratio) Summarise(RectInt rect, int textureWidth, ReadOnlySpan<Rgba> pixels)
    {
        int transparent = 0;
        int opaque = 0;
        uint r = 0;
        uint g = 0;
        uint b = 0;
        foreach (var cell in rect.GetPoints())
        {
            // A rectangle reaching past the texture reads no pixel there instead of another row's or nothing at all.
            if (cell.X < 0 || cell.Y < 0 || cell.X >= textureWidth)
            {
                continue;
            }
            long index = ((long)textureWidth * cell.Y) + cell.X;
            if (index >= pixels.Length)
            {
                continue;
            }
            var p = pixels[(int)index];
            if (p.A == 0)
            {
                transparent++;
            }
            else
            {
                opaque++;
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }
        if (opaque == 0)
        {
            return (Rgba.Clear, 1f);
        }
        var mean = new Rgba((byte)(r / (uint)opaque), (byte)(g / (uint)opaque), (byte)(b / (uint)opaque), 255);
        return (mean, transparent / (float)(transparent + opaque));
    }
}
