/*
 * Replays one recorded frame through raylib in two stages. The constructor does the costly part
 * once: it loads textures and render targets, then turns the recorder's steps into an ordered list
 * of clears and prepared draws, with Build sorting triangles into quads and loose vertices. Frame
 * only walks that list, switching targets as it goes, and hands each draw to Paint. Raylib's
 * window must be open before construction and stay open until after Dispose, because the textures
 * and targets live in its graphics context.
 */
using System.Numerics;
using Quarn.Engine;
using Raylib_cs;
using EngineBlend = Quarn.Engine.Rendering.BlendMode;
using RL = Raylib_cs.Raylib;
using FilterMode = Quarn.Engine.Rendering.FilterMode;
using TextureFormat = Quarn.Engine.Rendering.TextureFormat;
using WrapMode = Quarn.Engine.Rendering.WrapMode;

namespace Quarn.Bench.App;

/// <summary>
/// A recorded frame drawn again by hand through Raylib-cs, the way a game written straight on it would: each
/// axis-aligned quad one <c>DrawTexturePro</c>, any other triangle through rlgl's immediate mode, its own copies of
/// the same textures, raylib's own shader and batching. Either every step as recorded, targets and composites
/// included, or in one pass: every draw that does not sample a target, straight to the screen after one clear.
/// </summary>
internal sealed unsafe class RawScene : IDisposable
{
    /// <summary>
    /// In recorded order, which Frame must keep: a composite reads what earlier steps drew into its
    /// target.
    /// </summary>
    private readonly List<Step> _steps = [];
    /// <summary>
    /// Keyed by the recorder's texture id, not raylib's. Targets' textures stay out of it, as they
    /// belong to the render textures in _targets.
    /// </summary>
    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    /// <summary>
    /// Set only in one-pass mode; otherwise it keeps its default, all channels zero.
    /// </summary>
    private readonly Rgba _clear;

    public RawScene(FrameRecorder recorder, int screenWidth, int screenHeight, bool onePass)
    {
        // Maps a target's texture id back to the target's own id. It is filled in both modes,
        // since one pass needs it to recognise the draws it must leave out.
        var targetTextures = new Dictionary<int, int>();
        foreach (var (id, target) in recorder.Targets)
        {
            if (!onePass)
            {
                _targets[id] = RL.LoadRenderTexture(target.Width, target.Height);
            }
            targetTextures[target.Texture] = id;
        }
        bool cleared = false;
        foreach (var step in recorder.Steps)
        {
            // A step without a draw is a clear.
            if (step.Draw is not { } draw)
            {
                if (!onePass)
                {
                    _steps.Add(new Step(step.Target, null, step.ClearColor));
                }
                else if (step.Target == 0 && !cleared)
                {
                    // The first clear of the screen wins; later ones are dropped, since they would
                    // wipe draws already merged into the single pass.
                    _clear = step.ClearColor;
                    cleared = true;
                }
                continue;
            }
            bool samplesTarget = targetTextures.TryGetValue(draw.Texture, out int sampled);
            if (onePass && samplesTarget)
            {
                continue;
            }
            // In one pass a draw recorded into a target lands on the screen, so its clip
            // coordinates are scaled by the screen's size instead of the target's.
            int target = onePass ? 0 : draw.Target;
            var (w, h) = target == 0 ? (screenWidth, screenHeight) : (recorder.Targets[target].Width, recorder.Targets[target].Height);
            var texture = samplesTarget ? _targets[sampled].Texture : Texture(recorder, draw.Texture);
            _steps.Add(new Step(target, Build(draw, texture, w, h), default));
            // Six vertices make one quad's worth, whether or not Build finds a rectangle in them:
            // 15 vertices count as 2.
            QuadCount += draw.Triangles.Length / 6;
        }
    }

    /// <summary>Quads (pairs of triangles) drawn per frame.</summary>
    public int QuadCount { get; }

    /// <summary>Passes drawn per frame: the screen's and one per target begun.</summary>
    public int Passes => 1 + _steps.Select(s => s.Target).Where(t => t != 0).Distinct().Count();

    public void Frame()
    {
        RL.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        // A one-pass list holds no clear steps, so the screen is cleared here; a list that opens
        // with a clear does it in the loop.
        if (_steps.Count == 0 || _steps[0].Draw != null)
        {
            RL.ClearBackground(Color(_clear));
        }
        int current = 0;
        foreach (var step in _steps)
        {
            // Texture modes do not nest, so the open target is ended before another begins. Steps
            // on targets 0, 3, 3, 0 cost one begin and one end.
            if (step.Target != current)
            {
                if (current != 0)
                {
                    RL.EndTextureMode();
                }
                if (step.Target != 0)
                {
                    RL.BeginTextureMode(_targets[step.Target]);
                    Rlgl.DisableBackfaceCulling();
                }
                current = step.Target;
            }
            if (step.Draw is { } draw)
            {
                Paint(draw);
            }
            else
            {
                RL.ClearBackground(Color(step.ClearColor));
            }
        }
        // The last step may have left a target open, and it must be closed before the frame is
        // presented.
        if (current != 0)
        {
            RL.EndTextureMode();
        }
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            RL.UnloadTexture(t);
        }
        foreach (var t in _targets.Values)
        {
            RL.UnloadRenderTexture(t);
        }
    }

    /// <summary>
    /// Quads go first and loose triangles after them, whatever their order in the recording.
    /// </summary>
    private static void Paint(Draw draw)
    {
        RL.BeginBlendMode(draw.Blend);
        foreach (var q in draw.Quads)
        {
            RL.DrawTexturePro(draw.Texture, q.Source, q.Dest, Vector2.Zero, 0, q.Tint);
        }
        if (draw.Loose.Length > 0)
        {
            Rlgl.SetTexture(draw.Texture.Id);
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var v in draw.Loose)
            {
                // Colour and texture coordinate come before the position, because rlgl stores a
                // vertex with the values current at the Vertex2f call.
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.At.X, v.At.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        RL.EndBlendMode();
    }

    private Texture2D Texture(FrameRecorder recorder, int id)
    {
        if (_textures.TryGetValue(id, out var made))
        {
            return made;
        }
        if (!recorder.Textures.TryGetValue(id, out var copy))
        {
            // Texture 0 is the white pixel, as the engine's backend has it.
            return _textures[id] = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        // Raylib reads the pixels through a raw pointer, so the array is pinned for the upload.
        // The image only borrows managed memory and must not be passed to UnloadImage.
        fixed (byte* pixels = copy.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = copy.Width,
                Height = copy.Height,
                Mipmaps = 1,
                Format = copy.Format == TextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = RL.LoadTextureFromImage(image);
            if (copy.Filter == FilterMode.Bilinear)
            {
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            if (copy.Wrap == WrapMode.Repeat)
            {
                RL.SetTextureWrap(texture, TextureWrap.Repeat);
            }
            return _textures[id] = texture;
        }
    }

    /// <summary>
    /// Runs at construction, so a frame spends no time on recognising shapes.
    /// </summary>
    private static Draw Build(RecordedDraw draw, Texture2D texture, int width, int height)
    {
        var quads = new List<Quad>();
        var loose = new List<(Vector2 At, Vector2 Uv, Rgba Color)>();
        var t = draw.Triangles;
        // Takes six vertices at a time. With 15, the groups at 0 and 6 are tried as quads; the one
        // at 12 is short, so its three vertices go loose.
        for (int i = 0; i < t.Length; i += 6)
        {
            if (i + 6 <= t.Length && TryQuad(t.AsSpan(i, 6), texture, width, height, out var quad))
            {
                quads.Add(quad);
                continue;
            }
            for (int k = i; k < Math.Min(i + 6, t.Length); k++)
            {
                loose.Add((Pixel(t[k].Clip, width, height), t[k].Uv, t[k].Color));
            }
        }
        return new Draw(texture, Blend(draw.Blend), [.. quads], [.. loose]);
    }

    // Two triangles over an axis-aligned rectangle of one colour, with texture coordinates that follow its edges.
    private static bool TryQuad(ReadOnlySpan<(Vector2 Clip, Vector2 Uv, Rgba Color)> six, Texture2D texture, int width, int height, out Quad quad)
    {
        quad = default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in six)
        {
            var p = Pixel(v.Clip, width, height);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            if (v.Color != six[0].Color)
            {
                return false;
            }
        }
        // NaN marks an edge whose texture coordinate has not been seen yet.
        float uLeft = float.NaN, uRight = float.NaN, vTop = float.NaN, vBottom = float.NaN;
        foreach (var v in six)
        {
            var p = Pixel(v.Clip, width, height);
            // Edges match within a hundredth of a pixel, which absorbs rounding in the clip
            // coordinates.
            bool left = MathF.Abs(p.X - min.X) < 0.01f, right = MathF.Abs(p.X - max.X) < 0.01f;
            bool top = MathF.Abs(p.Y - min.Y) < 0.01f, bottom = MathF.Abs(p.Y - max.Y) < 0.01f;
            // Each vertex must sit on a corner of the bounds, and vertices sharing an edge must
            // agree on its coordinate. A texture turned by 90 degrees fails, as its left edge
            // carries two different u values.
            if (!(left || right) || !(top || bottom) || !Same(ref left ? ref uLeft : ref uRight, v.Uv.X) || !Same(ref top ? ref vTop : ref vBottom, v.Uv.Y))
            {
                return false;
            }
        }
        // A box without width or height ends here: every vertex counts as left or top, so the
        // opposite slot is never filled.
        if (float.IsNaN(uLeft) || float.IsNaN(uRight) || float.IsNaN(vTop) || float.IsNaN(vBottom))
        {
            return false;
        }
        // A negative source size is raylib's flip.
        var source = new Rectangle(
            uRight >= uLeft ? uLeft * texture.Width : uRight * texture.Width,
            vBottom >= vTop ? vTop * texture.Height : vBottom * texture.Height,
            (uRight - uLeft) * texture.Width,
            (vBottom - vTop) * texture.Height);
        // The source starts at the smaller coordinate and its sign carries the mirroring: uLeft 1
        // and uRight 0 on a 64-pixel texture give x 0 and width -64.
        quad = new Quad(source, new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), Color(six[0].Color));
        return true;
    }

    /// <summary>
    /// The first value fills the slot and later ones are compared with that one, so small
    /// differences cannot add up from vertex to vertex.
    /// </summary>
    private static bool Same(ref float slot, float value)
    {
        if (float.IsNaN(slot))
        {
            slot = value;
            return true;
        }
        return MathF.Abs(slot - value) < 1e-5f;
    }

    // Clip space to the target's pixels, top-down as raylib's projection has them.
    private static Vector2 Pixel(Vector2 clip, int width, int height) => new((clip.X + 1) * 0.5f * width, (1 - clip.Y) * 0.5f * height);

    private static Color Color(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static BlendMode Blend(EngineBlend mode) => mode switch
    {
        EngineBlend.Additive => BlendMode.Additive,
        EngineBlend.Multiply => BlendMode.Multiplied,
        EngineBlend.Premultiplied => BlendMode.AlphaPremultiply,
        _ => BlendMode.Alpha,
    };

    /// <summary>
    /// Source is in texels, Dest in pixels of the target drawn to.
    /// </summary>
    private readonly record struct Quad(Rectangle Source, Rectangle Dest, Color Tint);

    private sealed record Draw(Texture2D Texture, BlendMode Blend, Quad[] Quads, (Vector2 At, Vector2 Uv, Rgba Color)[] Loose);

    /// <summary>
    /// A null Draw makes the step a clear, and only then is ClearColor read. Target 0 is the
    /// screen.
    /// </summary>
    private readonly record struct Step(int Target, Draw? Draw, Rgba ClearColor);
}
