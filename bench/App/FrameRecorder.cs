using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Bench.App;

/// <summary>What one draw of a recorded frame put on its target: a texture, a blend and triangles in clip space.</summary>
internal sealed class RecordedDraw
{
    public required int Target;
    public required int Texture;
    public required BlendMode Blend;
    public int Shader;
    public bool Mesh;

    /// <summary>Drawn in the same device call as the draw before it (one of a run's several textures).</summary>
    public bool SameCall;

    /// <summary>Clip-space x and y, texture coordinates and colour of each vertex, three per triangle.</summary>
    public required (Vector2 Clip, Vector2 Uv, Rgba Color)[] Triangles;
}

/// <summary>A target's clear or a draw, in the order the frame did them.</summary>
internal readonly record struct RecordedStep(int Target, RecordedDraw? Draw, Rgba ClearColor);

/// <summary>A texture's size, layout and pixels as the engine last gave them.</summary>
internal sealed class TextureCopy
{
    public required int Width;
    public required int Height;
    public required TextureFormat Format;
    public required byte[] Pixels;

    /// <summary>How the engine samples it: a fair copy filters and wraps alike.</summary>
    public string? Origin;

    public FilterMode Filter = FilterMode.Point;
    public WrapMode Wrap = WrapMode.Clamp;
}

/// <summary>
/// The window's backend with a recorder around it: it passes every call on, keeps a copy of each texture's pixels,
/// and while <see cref="Recording"/> writes down the frame's clears and draws, vertices taken to clip space, so a
/// scene drawn by hand can repeat exactly the same quads.
/// </summary>
internal sealed class FrameRecorder(IRenderBackend inner) : IRenderBackend
{
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private BlendMode _blend = BlendMode.Alpha;
    private int _target;

    public Dictionary<int, TextureCopy> Textures { get; } = [];

    /// <summary>Each target's size and the texture it can be sampled as.</summary>
    public Dictionary<int, (int Width, int Height, int Texture)> Targets { get; } = [];

    public List<RecordedStep> Steps { get; } = [];

    public bool Recording { get; set; }

    /// <summary>Whether each texture keeps the game code that made it, for a listing of the draws.</summary>
    public bool TraceOrigins { get; set; }

    private int _shader;

    private static string Origin()
    {
        // The first few frames outside the engine and this recorder: which game code made the texture.
        var frames = new System.Diagnostics.StackTrace().GetFrames();
        var names = frames.Select(f => f.GetMethod()).Where(m => m?.DeclaringType?.Namespace is { } n && !n.StartsWith("Quarn.Engine", StringComparison.Ordinal) && !n.StartsWith("Quarn.Bench", StringComparison.Ordinal) && !n.StartsWith("System", StringComparison.Ordinal))
            .Take(3).Select(m => m!.DeclaringType!.Name + "." + m.Name);
        return string.Join(" < ", names);
    }

    public RenderStats Stats => inner.Stats;

    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        int id = inner.CreateTexture(width, height, format, pixels);
        int size = width * height * (format == TextureFormat.R8 ? 1 : 4);
        var copy = new byte[size];
        pixels[..Math.Min(size, pixels.Length)].CopyTo(copy);
        Textures[id] = new TextureCopy { Width = width, Height = height, Format = format, Pixels = copy, Origin = TraceOrigins ? Origin() : null };
        return id;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> pixels)
    {
        inner.UpdateTexture(texture, pixels);
        if (Textures.TryGetValue(texture, out var copy))
        {
            pixels[..Math.Min(copy.Pixels.Length, pixels.Length)].CopyTo(copy.Pixels);
        }
    }

    public void UpdateTextureRegion(int texture, RectInt area, ReadOnlySpan<byte> pixels)
    {
        inner.UpdateTextureRegion(texture, area, pixels);
        if (Textures.TryGetValue(texture, out var copy))
        {
            int bpp = copy.Format == TextureFormat.R8 ? 1 : 4;
            for (int row = 0; row < area.Height; row++)
            {
                var from = pixels.Slice(row * area.Width * bpp, area.Width * bpp);
                from.CopyTo(copy.Pixels.AsSpan((((area.Y + row) * copy.Width) + area.X) * bpp));
            }
        }
    }

    public void SetSampling(int texture, FilterMode filter, WrapMode wrap)
    {
        inner.SetSampling(texture, filter, wrap);
        if (Textures.TryGetValue(texture, out var copy))
        {
            copy.Filter = filter;
            copy.Wrap = wrap;
        }
    }

    public void DestroyTexture(int texture)
    {
        inner.DestroyTexture(texture);
        Textures.Remove(texture);
    }

    public int CreateRenderTarget(int width, int height, FilterMode filter, WrapMode wrap, out int texture)
    {
        int id = inner.CreateRenderTarget(width, height, filter, wrap, out texture);
        Targets[id] = (width, height, texture);
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        inner.DestroyRenderTarget(target);
        Targets.Remove(target);
    }

    public void ReadPixels(int target, Span<byte> rgba) => inner.ReadPixels(target, rgba);

    public void ReadTexture(int texture, Span<byte> pixels) => inner.ReadTexture(texture, pixels);

    public int CompileShader(string? vertex, string fragment, out string? error)
    {
        int id = inner.CompileShader(vertex, fragment, out error);
        ShaderSources[id] = fragment;
        return id;
    }

    /// <summary>Each compiled program's fragment source, for the draw listing.</summary>
    public Dictionary<int, string> ShaderSources { get; } = [];

    public void DestroyShader(int shader) => inner.DestroyShader(shader);

    public int UniformLocation(int shader, string name) => inner.UniformLocation(shader, name);

    public GlyphBitmap[]? RasterizeFont(ReadOnlySpan<byte> fontFile, int pixelSize, ReadOnlySpan<int> codepoints) =>
        inner.RasterizeFont(fontFile, pixelSize, codepoints);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _target = 0;
        _blend = BlendMode.Alpha;
        inner.BeginFrame(screenWidth, screenHeight);
    }

    public void BeginTarget(int target, int width, int height)
    {
        _target = target;
        inner.BeginTarget(target, width, height);
    }

    public void EndTarget()
    {
        _target = 0;
        _blend = BlendMode.Alpha;
        inner.EndTarget();
    }

    public void Clear(RectInt area, Rgba color)
    {
        if (Recording)
        {
            Steps.Add(new RecordedStep(_target, null, color));
        }
        inner.Clear(area, color);
    }

    public void SetScissor(RectInt? area) => inner.SetScissor(area);

    public void SetShader(int shader)
    {
        _shader = shader;
        inner.SetShader(shader);
    }

    public void SetBlendMode(BlendMode mode)
    {
        _blend = mode;
        inner.SetBlendMode(mode);
    }

    public void SetUniform(int shader, int location, in UniformValue value) => inner.SetUniform(shader, location, value);

    public void SetTransform(in Matrix4x4 toClip)
    {
        _transform = toClip;
        inner.SetTransform(toClip);
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (Recording && indices.Length >= 3)
        {
            var triangles = new (Vector2, Vector2, Rgba)[indices.Length / 3 * 3];
            for (int i = 0; i < triangles.Length; i++)
            {
                var v = vertices[indices[i]];
                triangles[i] = (Clip(v.Position), v.Uv, v.Color);
            }
            Steps.Add(new RecordedStep(_target, new RecordedDraw { Target = _target, Texture = texture, Blend = _blend, Triangles = triangles, Shader = _shader }, default));
        }
        inner.DrawTriangles(texture, vertices, indices);
    }

    /// <summary>Written down as a draw per texture, the later ones marked as the same device call.</summary>
    public void DrawTriangles(ReadOnlySpan<int> textures, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<byte> slots, ReadOnlySpan<ushort> indices)
    {
        if (Recording && indices.Length >= 3)
        {
            for (int slot = 0; slot < textures.Length; slot++)
            {
                var triangles = new List<(Vector2, Vector2, Rgba)>();
                for (int i = 0; i + 2 < indices.Length; i += 3)
                {
                    if (slots[indices[i]] != slot)
                    {
                        continue;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        var v = vertices[indices[i + k]];
                        triangles.Add((Clip(v.Position), v.Uv, v.Color));
                    }
                }
                Steps.Add(new RecordedStep(_target, new RecordedDraw
                {
                    Target = _target, Texture = textures[slot], Blend = _blend, Triangles = [.. triangles], Shader = _shader, SameCall = slot > 0,
                }, default));
            }
        }
        inner.DrawTriangles(textures, vertices, slots, indices);
    }

    public void DrawMesh(int meshKey, int version, int texture, Rgba tint, in MeshStreams mesh)
    {
        if (Recording && mesh.Indices.Length >= 3)
        {
            var triangles = new (Vector2, Vector2, Rgba)[mesh.Indices.Length / 3 * 3];
            for (int i = 0; i < triangles.Length; i++)
            {
                int k = mesh.Indices[i];
                var color = mesh.Colors.Length > k ? mesh.Colors[k] : Rgba.White;
                var uv = mesh.Uv0.Length > k ? mesh.Uv0[k] : Vector2.Zero;
                triangles[i] = (Clip(mesh.Positions[k]), uv, Multiply(color, tint));
            }
            Steps.Add(new RecordedStep(_target, new RecordedDraw { Target = _target, Texture = texture, Blend = _blend, Triangles = triangles, Shader = _shader, Mesh = true }, default));
        }
        inner.DrawMesh(meshKey, version, texture, tint, mesh);
    }

    public void ReleaseMesh(int meshKey) => inner.ReleaseMesh(meshKey);

    public void EndFrame() => inner.EndFrame();

    public void Dispose() => inner.Dispose();

    private Vector2 Clip(Vector3 position)
    {
        var c = Vector4.Transform(new Vector4(position, 1), _transform);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }

    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
