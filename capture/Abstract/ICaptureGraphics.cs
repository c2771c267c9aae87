using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Brindlecraft.Common.Capture.Abstract;

/// <summary>A picture on the graphics card that the recorder keeps, shows or reads back.</summary>
public interface ICaptureTexture
{
    int Width { get; }

    int Height { get; }

    FilterMode Filter { get; }

    bool IsDestroyed { get; }
}

/// <summary>What the recorder needs of the graphics layer: frame textures, a scaled copy and read-back.</summary>
public interface ICaptureGraphics
{
    /// <summary>A render texture in the default colour format, without depth, clamped at the edges.</summary>
    ICaptureTexture CreateFrameTexture(int width, int height, FilterMode filter);

    void Destroy(ICaptureTexture texture);

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/>, scaled to its size, on the device.</summary>
    void CopyScaled(ICaptureTexture source, ICaptureTexture destination);

    /// <summary>Reads the texture's pixels, rows bottom-up, into <paramref name="pixels"/> (width × height long).</summary>
    void ReadPixels(ICaptureTexture texture, Span<Rgba> pixels);
}

/// <summary>The user-interface image element that a preview shows its frames in.</summary>
public interface ICaptureDisplay
{
    ICaptureTexture? Texture { get; set; }

    /// <summary>The element's size in user-interface units.</summary>
    System.Numerics.Vector2 Size { get; set; }
}
