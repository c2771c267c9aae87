using System.Numerics;
using System.Runtime.InteropServices;

namespace Quarn.Engine.Rendering;

/// <summary>Pixel layouts of textures.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>One byte per pixel, read by shaders as the red channel.</summary>
    R8,
}

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>What a texture shows outside 0..1.</summary>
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

    /// <summary>The drawn colour times its alpha is added to the target's: light.</summary>
    Additive,

    /// <summary>The target's colour is multiplied by the drawn one (shadows, darkness).</summary>
    Multiply,

    /// <summary>Alpha blending of colours whose alpha is already multiplied in.</summary>
    Premultiplied,
}

/// <summary>
/// A vertex as the backend draws it: a position in the space the current transform maps to clip space
/// (world space for cameras, target pixels for screen layers), UV and colour. 24 bytes, laid out as the device reads it.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Rgba Color;

    public Vertex(Vector3 position, Vector2 uv, Rgba color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>The GLSL type of a shader property.</summary>
public enum UniformKind
{
    Float,

    /// <summary>A <c>vec4</c> (colours too).</summary>
    Vector,
    Texture,
    Vector2,
    Vector3,
    Int,
    Int2,
    Int3,
    Int4,
    Matrix2,
    Matrix3,
    Matrix4,
}

/// <summary>
/// A shader property value of any GLSL scalar, vector, matrix or sampler kind. Floats and float vectors live in
/// <see cref="Value"/>, integers in <see cref="Ints"/>, matrices in <see cref="Matrix"/> (row-vector form, as
/// <see cref="Vector4.Transform(Vector4, Matrix4x4)"/> uses them; a shader's <c>m * v</c> gives the same point).
/// A <c>mat2</c> is the upper-left 2 x 2 of the matrix and a <c>mat3</c> the upper-left 3 x 3.
/// </summary>
public readonly record struct UniformValue(UniformKind Kind, Vector4 Value, Texture? Texture)
{
    /// <summary>The integers of an int, ivec2, ivec3 or ivec4 value.</summary>
    public Int4 Ints { get; init; }

    public Matrix4x4 Matrix { get; init; }

    public static UniformValue Of(float f) => new(UniformKind.Float, new Vector4(f, 0, 0, 0), null);

    public static UniformValue Of(Vector2 v) => new(UniformKind.Vector2, new Vector4(v, 0, 0), null);

    public static UniformValue Of(Vector3 v) => new(UniformKind.Vector3, new Vector4(v, 0), null);

    public static UniformValue Of(Vector4 v) => new(UniformKind.Vector, v, null);

    public static UniformValue Of(Rgba c) => new(UniformKind.Vector, c.ToVector(), null);

    public static UniformValue Of(Texture t) => new(UniformKind.Texture, default, t);

    public static UniformValue Of(int i) => new(UniformKind.Int, default, null) { Ints = new Int4(i, 0, 0, 0) };

    /// <summary>An int vector of 2, 3 or 4 components.</summary>
    public static UniformValue Of(Int4 ints, int components) => new(components switch
    {
        1 => UniformKind.Int,
        2 => UniformKind.Int2,
        3 => UniformKind.Int3,
        4 => UniformKind.Int4,
        _ => throw new ArgumentOutOfRangeException(nameof(components)),
    }, default, null) { Ints = ints };

    public static UniformValue Of(Matrix4x4 m) => new(UniformKind.Matrix4, default, null) { Matrix = m };

    /// <summary>A mat2 or mat3 (the upper-left part of <paramref name="m"/>) or a mat4.</summary>
    public static UniformValue OfMatrix(Matrix4x4 m, int size) => new(size switch
    {
        2 => UniformKind.Matrix2,
        3 => UniformKind.Matrix3,
        4 => UniformKind.Matrix4,
        _ => throw new ArgumentOutOfRangeException(nameof(size)),
    }, default, null) { Matrix = m };
}

/// <summary>Four integers (an <c>ivec4</c>).</summary>
public readonly record struct Int4(int X, int Y, int Z, int W);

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
/// The channels of a mesh as the backend uploads them. Channels shorter than the positions read as zero
/// (colours as white); indices address the positions.
/// </summary>
public readonly ref struct MeshStreams
{
    public MeshStreams(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uv0, ReadOnlySpan<Rgba> colors,
        ReadOnlySpan<Vector2> uv1, ReadOnlySpan<Vector4> uv2, ReadOnlySpan<int> indices)
    {
        Positions = positions;
        Uv0 = uv0;
        Colors = colors;
        Uv1 = uv1;
        Uv2 = uv2;
        Indices = indices;
    }

    public ReadOnlySpan<Vector3> Positions { get; }

    public ReadOnlySpan<Vector2> Uv0 { get; }

    public ReadOnlySpan<Rgba> Colors { get; }

    public ReadOnlySpan<Vector2> Uv1 { get; }

    public ReadOnlySpan<Vector4> Uv2 { get; }

    public ReadOnlySpan<int> Indices { get; }
}

/// <summary>What a backend did since the start of its frame, counted by the backend itself.</summary>
public struct RenderStats
{
    /// <summary>Draw calls that reached the device (one per batch run, mesh or copy).</summary>
    public int DrawCalls;

    /// <summary>Mesh buffers sent to the device.</summary>
    public int MeshUploads;

    /// <summary>Vertices submitted by draw calls.</summary>
    public int Vertices;
}

/// <summary>
/// The one drawing interface. Texture and shader ids are positive; texture 0 is a plain white pixel and
/// shader 0 the built-in one. Target pixels and texture rows count from the bottom-left. Vertices are
/// transformed on the device by the matrix given to <see cref="SetTransform"/>.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>What this backend did since its frame began.</summary>
    RenderStats Stats { get; }

    int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels);

    void UpdateTexture(int texture, ReadOnlySpan<byte> pixels);

    /// <summary>Replaces the pixels of one rectangle of a texture (rows bottom-up, tightly packed).</summary>
    void UpdateTextureRegion(int texture, RectInt area, ReadOnlySpan<byte> pixels);

    void SetSampling(int texture, FilterMode filter, WrapMode wrap);

    void DestroyTexture(int texture);

    /// <summary>Creates an offscreen target whose colour texture samples as asked; the texture's id is returned too.</summary>
    int CreateRenderTarget(int width, int height, FilterMode filter, WrapMode wrap, out int texture);

    void DestroyRenderTarget(int target);

    /// <summary>Copies an offscreen target's pixels (RGBA32, rows bottom-up) into <paramref name="rgba"/>.</summary>
    void ReadPixels(int target, Span<byte> rgba);

    /// <summary>Copies a texture's pixels (its own format, rows bottom-up) into <paramref name="pixels"/>.</summary>
    void ReadTexture(int texture, Span<byte> pixels);

    /// <summary>
    /// Compiles a GLSL 330 program; 0 and the compiler's or linker's text when it fails. A null vertex stage uses
    /// the built-in one.
    /// </summary>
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

    /// <summary>The matrix (row-vector form) that takes later vertices to the current target's clip space.</summary>
    void SetTransform(in Matrix4x4 toClip);

    /// <summary>How many textures one draw of <see cref="DrawTriangles(ReadOnlySpan{int}, ReadOnlySpan{Vertex}, ReadOnlySpan{byte}, ReadOnlySpan{ushort})"/> samples at most.</summary>
    const int MaxRunTextures = 8;

    /// <summary>Indexed triangles in one draw call (at most 65,536 vertices).</summary>
    void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>
    /// Indexed triangles over up to <see cref="MaxRunTextures"/> textures in one draw call with the built-in shader:
    /// each vertex samples <c>textures[slots[vertex]]</c>, filtered and wrapped as that texture is, and a triangle's
    /// three vertices name one slot. The pixels are those of a draw per texture in the same order.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<int> textures, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<byte> slots, ReadOnlySpan<ushort> indices);

    /// <summary>
    /// A mesh in one draw call, its second UV channel as shader input <c>vertexTexCoord2</c> and its third as
    /// <c>vertexTangent</c>, the tint as the uniform <c>colDiffuse</c>. The device keeps the mesh's buffers under
    /// <paramref name="meshKey"/> and uploads them only when <paramref name="version"/> differs from the last draw's.
    /// At most 65,536 vertices.
    /// </summary>
    void DrawMesh(int meshKey, int version, int texture, Rgba tint, in MeshStreams mesh);

    /// <summary>Frees what <see cref="DrawMesh"/> kept for a mesh.</summary>
    void ReleaseMesh(int meshKey);

    void EndFrame();
}
