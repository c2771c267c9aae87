/*
 * Creates, updates, reads back and frees the device objects that the engine refers to by integer
 * id. Textures, render targets and shaders sit in separate dictionaries but draw their ids from
 * one counter, so an id is not reused across kinds. A render target has two entries, one for
 * itself and one for its colour texture, and both go when the target is destroyed. Updates and
 * destruction pass over unknown ids, whereas the two read-back methods throw on them.
 * RasterizeFont stands apart: it returns managed glyph bitmaps and leaves nothing on the device.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quarn.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quarn.Engine.Raylib;

// Textures, render targets, shaders and font rasterising: what lives on the device between frames.
public sealed unsafe partial class RaylibRenderBackend
{
    public int CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels)
        {
            // The image only borrows the pinned span for the upload, so it must not be unloaded as
            // raylib's own memory. Rgba32 takes four bytes a pixel, and the other case one.
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = format == TextureFormat.Rgba32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale,
            };
            var tex = RL.LoadTextureFromImage(image);
            int id = _next++;
            _textures[id] = tex;
            return id;
        }
    }

    /// <summary>
    /// Only a pointer reaches raylib, so the caller must supply pixels for the full texture in its
    /// own format.
    /// </summary>
    public void UpdateTexture(int texture, ReadOnlySpan<byte> pixels)
    {
        if (_textures.TryGetValue(texture, out var tex))
        {
            fixed (byte* p = pixels)
            {
                RL.UpdateTexture(tex, p);
            }
        }
    }

    /// <summary>
    /// The pixels are those of the area alone, row after row without gaps, in the texture's format.
    /// </summary>
    public void UpdateTextureRegion(int texture, RectInt area, ReadOnlySpan<byte> pixels)
    {
        if (_textures.TryGetValue(texture, out var tex))
        {
            fixed (byte* p = pixels)
            {
                // GL rows count from the bottom, as the engine's do.
                Rlgl.UpdateTexture(tex.Id, area.X, area.Y, area.Width, area.Height, tex.Format, p);
            }
        }
    }

    public void SetSampling(int texture, FilterMode filter, WrapMode wrap)
    {
        if (_textures.TryGetValue(texture, out var tex))
        {
            Sampling(tex, filter, wrap);
        }
    }

    /// <summary>
    /// Two-way choices: a filter other than Point becomes bilinear, and a wrap other than Clamp
    /// becomes repeat.
    /// </summary>
    private static void Sampling(Texture2D tex, FilterMode filter, WrapMode wrap)
    {
        RL.SetTextureFilter(tex, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, wrap == WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>
    /// For textures made by CreateTexture; a target's colour texture is freed with its target in
    /// DestroyRenderTarget.
    /// </summary>
    public void DestroyTexture(int texture)
    {
        if (_textures.Remove(texture, out var tex))
        {
            RL.UnloadTexture(tex);
        }
    }

    public int CreateRenderTarget(int width, int height, FilterMode filter, WrapMode wrap, out int texture)
    {
        var rt = RL.LoadRenderTexture(width, height);
        // raylib makes target textures repeat; they are set to what was asked before anything samples them.
        Sampling(rt.Texture, filter, wrap);
        int id = _next++;
        _targets[id] = rt;
        // The colour texture gets an id of its own, so it can be sampled like a plain texture. If
        // the target is 7, its texture is 8.
        texture = _next++;
        _textures[texture] = rt.Texture;
        return id;
    }

    public void DestroyRenderTarget(int target)
    {
        if (_targets.Remove(target, out var rt))
        {
            // The texture's id is not stored with the target, so its entry is found by the device
            // id. It has to go because UnloadRenderTexture frees the texture too. Removing within
            // the loop works since the loop ends at once.
            foreach (var (k, v) in _textures)
            {
                if (v.Id == rt.Texture.Id)
                {
                    _textures.Remove(k);
                    break;
                }
            }
            RL.UnloadRenderTexture(rt);
        }
    }

    public void ReadTexture(int texture, Span<byte> pixels)
    {
        var tex = _textures[texture];
        // Read back as uploaded: rows bottom-up, in the texture's own format.
        var image = RL.LoadImageFromTexture(tex);
        try
        {
            // A 16 by 8 texture gives 128 bytes in grayscale and 512 otherwise. A shorter
            // destination makes CopyTo throw, and the finally block still releases the image.
            int bytes = tex.Width * tex.Height * (tex.Format == PixelFormat.UncompressedGrayscale ? 1 : 4);
            new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void ReadPixels(int target, Span<byte> rgba)
    {
        var rt = _targets[target];
        // GL keeps row 0 at the bottom, which is the engine's order already.
        var image = RL.LoadImageFromTexture(rt.Texture);
        try
        {
            // Render targets hold four bytes a pixel, so the destination needs width * height * 4.
            new ReadOnlySpan<byte>(image.Data, rt.Texture.Width * rt.Texture.Height * 4).CopyTo(rgba);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The built-in vertex stage, used to report link errors of a fragment stage given alone.</summary>
    private const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public int CompileShader(string? vertex, string fragment, out string? error)
    {
        // raylib takes zero-terminated UTF-8, so both sources are copied to native memory. A null
        // vertex stage stays a null pointer, which makes raylib use its built-in one.
        nint vs = vertex == null ? 0 : Marshal.StringToCoTaskMemUTF8(vertex);
        nint fs = Marshal.StringToCoTaskMemUTF8(fragment);
        Raylib_cs.Shader shader;
        try
        {
            shader = RL.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            // Runs even when loading throws; freeing a null pointer does nothing.
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        // When a program fails to build, raylib may hand back its default shader instead of 0, so
        // that id also counts as a refusal.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // The log is obtained separately from the two sources, with DefaultVertex filling in
            // for a vertex stage that was not given. An empty log still yields a message.
            string? log = GlExtras.ProgramLog(vertex ?? DefaultVertex, fragment);
            error = string.IsNullOrEmpty(log) ? "the GLSL compiler or linker refused the program" : log;
            return 0;
        }
        error = null;
        int id = _next++;
        _shaders[id] = Entry(shader);
        return id;
    }

    /// <summary>
    /// Copies the locations that draws need, so they are not looked up by name each time. A uniform
    /// the program lacks has -1, which is why users test for 0 or more.
    /// </summary>
    private static ShaderEntry Entry(Raylib_cs.Shader shader) => new()
    {
        Shader = shader,
        Program = shader.Id,
        MvpLocation = shader.Locs[LocMvp],
        DiffuseLocation = shader.Locs[LocColorDiffuse],
        Texture0Location = shader.Locs[LocTexture0],
    };

    public void DestroyShader(int shader)
    {
        if (_shaders.Remove(shader, out var s))
        {
            RL.UnloadShader(s.Shader);
        }
    }

    /// <summary>
    /// An unknown shader gives -1, the same answer raylib gives for a name the program does not
    /// have.
    /// </summary>
    public int UniformLocation(int shader, string name) =>
        _shaders.TryGetValue(shader, out var s) ? RL.GetShaderLocation(s.Shader, name) : -1;

    /// <summary>
    /// Returns null if raylib cannot load the font; otherwise the result has one bitmap per
    /// requested code point, in the order asked.
    /// </summary>
    public GlyphBitmap[]? RasterizeFont(ReadOnlySpan<byte> fontFile, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        fixed (byte* data = fontFile)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = RL.LoadFontData(data, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }
            try
            {
                var (ascent, _, _) = Text.Font.ReadVerticalMetrics(fontFile, pixelSize);
                // Truncated to whole pixels before the tops are worked out: an ascent of 14.6
                // counts as 14, and an OffsetY of 3 then gives a Top of 11.
                int ascentPx = (int)ascent;
                var result = new GlyphBitmap[codepoints.Length];
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    // A space or a glyph without an image becomes 0 by 0 with empty coverage, but
                    // keeps its advance so that text still moves on.
                    bool blank = g.Value == ' ' || g.Image.Data == null;
                    int w = blank ? 0 : g.Image.Width, h = blank ? 0 : g.Image.Height;
                    var coverage = new byte[w * h];
                    if (w * h > 0)
                    {
                        // Copied to managed memory, one byte a pixel, because the finally block
                        // frees raylib's glyph images.
                        new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                    }
                    result[i] = new GlyphBitmap
                    {
                        Codepoint = codepoints[i],
                        Width = w,
                        Height = h,
                        OffsetX = g.OffsetX,
                        // The rasteriser measures the glyph's top down from the line's top (the ascent).
                        Top = ascentPx - g.OffsetY,
                        Advance = g.AdvanceX,
                        Coverage = coverage,
                    };
                }
                return result;
            }
            finally
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
