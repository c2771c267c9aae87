using Brindlecraft.Common.Capture.Abstract;

namespace Brindlecraft.Common.Capture;

/// <summary>One captured frame: a render texture of the given size, kept on the graphics card.</summary>
public readonly record struct CaptureFrame(int Width, int Height, ICaptureTexture Texture);
