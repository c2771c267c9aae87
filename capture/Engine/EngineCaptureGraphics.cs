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
/// Capture frames as engine render targets. The scaled copy is a blit on the graphics device, so a capture
/// reads nothing back; only <see cref="ReadPixels"/> (an export) does.
/// </summary>
public sealed class EngineCaptureGraphics(Graphics graphics) : ICaptureGraphics
{
    public ICaptureTexture CreateFrameTexture(int width, int height, FilterMode filter)
    {
        var target = graphics.CreateRenderTarget(width, height, "capture frame");
        target.Texture.Wrap = WrapMode.Clamp;
        target.Texture.Filter = filter;
        return new EngineCaptureTexture(target);
    }

    public void Destroy(ICaptureTexture texture) => Unwrap(texture).Destroy();

    public void CopyScaled(ICaptureTexture source, ICaptureTexture destination) =>
        graphics.Blit(Unwrap(source).Texture, Unwrap(destination));

    public void ReadPixels(ICaptureTexture texture, Span<Rgba> pixels)
    {
        var t = Unwrap(texture);
        t.ReadPixels(MemoryMarshal.AsBytes(pixels));
    }

    private static RenderTarget Unwrap(ICaptureTexture texture) =>
        (texture as EngineCaptureTexture)?.Target ?? throw new ArgumentException("not a texture of the engine", nameof(texture));
}
