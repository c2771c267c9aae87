using Quarn.Engine;

namespace Brindlecraft.Common.Capture;

/// <summary>A frame read back from the graphics card: RGBA pixels, rows bottom to top, index x + width × y.</summary>
public readonly record struct RenderedFrame(int Width, int Height, Rgba[] Colors);
