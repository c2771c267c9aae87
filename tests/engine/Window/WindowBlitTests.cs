/*
 * Runs blits on a real graphics device and reads the pixels back to compare them with known
 * colours. Each test works inside the shared window session's Run, draws into a render target of
 * its own, and takes its pixels with ReadPixels after the copy or frame is done. The first two
 * call Blit directly, without and with a material; the last calls it from a camera's Rendered
 * event.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>Copies on the real device, read back: orientation, scaling, alpha, materials and the camera's rendered notice.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBlitTests(WindowSession window)
{
    private static readonly Rgba s_red = new(255, 0, 0), s_green = new(0, 255, 0), s_blue = new(0, 0, 255), s_seeThrough = new(10, 20, 30, 40);

    private static void AssertPixel(Rgba expected, RenderTarget target, byte[] px, int x, int y, int tolerance = 2)
    {
        // The tolerance absorbs rounding on the device: a half-bright 255 is 127.5 and may come
        // back as 127 or 128.
        var got = target.ReadPixel(px, x, y);
        bool near = Math.Abs(got.R - expected.R) <= tolerance && Math.Abs(got.G - expected.G) <= tolerance &&
                    Math.Abs(got.B - expected.B) <= tolerance && Math.Abs(got.A - expected.A) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}): expected {expected}, got {got}");
    }

    [SkippableFact]
    public void A_known_texture_blitted_into_a_wider_target_keeps_its_rows_bottom_up_and_replaces_alpha()
    {
        window.Run((rt, _) =>
        {
            var g = rt.Graphics;
            // Twice as wide as it is high, so each quadrant of the source lands on 4 x 2 pixels.
            // Row 0 is the bottom one: red and green lie there, blue and the see-through colour
            // above.
            var target = g.CreateRenderTarget(8, 4);
            // Something opaque underneath, so blending instead of replacing would show.
            g.Blit(RenderingTests.Solid(g, 1, 1, Rgba.White), target);
            g.Blit(BlitTests.Quadrants(g), target);
            var px = target.ReadPixels();
            AssertPixel(s_red, target, px, 0, 0);
            AssertPixel(s_red, target, px, 3, 1);
            AssertPixel(s_green, target, px, 4, 0);
            AssertPixel(s_green, target, px, 7, 1);
            AssertPixel(s_blue, target, px, 0, 3);
            AssertPixel(s_blue, target, px, 3, 2);
            // Alpha 40 must arrive unchanged. Blended over the white underneath, red would come
            // out near 217 instead of 10.
            AssertPixel(s_seeThrough, target, px, 4, 2);
            AssertPixel(s_seeThrough, target, px, 7, 3);
        });
    }

    [SkippableFact]
    public void A_blit_through_a_material_runs_its_shader_with_its_properties()
    {
        window.Run((rt, _) =>
        {
            const string Fragment = """
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform float _Gain;
                out vec4 finalColor;
                void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.b * _Gain, c.g, c.r, 1.0); }
                """;
            var g = rt.Graphics;
            var material = new Material(g.CompileShader("swap", null, Fragment));
            material.SetFloat("_Gain", 0.5f);
            var target = g.CreateRenderTarget(2, 2);
            g.Blit(BlitTests.Quadrants(g), target, material);
            var px = target.ReadPixels();
            // The shader swaps red and blue and scales the new red by _Gain. Red (255, 0, 0) turns
            // into full blue, and the blue quadrant into 255 * 0.5 = 128 red.
            AssertPixel(new Rgba(0, 0, 255), target, px, 0, 0);
            AssertPixel(new Rgba(128, 0, 0), target, px, 0, 1);
        });
    }

    [SkippableFact]
    public void A_camera_image_copied_in_its_rendered_handler_is_the_image_of_the_same_frame()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            var obj = rt.Scene.CreateObject("camera");
            obj.LocalPosition = new Vector3(0, 0, -10);
            var cam = obj.Add<Camera>();
            cam.Target = g.CreateRenderTarget(64, 32);
            var white = RenderingTests.Solid(g, 1, 1, Rgba.White);
            // Starts at (-100, -100) and is scaled to 100 x 200 units, so its right edge is at
            // world x 0, the middle of the picture.
            var r = RenderingTests.AddSprite(rt, "left half", new Sprite(white, new RectF(0, 0, 1, 1), Vector2.Zero, 1), new Vector3(-100, -100, 0));
            r.Object.LocalScale = new Vector3(100, 200, 1);
            var half = g.CreateRenderTarget(32, 16);
            cam.Rendered += (_, image) => g.Blit(image!.Texture, half);
            // The clear colour changes each frame (red 60, 120, 180), so a copy that lagged a
            // frame behind would show the previous red at pixel 29. Pixel 2 lies on the white
            // sprite.
            for (byte n = 1; n <= 3; n++)
            {
                cam.ClearColor = new Rgba((byte)(n * 60), 0, 90);
                clock.Advance(1.0 / 60);
                rt.RunFrame();
                var px = half.ReadPixels();
                AssertPixel(Rgba.White, half, px, 2, 8);
                AssertPixel(new Rgba((byte)(n * 60), 0, 90), half, px, 29, 8);
            }
        });
    }
}
