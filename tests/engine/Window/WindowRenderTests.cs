/*
 * Renders small scenes through the real backend and compares single pixels with colours worked out
 * by hand, covering texture upload, tint, sorting, nine-slicing, shader globals, a sheared
 * projection, mirroring and extra mesh channels. Most tests take a camera and a 64 x 64 target
 * from TargetCamera, add sprites or a mesh, call Draw for one frame and pass the returned bytes to
 * AssertPixel. With that camera a world position maps to a pixel by adding 32 to x and y. Tests
 * that change something and draw again show that the new value reaches the next frame.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>Scenes drawn by the real backend into a render target, read back and checked at known pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRenderTests(WindowSession window)
{
    private const int Size = 64;

    /// <summary>A camera drawing into a 64 x 64 target, one unit per pixel, origin at the centre.</summary>
    private static (Camera Camera, RenderTarget Target) TargetCamera(Runtime runtime, Rgba clear)
    {
        var target = runtime.Graphics.CreateRenderTarget(Size, Size);
        var obj = runtime.Scene.CreateObject("camera");
        // Places the camera in front of the scene on the z axis, so objects at z 0 are 10 units
        // away.
        obj.LocalPosition = new Vector3(0, 0, -10);
        var cam = obj.Add<Camera>();
        cam.Target = target;
        // The orthographic size is half the visible height: 32 units up and 32 down fill the 64
        // pixels. World (-8, -8) thus lands on pixel (24, 24).
        cam.OrthographicSize = Size / 2f;
        cam.ClearColor = clear;
        return (cam, target);
    }

    /// <summary>
    /// The pixels are read after the frame has run, so changes to the scene must be made before
    /// this call. Each call draws exactly one frame.
    /// </summary>
    private static byte[] Draw(Runtime runtime, ManualClock clock, RenderTarget target)
    {
        clock.Advance(1.0 / 60);
        runtime.RunFrame();
        return target.ReadPixels();
    }

    /// <summary>
    /// Coordinates count from the lower left corner. The tolerance applies to each colour channel
    /// on its own, and alpha is not compared.
    /// </summary>
    private static void AssertPixel(Rgba expected, RenderTarget target, byte[] px, int x, int y, int tolerance = 2)
    {
        var got = target.ReadPixel(px, x, y);
        bool near = Math.Abs(got.R - expected.R) <= tolerance && Math.Abs(got.G - expected.G) <= tolerance &&
                    Math.Abs(got.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}): expected {expected}, got {got}");
    }

    [SkippableFact]
    public void A_texture_reads_back_as_uploaded_rows_bottom_up_in_its_own_format()
    {
        window.Run((rt, _) =>
        {
            // 3 × 2: every pixel different, so a flipped or shifted read shows.
            var rgba = new byte[3 * 2 * 4];
            for (int i = 0; i < rgba.Length; i++)
            {
                // Since 37 is odd, the 24 values stay distinct after wrapping at 256: index 6
                // gives 227 and index 7 gives 264, stored as 8.
                rgba[i] = (byte)((i * 37) + 5);
            }
            var colour = rt.Graphics.CreateTexture(3, 2, TextureFormat.Rgba32, rgba);
            Assert.Equal(rgba, colour.ReadPixels());
            byte[] grey = [1, 50, 100, 150, 200, 250];
            // A row here is three bytes, not a multiple of four, so row padding added on upload or
            // read-back would shift the second row.
            Assert.Equal(grey, rt.Graphics.CreateTexture(3, 2, TextureFormat.R8, grey).ReadPixels());
        });
    }

    [SkippableFact]
    public void Tinted_sprite_shows_the_tint_over_the_clear_colour()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, new Rgba(0, 0, 64));
            // One texture pixel per unit with the pivot at the lower left makes the sprite 4 units
            // wide, and the scale of 4 makes it 16. The texture is white, so the result of
            // multiplying by the tint is the tint itself.
            var sprite = new Sprite(RenderingTests.Solid(rt.Graphics, 4, 4, Rgba.White), new RectF(0, 0, 4, 4), Vector2.Zero, 1);
            var r = RenderingTests.AddSprite(rt, "s", sprite, new Vector3(-8, -8, 0));
            r.Object.LocalScale = new Vector3(4, 4, 1);
            r.Color = new Rgba(255, 128, 0);
            var px = Draw(rt, clock, target);
            // The sprite covers pixels 24..39 on both axes, counted from the bottom-left.
            AssertPixel(new Rgba(255, 128, 0), target, px, 30, 30);
            AssertPixel(new Rgba(255, 128, 0), target, px, 24, 39);
            // This pixel is one step left of the sprite and the next check is one step above it,
            // so a picture shifted or enlarged by a single pixel fails.
            AssertPixel(new Rgba(0, 0, 64), target, px, 23, 30);
            AssertPixel(new Rgba(0, 0, 64), target, px, 30, 40);
        });
    }

    [SkippableFact]
    public void Two_sprites_overlap_in_sorting_order()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, Rgba.Black);
            var white = RenderingTests.Solid(rt.Graphics, 1, 1, Rgba.White);
            var sprite = new Sprite(white, new RectF(0, 0, 1, 1), Vector2.Zero, 1);
            var red = RenderingTests.AddSprite(rt, "red", sprite, new Vector3(-10, -10, 0));
            red.Object.LocalScale = new Vector3(16, 16, 1);
            red.Color = new Rgba(255, 0, 0);
            // Red is created first but has the higher order, so drawing in order of creation would
            // put green on top and fail the overlap check.
            red.SortingOrder = 2;
            var green = RenderingTests.AddSprite(rt, "green", sprite, new Vector3(-2, -2, 0));
            green.Object.LocalScale = new Vector3(16, 16, 1);
            green.Color = new Rgba(0, 255, 0);
            green.SortingOrder = 1;
            var px = Draw(rt, clock, target);
            // The overlap (pixels 30..37) shows red, drawn last; green shows only where red is not.
            AssertPixel(new Rgba(255, 0, 0), target, px, 33, 33);
            // Red covers pixels 22 to 37 and green 30 to 45 on both axes, so (44, 44) belongs to
            // green alone and (23, 23) to red alone.
            AssertPixel(new Rgba(0, 255, 0), target, px, 44, 44);
            AssertPixel(new Rgba(255, 0, 0), target, px, 23, 23);

            // Raising green above red's 2 must turn the overlap green in the next frame, which
            // fails if the first frame's order is kept.
            green.SortingOrder = 3;
            px = Draw(rt, clock, target);
            AssertPixel(new Rgba(0, 255, 0), target, px, 33, 33);
        });
    }

    [SkippableFact]
    public void Nine_sliced_sprite_keeps_its_border_width()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, Rgba.Black);
            // A 6 x 6 picture: a 2-pixel yellow border around a blue middle.
            var pixels = new byte[6 * 6 * 4];
            for (int y = 0; y < 6; y++)
            {
                for (int x = 0; x < 6; x++)
                {
                    // Just the four texels at x and y 2 to 3 are blue; the sprite's border of 2 on
                    // each side matches this frame.
                    bool border = x < 2 || y < 2 || x >= 4 || y >= 4;
                    int i = ((y * 6) + x) * 4;
                    (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = border ? ((byte)255, (byte)255, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
                }
            }
            var tex = rt.Graphics.CreateTexture(6, 6, TextureFormat.Rgba32, pixels);
            var sprite = new Sprite(tex, new RectF(0, 0, 6, 6), Vector2.Zero, 1, new SpriteBorder(2, 2, 2, 2));
            var r = RenderingTests.AddSprite(rt, "panel", sprite, new Vector3(-20, -10, 0));
            r.DrawMode = SpriteDrawMode.Sliced;
            // The middle has to grow from 2 x 2 to 36 x 16 while the border keeps its size.
            // Stretching the whole picture to 40 wide would make the border about 13 pixels wide,
            // and the check at x 14 would find yellow.
            r.Size = new Vector2(40, 20);
            var px = Draw(rt, clock, target);
            // The panel spans x 12..51 and y 22..41; its border stays two pixels wide.
            AssertPixel(new Rgba(255, 255, 0), target, px, 12, 30);
            AssertPixel(new Rgba(255, 255, 0), target, px, 13, 30);
            AssertPixel(new Rgba(0, 0, 255), target, px, 14, 30);
            // The last blue pixel before the upper right corner: the border takes x 50 to 51 and y
            // 40 to 41.
            AssertPixel(new Rgba(0, 0, 255), target, px, 49, 39);
            AssertPixel(new Rgba(255, 255, 0), target, px, 50, 40);
            AssertPixel(new Rgba(0, 0, 255), target, px, 32, 32);
            AssertPixel(Rgba.Black, target, px, 11, 30);
        });
    }

    [SkippableFact]
    public void Shader_reads_a_global_property()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, Rgba.Black);
            const string Fragment = """
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform vec4 _GlobalLight;
                out vec4 finalColor;
                void main() { finalColor = texture(texture0, fragTexCoord) * _GlobalLight; }
                """;
            // No vertex source is given, so the fragment stage depends on the engine's own vertex
            // stage to supply fragTexCoord.
            var shader = rt.Graphics.CompileShader("global light", null, Fragment);
            // Set on the graphics globals and not on the material. The sprite is white and has no
            // tint, so the pixel equals the light's colour.
            rt.Graphics.Globals.SetColor("_GlobalLight", new Rgba(0, 200, 100));
            var sprite = new Sprite(RenderingTests.Solid(rt.Graphics, 1, 1, Rgba.White), new RectF(0, 0, 1, 1), Vector2.Zero, 1);
            var r = RenderingTests.AddSprite(rt, "lit", sprite, new Vector3(-16, -16, 0));
            r.Object.LocalScale = new Vector3(32, 32, 1);
            r.Material = new Material(shader);
            var px = Draw(rt, clock, target);
            AssertPixel(new Rgba(0, 200, 100), target, px, 32, 32);

            // The material is left alone, so the new colour can reach the second picture only if
            // globals are applied again for each frame.
            rt.Graphics.Globals.SetColor("_GlobalLight", new Rgba(250, 0, 0));
            px = Draw(rt, clock, target);
            AssertPixel(new Rgba(250, 0, 0), target, px, 32, 32);
            AssertPixel(Rgba.Black, target, px, 5, 5);
        });
    }

    [SkippableFact]
    public void Sheared_camera_draws_a_point_one_unit_up_per_unit_of_depth()
    {
        window.Run((rt, clock) =>
        {
            var (cam, target) = TargetCamera(rt, Rgba.Black);
            // 8 pixels per unit: an orthographic size of 4 units over 64 pixels.
            float s = 4f;
            cam.OrthographicSize = s;
            // Replaces the plain orthographic projection with one that also moves points up the
            // screen according to their z.
            cam.CustomProjection = RenderingTests.Shear(-s, s, -s, s, cam.Near, cam.Far, -10);
            // Eight texture pixels at 8 per unit make a sprite one unit wide, which is 8 screen
            // pixels at this camera size.
            var sprite = new Sprite(RenderingTests.Solid(rt.Graphics, 8, 8, Rgba.White), new RectF(0, 0, 8, 8), Vector2.Zero, 8);
            var flat = RenderingTests.AddSprite(rt, "flat", sprite, new Vector3(-2, -1, 0));
            flat.Color = new Rgba(255, 0, 0);
            // Without the shear this sprite would fill y 24 to 31, like the flat one. Its z of -1
            // lifts it by one unit, or 8 pixels, to y 32 to 39.
            var raised = RenderingTests.AddSprite(rt, "raised", sprite, new Vector3(1, -1, -1));
            raised.Color = new Rgba(0, 255, 0);
            var px = Draw(rt, clock, target);
            // Flat: x 16..23, y 24..31. Raised by one unit of depth: x 40..47, y 32..39.
            AssertPixel(new Rgba(255, 0, 0), target, px, 20, 28);
            AssertPixel(Rgba.Black, target, px, 20, 35);
            AssertPixel(new Rgba(0, 255, 0), target, px, 44, 36);
            // The place the raised sprite would take with no shear, so it must be empty.
            AssertPixel(Rgba.Black, target, px, 44, 28);
        });
    }

    [SkippableFact]
    public void Mirrored_pictures_show_their_right_edge_on_the_left()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, Rgba.Black);
            // Left half red, right half green; the top row blue, to catch a vertical flip too.
            var pixels = new byte[2 * 2 * 4];
            // Row 0 is the bottom row of the picture, so the two blue texels at y 1 are the top.
            void Set(int x, int y, Rgba c)
            {
                int i = ((y * 2) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
            Set(0, 0, new Rgba(255, 0, 0));
            Set(1, 0, new Rgba(0, 255, 0));
            Set(0, 1, new Rgba(0, 0, 255));
            Set(1, 1, new Rgba(0, 0, 255));
            var tex = rt.Graphics.CreateTexture(2, 2, TextureFormat.Rgba32, pixels);
            var sprite = new Sprite(tex, new RectF(0, 0, 2, 2), Vector2.Zero, 1);
            var plain = RenderingTests.AddSprite(rt, "plain", sprite, new Vector3(-30, -30, 0));
            plain.Object.LocalScale = new Vector3(10, 10, 1);
            var flipped = RenderingTests.AddSprite(rt, "flipped", sprite, new Vector3(10, -30, 0));
            flipped.Object.LocalScale = new Vector3(10, 10, 1);
            // Flipping turns the sprite about its pivot, here its left edge, so it extends to the
            // left of its position instead of the right.
            flipped.FlipX = true;
            // Drawn through a material whose tiling mirrors the UVs instead of the geometry.
            var uvMirror = RenderingTests.AddSprite(rt, "uv mirror", sprite, new Vector3(-30, 5, 0));
            uvMirror.Object.LocalScale = new Vector3(10, 10, 1);
            // The offset brings the mirrored coordinates back into the range 0 to 1: u becomes 1 -
            // u, so 0.25 samples at 0.75, the green half. The geometry keeps its place.
            uvMirror.Material = new Material(null) { TextureScale = new Vector2(-1, 1), TextureOffset = new Vector2(1, 0) };
            var px = Draw(rt, clock, target);
            // Plain: x 2..21, y 2..21 (bottom row red | green, top row blue).
            AssertPixel(new Rgba(255, 0, 0), target, px, 6, 6);
            AssertPixel(new Rgba(0, 255, 0), target, px, 16, 6);
            AssertPixel(new Rgba(0, 0, 255), target, px, 6, 16);
            // Flipped about its pivot (x 42), it spans 22..41 leftwards: the green edge comes first.
            AssertPixel(new Rgba(0, 255, 0), target, px, 26, 6);
            AssertPixel(new Rgba(255, 0, 0), target, px, 38, 6);
            // UV mirror: x 2..21, y 37..56.
            AssertPixel(new Rgba(0, 255, 0), target, px, 6, 41);
            AssertPixel(new Rgba(255, 0, 0), target, px, 16, 41);
            // Blue still on top shows that mirroring u has left v as it was.
            AssertPixel(new Rgba(0, 0, 255), target, px, 6, 51);
        });
    }

    [SkippableFact]
    public void Mesh_shader_reads_the_second_and_third_uv_channels()
    {
        window.Run((rt, clock) =>
        {
            var (_, target) = TargetCamera(rt, Rgba.Black);
            // The attribute names decide which mesh channel arrives where: SetUv1 feeds
            // vertexTexCoord2 and the four-part SetUv2 feeds vertexTangent.
            const string Vertex = """
                #version 330
                in vec3 vertexPosition;
                in vec2 vertexTexCoord;
                in vec2 vertexTexCoord2;
                in vec4 vertexTangent;
                in vec4 vertexColor;
                uniform mat4 mvp;
                out vec2 second;
                out vec4 third;
                void main() { second = vertexTexCoord2; third = vertexTangent; gl_Position = mvp * vec4(vertexPosition, 1.0); }
                """;
            const string Fragment = """
                #version 330
                in vec2 second;
                in vec4 third;
                out vec4 finalColor;
                void main() { finalColor = vec4(second.x, third.y, third.w, 1.0); }
                """;
            var shader = rt.Graphics.CompileShader("channels", Vertex, Fragment);
            var mesh = new Mesh();
            mesh.SetPositions([new(-10, -10, 0), new(10, -10, 0), new(10, 10, 0), new(-10, 10, 0)]);
            mesh.SetIndices([0, 1, 2, 0, 2, 3]);
            mesh.SetUv1([new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)]);
            // Unused parts are 0 and all corners share the same values, so a mixed-up component
            // shows and interpolation changes nothing. The shader puts out 0.5, 1 and 0.25, read
            // back as 128, 255 and 64.
            mesh.SetUv2([new(0, 1, 0, 0.25f), new(0, 1, 0, 0.25f), new(0, 1, 0, 0.25f), new(0, 1, 0, 0.25f)]);
            var obj = rt.Scene.CreateObject("mesh");
            var r = obj.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(shader);
            var px = Draw(rt, clock, target);
            AssertPixel(new Rgba(128, 255, 64), target, px, 32, 32);
            AssertPixel(Rgba.Black, target, px, 5, 5);
            // A second frame reuses the device buffers with new values.
            mesh.SetUv1([new(1, 0), new(1, 0), new(1, 0), new(1, 0)]);
            // Only the second channel was set again, so red rises to 255 while green and blue must
            // keep the values of the third channel.
            px = Draw(rt, clock, target);
            AssertPixel(new Rgba(255, 255, 64), target, px, 32, 32);
            // The test creates the mesh itself and releases its device buffers here, after the
            // last frame that draws it.
            rt.Graphics.ReleaseMesh(mesh);
        });
    }
}
