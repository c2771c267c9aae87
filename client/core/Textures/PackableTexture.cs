using Quarn.Engine;

namespace Quarn.Client.Core.Textures;

/// <summary>One image to pack: its pixels, and once placed, where its own pixels lie on its page.</summary>
public sealed class PackableTexture : IPackable
{
    public PackableTexture(string name, int width, int height, Rgba[] colors)
    {
        Name = name;
        Width = width;
        Height = height;
        Colors = colors;
    }

    /// <summary>Where the image's own pixels lie on its page; no value until placed.</summary>
    public RectInt? PackedRect { get; set; }

    public string Name { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Width × Height pixels, the pixel at (x, y) at x + y × Width.</summary>
    public Rgba[] Colors { get; set; }

    /// <summary>Empty pixels kept free on every side; set by the texture packer before packing.</summary>
    public int Padding { get; set; }

    /// <summary>Set when the image can never be placed (larger than a page, or its pixels do not match its size).</summary>
    public bool Refused { get; internal set; }

    public RectInt GetRect() =>
        Width == 0 && Height == 0 ? default : new RectInt(0, 0, Width + (2 * Padding), Height + (2 * Padding));

    public void SetRect(RectInt? rect)
    {
        if (rect is not { } r)
        {
            PackedRect = null;
            return;
        }
        if (Width == 0 && Height == 0)
        {
            // An empty image takes no space: padding must not turn it into a negative rectangle.
            PackedRect = new RectInt(r.X, r.Y, 0, 0);
            return;
        }
        PackedRect = new RectInt(r.X + Padding, r.Y + Padding, r.Width - (2 * Padding), r.Height - (2 * Padding));
    }

    public override string ToString() => Name;
}
