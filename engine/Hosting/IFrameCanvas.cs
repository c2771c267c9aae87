namespace Quarn.Engine.Hosting;

/// <summary>An RGBA colour of four bytes.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

/// <summary>The small set of immediate drawing calls the host offers to a frame.</summary>
public interface IFrameCanvas
{
    int Width { get; }
    int Height { get; }
    void Clear(Rgba colour);
    void DrawText(string text, int x, int y, int size, Rgba colour);
}
