namespace Quarn.Engine.Rendering;

/// <summary>What lives on the graphics device at one moment: plain textures, render targets (with their colour textures), shaders, and the bytes of the first two.</summary>
public readonly record struct DeviceResources(int Textures, int RenderTargets, int Shaders, long TextureBytes);

// Counts of what was made on the device and not yet destroyed: a picture made per visit and never let go shows here.
public sealed partial class Graphics
{
    private int _liveTextures;
    private int _liveTargets;
    private int _liveShaders;
    private long _liveTextureBytes;

    /// <summary>What this device holds now. Read it on the main thread.</summary>
    public DeviceResources LiveResources => new(_liveTextures, _liveTargets, _liveShaders, _liveTextureBytes);

    internal void TextureMade(long bytes)
    {
        _liveTextures++;
        _liveTextureBytes += bytes;
    }

    internal void TextureGone(long bytes)
    {
        _liveTextures--;
        _liveTextureBytes -= bytes;
    }

    internal void TargetMade(long bytes)
    {
        _liveTargets++;
        _liveTextureBytes += bytes;
    }

    internal void TargetResized(long oldBytes, long newBytes) => _liveTextureBytes += newBytes - oldBytes;

    internal void TargetGone(long bytes)
    {
        _liveTargets--;
        _liveTextureBytes -= bytes;
    }

    internal void ShaderMade() => _liveShaders++;

    internal void ShaderGone() => _liveShaders--;
}
