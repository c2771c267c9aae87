/*
 * Draws the same twelve quads twice, first with a device draw for each and then batched through
 * the draw context, and demands that both pictures agree byte for byte while the second takes
 * three draws instead of thirteen. Checker makes small textures that differ in size, filter, wrap
 * and alpha. Layer holds the quads and picks the path by its Direct flag, and Shot runs one frame
 * and hands back its pixels and draw count. Two blank pictures would also agree, so a few pixels
 * are checked against known content at the end.
 */
using System.Numerics;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Support;
using Xunit.Abstractions;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>Quads of several textures in one draw come out as the same quads drawn a texture at a time.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowManyTexturesTests(WindowSession window, ITestOutputHelper output)
{
    [SkippableFact]
    public void Quads_of_several_textures_in_one_run_match_a_draw_per_quad_pixel_for_pixel()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            var smooth = Checker(g, 4, FilterMode.Bilinear, WrapMode.Clamp, new Rgba(255, 0, 0), new Rgba(0, 0, 255));
            var sharp = Checker(g, 4, FilterMode.Point, WrapMode.Clamp, new Rgba(0, 255, 0), new Rgba(255, 255, 0));
            var tiled = Checker(g, 2, FilterMode.Point, WrapMode.Repeat, new Rgba(255, 255, 255), new Rgba(0, 0, 0));
            var ramp = g.CreateTexture(4, 1, TextureFormat.R8, [0, 85, 170, 255], "ramp");
            ramp.Filter = FilterMode.Bilinear;
            // With an odd size the first and last columns have the same colours and meet at the
            // seam under Repeat. The quad that uses this texture runs u from -0.5 to 1.7, so it
            // crosses that seam at 0 and again at 1.
            var soft = Checker(g, 3, FilterMode.Bilinear, WrapMode.Repeat, new Rgba(250, 180, 40), new Rgba(20, 60, 120));
            var bars = Checker(g, 8, FilterMode.Point, WrapMode.Clamp, new Rgba(90, 90, 250, 200), new Rgba(250, 250, 250, 60));
            var dots = Checker(g, 5, FilterMode.Bilinear, WrapMode.Clamp, new Rgba(0, 0, 0, 0), new Rgba(255, 120, 0));
            // Counting the untextured quad as one, this is the ninth different texture in list
            // order, after smooth, sharp, none, tiled, ramp, soft, bars and dots. The two quads
            // that follow it go back to bars and sharp.
            var ninth = Checker(g, 2, FilterMode.Point, WrapMode.Clamp, new Rgba(255, 0, 255), new Rgba(0, 255, 255));
            // Small quads, which share runs: overlaps keep their order, half-transparent quads show what blends
            // over what, and a ninth texture needs a second run.
            (Texture? Texture, RectF Place, Vector2 UvMin, Vector2 UvMax, Rgba Color)[] quads =
            [
                (smooth, new RectF(8, 8, 40, 40), Vector2.Zero, Vector2.One, Rgba.White),
                (sharp, new RectF(30, 30, 36, 36), new Vector2(0.125f, 0), new Vector2(0.875f, 1), new Rgba(255, 255, 255, 160)),
                (null, new RectF(20, 50, 80, 20), Vector2.Zero, Vector2.One, new Rgba(30, 200, 90, 120)),
                (tiled, new RectF(96, 8, 48, 30), Vector2.Zero, new Vector2(3, 2), new Rgba(200, 220, 255)),
                (ramp, new RectF(96, 100, 50, 40), Vector2.Zero, Vector2.One, Rgba.White),
                (smooth, new RectF(100, 20, 20, 90), new Vector2(0.3f, 0.1f), new Vector2(0.7f, 0.9f), new Rgba(255, 255, 255, 200)),
                (soft, new RectF(170, 10, 40, 45), new Vector2(-0.5f, 0.2f), new Vector2(1.7f, 1.4f), Rgba.White),
                (bars, new RectF(200, 40, 40, 48), Vector2.Zero, Vector2.One, Rgba.White),
                (dots, new RectF(180, 70, 40, 40), Vector2.Zero, Vector2.One, new Rgba(255, 255, 255, 220)),
                (ninth, new RectF(10, 150, 40, 40), Vector2.Zero, Vector2.One, Rgba.White),
                (bars, new RectF(160, 150, 40, 40), new Vector2(0.25f, 0.25f), new Vector2(0.5f, 0.75f), Rgba.White),
                (sharp, new RectF(40, 170, 45, 40), Vector2.Zero, Vector2.One, new Rgba(255, 255, 255, 128)),
            ];
            var layer = new Layer(quads);
            g.AddScreenLayer(layer);
            var backend = (RaylibRenderBackend)g.Backend;
            string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            // The screenshot is requested before RunFrame so that this frame is the one written,
            // and the file is read back after it. The draw count is taken before another frame can
            // replace it. Decoding bottom-up makes row 0 the lowest, matching the y of the quads.
            byte[] Shot(string name, out int draws)
            {
                string file = Path.Combine(dir, name + ".png");
                backend.RequestScreenshot(file);
                clock.Advance(1.0 / 60);
                rt.RunFrame();
                draws = backend.Stats.DrawCalls;
                output.WriteLine($"screenshot: {file}");
                return Png.Decode(File.ReadAllBytes(file), out _, out _, bottomUp: true);
            }
            // The same quads in the same places: a draw each straight to the device, then through the draw context.
            layer.Direct = true;
            var apart = Shot("many-textures-apart", out int apartDraws);
            // The layer and its quads stay the same and just the flag changes, so a differing
            // pixel points to the batching.
            layer.Direct = false;
            var pixels = Shot("many-textures-runs", out int runDraws);
            // A background and a draw per quad, against the background and two runs.
            Assert.Equal((1 + quads.Length, 3), (apartDraws, runDraws));
            // Must equal the screen's width, the 320 of the layer's background. Shot drops the
            // decoded size, so a wrong value here would make At read from other rows.
            int w = 320;
            Rgba At(int x, int y) => new(pixels[((y * w) + x) * 4], pixels[((y * w) + x) * 4 + 1], pixels[((y * w) + x) * 4 + 2], pixels[((y * w) + x) * 4 + 3]);
            var differing = new List<string>();
            for (int i = 0; i < pixels.Length; i += 4)
            {
                // All four bytes must match exactly, with no tolerance. Byte offset i gives pixel
                // i / 4: offset 2580 is pixel 645, which is (5, 2) at a width of 320.
                if (pixels.AsSpan(i, 4).SequenceCompareTo(apart.AsSpan(i, 4)) != 0)
                {
                    differing.Add($"({i / 4 % w}, {i / 4 / w}) {At(i / 4 % w, i / 4 / w)}");
                }
            }
            Assert.True(differing.Count == 0, differing.Count + " pixels differ: " + string.Join("; ", differing.Take(12)));
            // The picture is the quads', not two blank halves: a point-sampled texel, the tiled checker, the ramp.
            Assert.Equal(new Rgba(255, 0, 255, 255), At(12, 154));
            // The tiled quad is 48 wide with u up to 3, so a repeat takes 16 pixels and a texel 8.
            // Moving 32 pixels lands on the same texel two repeats on, and moving 8 lands on the
            // other colour.
            Assert.Equal(At(96 + 4, 8 + 4), At(96 + 4 + 32, 8 + 4));
            Assert.NotEqual(At(96 + 4, 8 + 4), At(96 + 4 + 8, 8 + 4));
            // The ramp spans x 96 to 146, so x 100 falls in its first texel (0) and x 140 in its
            // last (255). At y 120 the smooth quad, which ends at y 110, does not cover it.
            Assert.True(At(140, 120).R > At(100, 120).R + 100, $"{At(100, 120)} .. {At(140, 120)}");
            Assert.NotEqual(s_background, At(30, 30));
        });
    }

    /// <summary>
    /// Lies under the quads in both pictures, so half-transparent quads blend over the same colour
    /// each time.
    /// </summary>
    private static readonly Rgba s_background = new(40, 40, 40);

    private static Texture Checker(Graphics g, int size, FilterMode filter, WrapMode wrap, Rgba a, Rgba b)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Texel (0, 0) is always colour a, which is what the check at (12, 154) relies on:
                // it falls in the lower left texel of the ninth quad.
                var c = ((x + y) % 2 == 0) ? a : b;
                int i = ((y * size) + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }
        var t = g.CreateTexture(size, size, TextureFormat.Rgba32, px, "checker");
        t.Filter = filter;
        t.Wrap = wrap;
        return t;
    }

    private sealed class Layer((Texture? Texture, RectF Place, Vector2 UvMin, Vector2 UvMax, Rgba Color)[] quads) : IScreenLayer
    {
        public int ScreenOrder => 0;

        /// <summary>
        /// Read while the frame is being drawn, so it has to be set before RunFrame.
        /// </summary>
        public bool Direct { get; set; }

        public void DrawScreen(DrawContext context)
        {
            var backend = context.Backend;
            // Direct draws bypass the context's own quad call, so shader and transform are set on
            // the device here. The background goes straight to the device in both modes and
            // therefore counts as one draw in each total.
            backend.SetShader(0);
            backend.SetTransform(context.WorldToClip);
            Draw(backend, 0, new RectF(0, 0, 320, 240), Vector2.Zero, Vector2.One, s_background);
            foreach (var (texture, place, uvMin, uvMax, color) in quads)
            {
                if (Direct)
                {
                    Draw(backend, texture?.Id ?? 0, place, uvMin, uvMax, color);
                }
                else
                {
                    context.QuadPixels(texture, null, place, uvMin, uvMax, color);
                }
            }
        }

        /// <summary>
        /// Corners go round from (X, Y), with uvMin there and uvMax at the opposite corner. The six
        /// indices make two triangles that share the diagonal from corner 0 to corner 2.
        /// </summary>
        private static void Draw(IRenderBackend backend, int texture, RectF p, Vector2 uvMin, Vector2 uvMax, Rgba color)
        {
            Vertex[] v =
            [
                new(new Vector3(p.X, p.Y, 0), uvMin, color),
                new(new Vector3(p.XMax, p.Y, 0), new Vector2(uvMax.X, uvMin.Y), color),
                new(new Vector3(p.XMax, p.YMax, 0), uvMax, color),
                new(new Vector3(p.X, p.YMax, 0), new Vector2(uvMin.X, uvMax.Y), color),
            ];
            backend.DrawTriangles(texture, v, [0, 1, 2, 0, 2, 3]);
        }
    }
}
