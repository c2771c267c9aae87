using System.Runtime.InteropServices;
using Brindlecraft.Common.Capture.Abstract;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Brindlecraft.Common.Capture.Engine;

/// <summary>A render target of the engine seen as a capture texture.</summary>
public sealed class EngineCaptureTexture(RenderTarget target) : ICaptureTexture
{
    public RenderTarget Target { get; } = target;

    public int Width => Target.Width;

    public int Height => Target.Height;

    public FilterMode Filter => Target.Texture.Filter;

    public bool IsDestroyed => Target.IsDestroyed;
}

/// <summary>
/// Capture frames as engine render targets. The engine has no draw from one target into another yet, so the
/// scaled copy reads the source back and uploads the resampled pixels; once it has one, that goes here.
/// </summary>
public sealed class EngineCaptureGraphics(Graphics graphics) : ICaptureGraphics
{
    private Rgba[] _source = [];
    private Rgba[] _scaled = [];

    public ICaptureTexture CreateFrameTexture(int width, int height, FilterMode filter)
    {
        var target = graphics.CreateRenderTarget(width, height, "capture frame");
        target.Texture.Wrap = WrapMode.Clamp;
        target.Texture.Filter = filter;
        return new EngineCaptureTexture(target);
    }

    public void Destroy(ICaptureTexture texture) => Unwrap(texture).Destroy();

    public void CopyScaled(ICaptureTexture source, ICaptureTexture destination)
    {
        var src = Unwrap(source);
        var dst = Unwrap(destination);
        int sw = src.Width, sh = src.Height, dw = dst.Width, dh = dst.Height;
        if (_source.Length < sw * sh)
        {
            _source = new Rgba[sw * sh];
        }
        var from = _source.AsSpan(0, sw * sh);
        src.ReadPixels(MemoryMarshal.AsBytes(from));
        if (sw == dw && sh == dh)
        {
            dst.Texture.SetPixels(MemoryMarshal.AsBytes(from));
            return;
        }
        if (_scaled.Length < dw * dh)
        {
            _scaled = new Rgba[dw * dh];
        }
        var to = _scaled.AsSpan(0, dw * dh);
        Resample.Scale(from, sw, sh, to, dw, dh, destination.Filter);
        dst.Texture.SetPixels(MemoryMarshal.AsBytes(to));
    }

    public void ReadPixels(ICaptureTexture texture, Span<Rgba> pixels)
    {
        var t = Unwrap(texture);
        t.ReadPixels(MemoryMarshal.AsBytes(pixels));
    }

    private static RenderTarget Unwrap(ICaptureTexture texture) =>
        (texture as EngineCaptureTexture)?.Target ?? throw new ArgumentException("not a texture of the engine", nameof(texture));
}
