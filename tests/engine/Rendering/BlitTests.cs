/*
 * Runs blits and camera frames on a headless runtime and checks them from two sides: the list of
 * calls the backend recorded, and the pixels read back from the target. Quadrants and Bytes build
 * small source images whose pixels all differ, so a flipped or shifted copy shows. The camera
 * tests subscribe to Rendered and use the last recorded call, or a blit made inside the handler,
 * to prove when the notice comes.
 */
using System.Numerics;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Rendering;

/// <summary>Copies between textures and targets, and the camera's rendered notice, over the recording backend.</summary>
public sealed class BlitTests
{
    private static readonly Rgba s_red = new(255, 0, 0), s_green = new(0, 255, 0), s_blue = new(0, 0, 255), s_seeThrough = new(10, 20, 30, 40);

    /// <summary>Two by two, rows bottom-up: red, green along the bottom; blue, see-through along the top.</summary>
    internal static Texture Quadrants(Graphics g, FilterMode filter = FilterMode.Point) =>
        g.CreateTexture(2, 2, TextureFormat.Rgba32, Bytes(s_red, s_green, s_blue, s_seeThrough), "quadrants", filter);

    /// <summary>
    /// Packs each colour into four bytes in the order R, G, B, A, matching the Rgba32 format used
    /// for the textures.
    /// </summary>
    internal static byte[] Bytes(params Rgba[] colours)
    {
        var b = new byte[colours.Length * 4];
        for (int i = 0; i < colours.Length; i++)
        {
            (b[i * 4], b[(i * 4) + 1], b[(i * 4) + 2], b[(i * 4) + 3]) = (colours[i].R, colours[i].G, colours[i].B, colours[i].A);
        }
        return b;
    }

    [Fact]
    public void A_blit_is_one_replacing_quad_over_the_whole_target_and_the_copy_lands_in_its_pixels()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var source = Quadrants(g);
        var target = g.CreateRenderTarget(4, 4);
        g.Blit(source, target);

        var kinds = t.Backend.Calls.Select(c => c.Kind).ToArray();
        // The whole list is compared, so a stray call fails the test. The second Blend puts alpha
        // blending back before the target ends, so later drawing is not left in replace mode.
        Assert.Equal([RecordedKind.BeginTarget, RecordedKind.Blend, RecordedKind.Shader, RecordedKind.Triangles, RecordedKind.Blend, RecordedKind.EndTarget], kinds);
        Assert.All(t.Backend.Calls, c => Assert.Equal(target.Id, c.Target));
        Assert.Equal(new RectInt(0, 0, 4, 4), t.Backend.Calls[0].Area);
        // For a Blend call, Location carries the blend mode.
        Assert.Equal([(int)BlendMode.Replace, (int)BlendMode.Alpha], t.Backend.Calls.Where(c => c.Kind == RecordedKind.Blend).Select(c => c.Location));
        var (quad, corners) = Assert.Single(t.Backend.Quads());
        Assert.Equal((source.Id, 0), (quad.Texture, quad.Shader));
        Assert.Equal([new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(0, 4)], corners.Select(c => c.Position));
        // The corners run in the same order as the positions above, from (0, 0) along the bottom
        // edge first, so the image is neither flipped nor turned.
        Assert.Equal([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)], corners.Select(c => c.Uv));
        Assert.All(corners, c => Assert.Equal(Rgba.White, c.Color));

        // Each source pixel covers two by two target pixels; the see-through one keeps its alpha.
        var px = target.ReadPixels();
        // Halving a target position gives its source pixel: (1, 1) falls in red at (0, 0) and (2,
        // 1) in green at (1, 0).
        Assert.Equal((s_red, s_red, s_green), (target.ReadPixel(px, 0, 0), target.ReadPixel(px, 1, 1), target.ReadPixel(px, 2, 1)));
        Assert.Equal((s_blue, s_seeThrough, s_seeThrough), (target.ReadPixel(px, 1, 2), target.ReadPixel(px, 2, 2), target.ReadPixel(px, 3, 3)));
    }

    /// <summary>
    /// The four target centres fall at 0.25, 0.75, 1.25 and 1.75 on the two-pixel source, whose own
    /// centres are at 0.5 and 1.5. Bilinear therefore holds the ends at 0 and 255 and mixes a
    /// quarter and three quarters between, 63.75 and 191.25, which round to 64 and 191.
    /// </summary>
    [Theory]
    [InlineData(FilterMode.Point, new byte[] { 0, 0, 255, 255 })]
    [InlineData(FilterMode.Bilinear, new byte[] { 0, 64, 191, 255 })]
    public void A_scaled_blit_samples_with_the_source_filter(FilterMode filter, byte[] expected)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var source = g.CreateTexture(2, 1, TextureFormat.Rgba32, Bytes(Rgba.Black, Rgba.White), filter: filter);
        var target = g.CreateRenderTarget(4, 1);
        g.Blit(source, target);
        var px = target.ReadPixels();
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(x => target.ReadPixel(px, x, 0).R));
    }

    [Fact]
    public void A_blit_through_a_material_uses_its_shader_and_properties_on_the_source_not_its_main_texture()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var shader = g.CompileShader("swap", null, "uniform float _Amount;\nuniform sampler2D texture0;\nvoid main() {}");
        // The material gets a main texture of its own so that the check on quad.Texture can show
        // that the source takes its place.
        var material = new Material(shader) { MainTexture = RenderingTests.Solid(g, 1, 1, Rgba.White) };
        material.SetFloat("_Amount", 0.5f);
        var source = Quadrants(g);
        var target = g.CreateRenderTarget(8, 8);
        g.Blit(source, target, material);

        var quad = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Triangles);
        Assert.Equal((source.Id, shader.Id), (quad.Texture, quad.Shader));
        var uniform = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Uniform);
        Assert.Equal(0.5f, uniform.Uniform.Value.X);
        // The target is ended after a material blit as well, so nothing drawn later lands in it.
        Assert.Equal(RecordedKind.EndTarget, t.Backend.Calls[^1].Kind);
    }

    [Fact]
    public void A_blit_refuses_destroyed_ends_a_copy_into_itself_and_another_device()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        using var other = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var source = Quadrants(g);
        var target = g.CreateRenderTarget(4, 4);

        // A target cannot be read and written in the same draw, so its own texture is refused as
        // the source.
        Assert.Throws<ArgumentException>(() => g.Blit(target.Texture, target));
        Assert.Throws<ArgumentException>(() => g.Blit(Quadrants(other.Runtime.Graphics), target));
        Assert.Throws<ArgumentException>(() => g.Blit(source, other.Runtime.Graphics.CreateRenderTarget(4, 4)));
        var gone = g.CreateRenderTarget(4, 4);
        gone.Destroy();
        Assert.Throws<ObjectDisposedException>(() => g.Blit(source, gone));
        // Destroying a target takes its texture along, so that is refused as a source too.
        Assert.Throws<ObjectDisposedException>(() => g.Blit(gone.Texture, target));
        source.Destroy();
        Assert.Throws<ObjectDisposedException>(() => g.Blit(source, target));
        // Every refusal has to come before drawing: no quad was recorded by any of the calls
        // above.
        Assert.DoesNotContain(t.Backend.Calls, c => c.Kind == RecordedKind.Triangles);
    }

    [Fact]
    public void A_clear_fills_only_its_area_of_a_headless_target()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var target = t.Runtime.Graphics.CreateRenderTarget(4, 2);
        var cam = RenderingTests.PixelCamera(t.Runtime);
        cam.Target = target;
        // The viewport covers columns 2 and 3 in both rows, so the left half keeps the clear
        // colour that a new target starts with.
        cam.PixelViewport = new RectInt(2, 0, 2, 2);
        cam.ClearColor = s_green;
        t.Frame();
        var px = target.ReadPixels();
        Assert.Equal((Rgba.Clear, Rgba.Clear, s_green, s_green), (target.ReadPixel(px, 0, 0), target.ReadPixel(px, 1, 1), target.ReadPixel(px, 2, 0), target.ReadPixel(px, 3, 1)));
    }

    [Fact]
    public void Cameras_announce_their_image_right_after_drawing_it_in_depth_order()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var target = g.CreateRenderTarget(16, 8);
        var offscreen = RenderingTests.PixelCamera(t.Runtime);
        offscreen.Target = target;
        // The window camera is created second yet expected first, so the order comes from depth
        // and not from creation.
        offscreen.Depth = 1;
        var window = RenderingTests.PixelCamera(t.Runtime);
        var seen = new List<(Camera Camera, RenderTarget? Image, RecordedCall Last)>();
        // The last call is captured while the handler runs. Finding EndTarget there shows that the
        // camera's drawing was finished and nothing else had begun.
        void Note(Camera c, RenderTarget? image) => seen.Add((c, image, t.Backend.Calls[^1]));
        offscreen.Rendered += Note;
        window.Rendered += Note;
        t.Frame();

        Assert.Equal(2, seen.Count);
        // A camera that draws to the window has no image to hand over, so it passes null, and its
        // calls carry target 0.
        Assert.Equal((window, (RenderTarget?)null, RecordedKind.EndTarget, 0), (seen[0].Camera, seen[0].Image, seen[0].Last.Kind, seen[0].Last.Target));
        Assert.Equal((offscreen, (RenderTarget?)target, RecordedKind.EndTarget, target.Id), (seen[1].Camera, seen[1].Image, seen[1].Last.Kind, seen[1].Last.Target));

        // With the window's frame going to a target, a camera without its own target hands that one over.
        var screen = g.CreateRenderTarget(200, 100);
        g.ScreenTarget = screen;
        seen.Clear();
        // With the window's handler removed, only the offscreen camera reports, although both
        // still draw.
        window.Rendered -= Note;
        t.Frame();
        Assert.Equal([offscreen], seen.Select(s => s.Camera));
        window.Rendered += Note;
        seen.Clear();
        t.Frame();
        Assert.Same(screen, seen[0].Image);
    }

    [Fact]
    public void A_handler_copies_the_image_of_the_same_frame_and_a_throwing_one_is_logged_without_stopping_the_rest()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var cam = RenderingTests.PixelCamera(t.Runtime);
        cam.Target = g.CreateRenderTarget(8, 4);
        var copy = g.CreateRenderTarget(4, 2);
        // The throwing handler is subscribed first, so the copy below happens only if its
        // exception does not stop the next handler.
        cam.Rendered += (_, _) => throw new InvalidOperationException("handler broke");
        cam.Rendered += (c, image) => g.Blit(image!.Texture, copy);
        for (byte n = 1; n <= 3; n++)
        {
            // A new colour each frame means that a copy of the previous frame's image would fail
            // the check.
            cam.ClearColor = new Rgba(n, 0, 0);
            t.Frame();
            Assert.Equal(new Rgba(n, 0, 0), copy.ReadPixel(copy.ReadPixels(), 3, 1));
        }
        // One log entry per frame also shows that the broken handler stays subscribed and is
        // called again.
        Assert.Equal(3, t.Log.Entries.Count(e => e.Message.Contains("handler broke", StringComparison.Ordinal)));
    }
}
