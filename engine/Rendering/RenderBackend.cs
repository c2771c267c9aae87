using System.Numerics;

namespace Quarn.Engine.Rendering;

public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, read by shaders as the red channel.</summary>
    R8,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>How a draw combines with what the target holds.</summary>
public enum BlendMode
{
    /// <summary>Mixed by the drawn colour's alpha: what sprites and user interfaces use.</summary>
    Alpha,

    /// <summary>The drawn colour, alpha included, replaces the target's: what a copy needs.</summary>
    Replace,
}

/// <summary>A vertex as the backend draws it: position in target pixels from the bottom-left, UV, colour.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Rgba Color;

    public Vertex(Vector2 position, Vector2 uv, Rgba color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

public enum UniformKind
{
    Float,
    Vector,
    Texture,
}

/// <summary>A shader property value: a float, a 4-vector (colours too) or a texture.</summary>
public readonly record struct UniformValue(UniformKind Kind, Vector4 Value, Texture? Texture)
{
    public static UniformValue Of(float f) => new(UniformKind.Float, new Vector4(f, 0, 0, 0), null);

    public static UniformValue Of(Vector4 v) => new(UniformKind.Vector, v, null);

    public static UniformValue Of(Rgba c) => new(UniformKind.Vector, c.ToVector(), null);

    public static UniformValue Of(Texture t) => new(UniformKind.Texture, default, t);
}

/// <summary>Glyph images produced by a font rasteriser, one byte of coverage per pixel, rows top-down.</summary>
public sealed class GlyphBitmap
{
    public int Codepoint;
    public int Width;
    public int Height;

    /// <summary>Left edge relative to the pen, in pixels.</summary>
    public float OffsetX;

    /// <summary>Top edge above the baseline, in pixels.</summary>
    public float Top;

    public float Advance;
    public byte[] Coverage = [];
}

/// <summary>
/// The one drawing interface. Texture and shader ids are positive; texture 0 is a plain white pixel and
/// shader 0 the built-in one. Positions are target pixels with the origin at the bottom-left, pixel rows of
/// textures and read-backs run bottom-up.
/// </summary>
public interface IRenderBackend : IDisposable
{
    int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels);

    void UpdateTexture(int texture, ReadOnlySpan<byte> pixels);

    void SetSampling(int texture, FilterMode filter, WrapMode wrap);

    void DestroyTexture(int texture);

    /// <summary>Creates an offscreen target; its colour texture id is returned too.</summary>
    int CreateRenderTarget(int width, int height, out int texture);

    void DestroyRenderTarget(int target);

    /// <summary>Copies an offscreen target's pixels (RGBA32, rows bottom-up) into <paramref name="rgba"/>.</summary>
    void ReadPixels(int target, Span<byte> rgba);

    /// <summary>Compiles a GLSL 330 program; 0 and an error text when it fails. A null vertex stage uses the built-in one.</summary>
    int CompileShader(string? vertex, string fragment, out string? error);

    void DestroyShader(int shader);

    /// <summary>Location of a uniform, or -1 when the program does not declare it.</summary>
    int UniformLocation(int shader, string name);

    /// <summary>Rasterises glyphs of a TrueType font; null when the backend has no rasteriser.</summary>
    GlyphBitmap[]? RasterizeFont(ReadOnlySpan<byte> fontFile, int pixelSize, ReadOnlySpan<int> codepoints);

    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>Directs drawing to an offscreen target, or to the screen with 0.</summary>
    void BeginTarget(int target, int width, int height);

    void EndTarget();

    void Clear(RectInt area, Rgba color);

    /// <summary>Limits drawing to an area of the current target, or lifts the limit with null.</summary>
    void SetScissor(RectInt? area);

    void SetShader(int shader);

    /// <summary>How later draws combine with the target; each frame and target starts with <see cref="BlendMode.Alpha"/>.</summary>
    void SetBlendMode(BlendMode mode);

    void SetUniform(int shader, int location, in UniformValue value);

    /// <summary>One quad, corners counter-clockwise from the bottom-left.</summary>
    void DrawQuad(int texture, in Vertex v0, in Vertex v1, in Vertex v2, in Vertex v3);

    void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>
    /// Triangles that also carry a second UV channel (shader input <c>vertexTexCoord2</c>) and a third, four-wide
    /// one (shader input <c>vertexTangent</c>). <paramref name="meshKey"/> names the mesh so that its buffers can be
    /// kept between frames; channels shorter than the vertices read as zero there.
    /// </summary>
    void DrawMesh(int meshKey, int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<Vector2> uv1, ReadOnlySpan<Vector4> uv2, ReadOnlySpan<int> indices);

    /// <summary>Frees what <see cref="DrawMesh"/> kept for a mesh.</summary>
    void ReleaseMesh(int meshKey);

    void EndFrame();
}
