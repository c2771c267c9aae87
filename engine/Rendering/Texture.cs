using System.Numerics;

namespace Quarn.Engine.Rendering;

/// <summary>
/// Pixels on the graphics device. Rows run bottom-up: row 0 is the bottom of the picture, as sprite rectangles
/// count it. GPU memory is real: destroy textures that are no longer needed.
/// </summary>
public sealed class Texture
{
    private FilterMode _filter;
    private WrapMode _wrap;

    internal Texture(Graphics owner, int id, int width, int height, TextureFormat format, string name)
    {
        Owner = owner;
        Id = id;
        Width = width;
        Height = height;
        Format = format;
        Name = name;
    }

    internal Graphics Owner { get; }

    internal int Id { get; private set; }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public TextureFormat Format { get; }

    /// <summary>Set for the colour texture of a render target, which is destroyed with the target.</summary>
    public RenderTarget? OwnerTarget { get; internal set; }

    public bool IsDestroyed => Id == 0;

    /// <summary>
    /// A UV where the texture is opaque white over a few texels, or null: a plain quad (no texture, no material)
    /// drawn next to this texture's quads samples it there and continues their run instead of starting its own.
    /// </summary>
    public Vector2? SolidTexel { get; set; }

    public int BytesPerPixel => Format == TextureFormat.Rgba32 ? 4 : 1;

    public FilterMode Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            ApplySampling();
        }
    }

    public WrapMode Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            ApplySampling();
        }
    }

    /// <summary>Replaces all pixels (rows bottom-up, <see cref="BytesPerPixel"/> bytes each).</summary>
    public void SetPixels(ReadOnlySpan<byte> pixels)
    {
        ThrowIfDestroyed();
        if (pixels.Length != Width * Height * BytesPerPixel)
        {
            throw new ArgumentException($"expected {Width * Height * BytesPerPixel} bytes, got {pixels.Length}", nameof(pixels));
        }
        Owner.Backend.UpdateTexture(Id, pixels);
    }

    /// <summary>
    /// Replaces the pixels of one rectangle (x and y from the bottom-left; rows bottom-up, tightly packed), for
    /// pictures that change in small parts, such as a map or what has been discovered of it.
    /// </summary>
    public void SetPixels(RectInt area, ReadOnlySpan<byte> pixels)
    {
        ThrowIfDestroyed();
        if (area.X < 0 || area.Y < 0 || area.Width <= 0 || area.Height <= 0 || area.XMax > Width || area.YMax > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(area), $"{area} is not inside the {Width}x{Height} texture");
        }
        if (pixels.Length != area.Width * area.Height * BytesPerPixel)
        {
            throw new ArgumentException($"expected {area.Width * area.Height * BytesPerPixel} bytes, got {pixels.Length}", nameof(pixels));
        }
        Owner.Backend.UpdateTextureRegion(Id, area, pixels);
    }

    /// <summary>
    /// Reads the pixels back from the device (rows bottom-up, <see cref="BytesPerPixel"/> bytes each). Slow: for
    /// load-time work, never per frame.
    /// </summary>
    public byte[] ReadPixels()
    {
        ThrowIfDestroyed();
        var pixels = new byte[Width * Height * BytesPerPixel];
        Owner.Backend.ReadTexture(Id, pixels);
        return pixels;
    }

    /// <summary>Records sampling that the device already applied (render targets get theirs at creation).</summary>
    internal void SamplingApplied(FilterMode filter, WrapMode wrap)
    {
        _filter = filter;
        _wrap = wrap;
    }

    internal void Replaced(int id, int width, int height)
    {
        Id = id;
        Width = width;
        Height = height;
    }

    public void Destroy()
    {
        if (Id == 0)
        {
            return;
        }
        if (OwnerTarget != null)
        {
            OwnerTarget.Destroy();
            return;
        }
        Owner.Backend.DestroyTexture(Id);
        Id = 0;
        Owner.TextureGone((long)Width * Height * BytesPerPixel);
    }

    internal void MarkDestroyed() => Id = 0;

    private void ApplySampling()
    {
        if (Id != 0)
        {
            Owner.Backend.SetSampling(Id, _filter, _wrap);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (Id == 0)
        {
            throw new ObjectDisposedException(Name, "the texture was destroyed");
        }
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}

/// <summary>An offscreen picture that cameras can draw into and that can be read back.</summary>
public sealed class RenderTarget
{
    internal RenderTarget(Graphics owner, int id, Texture texture)
    {
        Owner = owner;
        Id = id;
        Texture = texture;
        texture.OwnerTarget = this;
    }

    internal Graphics Owner { get; }

    internal int Id { get; private set; }

    public Texture Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsDestroyed => Id == 0;

    /// <summary>The pixels as RGBA32, rows bottom-up.</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[Width * Height * 4];
        ReadPixels(pixels);
        return pixels;
    }

    public void ReadPixels(Span<byte> rgba)
    {
        if (Id == 0)
        {
            throw new ObjectDisposedException(Texture.Name, "the render target was destroyed");
        }
        if (rgba.Length < Width * Height * 4)
        {
            throw new ArgumentException("the buffer is too small", nameof(rgba));
        }
        Owner.Backend.ReadPixels(Id, rgba);
    }

    /// <summary>The colour at a pixel (x from the left, y from the bottom).</summary>
    public Rgba ReadPixel(byte[] pixels, int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Rgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// Gives the target a new size. Its pixels are lost (it reads transparent until drawn again); its texture
    /// object stays the same, with the same filter and wrap, so materials that hold it need no change.
    /// </summary>
    public void Resize(int width, int height)
    {
        if (Id == 0)
        {
            throw new ObjectDisposedException(Texture.Name, "the render target was destroyed");
        }
        Graphics.CheckTargetSize(width, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Owner.Backend.DestroyRenderTarget(Id);
        Id = Owner.Backend.CreateRenderTarget(width, height, Texture.Filter, Texture.Wrap, out int texture);
        Owner.TargetResized((long)Width * Height * 4, (long)width * height * 4);
        Texture.Replaced(texture, width, height);
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodePng() => Imaging.Png.Encode(Width, Height, ReadPixels(), bottomUp: true);

    public void Destroy()
    {
        if (Id == 0)
        {
            return;
        }
        Owner.Backend.DestroyRenderTarget(Id);
        Id = 0;
        Texture.MarkDestroyed();
        Owner.TargetGone((long)Width * Height * 4);
    }
}
