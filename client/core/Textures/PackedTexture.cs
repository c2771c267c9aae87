using Quarn.Engine;

namespace Quarn.Client.Core.Textures;

/// <summary>One packed page: its pixels and the images on it, in placement order.</summary>
public sealed class PackedTexture
{
    public PackedTexture(int width, int height)
    {
        Width = width;
        Height = height;
        Colors = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × Height pixels, indexed like an image's; transparent black where nothing was copied.</summary>
    public Rgba[] Colors { get; }

    public List<PackableTexture> PackedTextures { get; } = [];
}
