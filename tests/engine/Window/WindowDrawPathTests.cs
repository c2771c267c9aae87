/*
 * Draws small scenes on a real graphics device and compares single pixels with values worked out
 * by hand. Most tests create a ShaderProbe, which supplies a camera, a quad and a target, then
 * change the material, sprite or mesh, call Draw, and check pixels with Expect. Draw must be
 * repeated after each change, because Expect looks at the last picture. The mesh tests also read
 * the backend's counters, and the font test compares a rasterised font with one that has metrics
 * alone.
 */
using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Engine.Text;
using Xunit.Abstractions;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>The draw path on the real device: world-space shaders, clamped targets, blend modes, uniform kinds, uploads.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDrawPathTests(WindowSession window, ITestOutputHelper output)
{
    /// <summary>
    /// Darkness by world tile: the fragment's world position comes from the camera's published globals, the
    /// tile's darkness from a texture laid over <c>_DarknessRect</c> in world units, one texel per tile.
    /// </summary>
    private const string DarknessFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _DarknessTex;
        uniform vec4 _DarknessRect;
        uniform mat4 _WorldToClip;
        uniform vec4 _PixelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / _PixelSize.zw * 2.0 - 1.0;
            float planeZ = (_WorldToClip * vec4(0.0, 0.0, 0.0, 1.0)).z;
            vec4 world = inverse(_WorldToClip) * vec4(ndc, planeZ, 1.0);
            vec2 tile = (world.xy / world.w - _DarknessRect.xy) / _DarknessRect.zw;
            float dark = texture(_DarknessTex, tile).r;
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb * (1.0 - dark), c.a);
        }
        """;

    /// <summary>
    /// The shader goes from pixel to clip space, through the inverse camera matrix to the world,
    /// and from there to a tile. Moving the camera and then the sprite shows that darkness follows
    /// the world position and neither the screen nor the sprite.
    /// </summary>
    [SkippableFact]
    public void A_darkness_shader_darkens_a_sprite_by_the_world_tile_it_stands_on_wherever_the_camera_is()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            // Eight by eight tiles of one unit over x and y -4..4; column x has darkness 32x / 255.
            var dark = new byte[8 * 8];
            for (int y = 0; y < 8; y++)
            {
                for (int x = 0; x < 8; x++)
                {
                    // Tiles 3, 4 and 5 get 96, 128 and 160, the values checked below. The largest,
                    // 7 * 32 = 224, still fits a byte.
                    dark[(y * 8) + x] = (byte)(x * 32);
                }
            }
            var darkness = g.CreateTexture(8, 8, TextureFormat.R8, dark, "darkness");
            g.Globals.SetTexture("_DarknessTex", darkness);
            // The first two numbers are the lower corner and the last two the size. World x -0.5
            // gives (-0.5 + 4) / 8 = 0.4375, which lies in column 3 of 8.
            g.Globals.SetVector("_DarknessRect", new Vector4(-4, -4, 8, 8));
            var material = new Material(g.CompileShader("darkness", null, DarknessFragment));

            // A 64 x 64 target at 8 pixels per unit; the sprite covers x -1..1 (tile columns 3 and 4).
            var probe = ShaderProbe.Create(rt, material, 64, 64, new Rgba(0, 0, 80));
            // Half the view's height in units: 8 units over 64 pixels make the 8 pixels per unit
            // that the pixel positions below rely on.
            probe.Camera.OrthographicSize = 4;
            probe.Quad.Object.LocalScale = new Vector3(16, 16, 1);
            // Two texels at 8 per unit are 0.25 units, which the scale of 16 stretches to 4 units,
            // or 32 pixels.
            probe.Quad.Sprite = Sprite.Whole(RenderingTests.Solid(g, 2, 2, Rgba.White), 8);
            probe.Draw(rt, clock);
            output.WriteLine($"darkness screenshot: {probe.Save("darkness")}");
            // World x -0.5 (tile 3, darkness 96) is pixel 28, world 0.5 (tile 4, darkness 128) pixel 36.
            probe.Expect(new Rgba(159, 159, 159), 28, 32);
            // White times 1 - 128 / 255 leaves 127, as 96 leaves 159 one tile to the left.
            probe.Expect(new Rgba(127, 127, 127), 36, 32);
            // Pixel 10 is beyond the sprite's left edge and shows the clear colour, which the
            // shader never touches.
            probe.Expect(new Rgba(0, 0, 80), 10, 32);

            // The camera moves by half a unit: the picture moves four pixels, the darkness stays with the world.
            probe.Camera.Object.LocalPosition = new Vector3(0.5f, 0, -10);
            probe.Draw(rt, clock);
            // World x -0.5 is now one unit left of the camera, 8 pixels from the centre at 32. The
            // colour must be the one pixel 28 had before.
            probe.Expect(new Rgba(159, 159, 159), 24, 32);
            probe.Expect(new Rgba(127, 127, 127), 32, 32);

            // The sprite walks onto another tile and is darkened by that one.
            probe.Quad.Object.LocalPosition = new Vector3(2, 0, 0);
            probe.Draw(rt, clock);
            // Pixel 36 is world 1.06 now: tile 5, darkness 160.
            probe.Expect(new Rgba(95, 95, 95), 36, 32);
        });
    }

    [SkippableFact]
    public void A_render_target_samples_clamped_so_its_edges_do_not_wrap_round()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            // A 4 x 4 target: left half red, right half blue, drawn by two cameras with half viewports.
            var image = g.CreateRenderTarget(4, 4, "halves");
            Assert.Equal(WrapMode.Clamp, image.Texture.Wrap);
            // No sprite is needed: each camera clears its own 2 x 4 viewport, and the two clear
            // colours make up the image.
            foreach (var (x, colour) in new[] { (0, new Rgba(255, 0, 0)), (2, new Rgba(0, 0, 255)) })
            {
                var obj = rt.Scene.CreateObject("half");
                var cam = obj.Add<Camera>();
                cam.Target = image;
                cam.PixelViewport = new RectInt(x, 0, 2, 4);
                cam.ClearColor = colour;
                // A low depth puts these cameras ahead of the probe's, so the image is filled
                // before the probe samples it in the same frame.
                cam.Depth = -10;
            }
            // Shown with UVs from -1 to 2: clamped, a third on each side repeats the nearest edge.
            var mirror = new Material(null) { TextureScale = new Vector2(3, 1), TextureOffset = new Vector2(-1, 0) };
            // The scale and offset give U = 3t - 1 across 48 pixels, so each unit of U takes 16
            // pixels and the image itself sits in pixels 16 to 31.
            var probe = ShaderProbe.Create(rt, mirror, 48, 8);
            probe.Quad.Sprite = Sprite.Whole(image.Texture, 1);
            probe.Quad.Object.LocalScale = new Vector3(12, 2, 1);
            probe.Draw(rt, clock);
            probe.Expect(new Rgba(255, 0, 0, 255), 2, 4);
            // UV -0.25: red when clamped (a repeating texture would show its blue right half here).
            probe.Expect(new Rgba(255, 0, 0, 255), 12, 4);
            // Inside the image, pixel 18 has U near 0.16, in the red half, and pixel 30 has U near
            // 0.91, in the blue half.
            probe.Expect(new Rgba(255, 0, 0, 255), 18, 4);
            probe.Expect(new Rgba(0, 0, 255, 255), 30, 4);
            // UV 1.25: blue (repeating would show red).
            probe.Expect(new Rgba(0, 0, 255, 255), 36, 4);

            // The same two pixels must now swap colours: U -0.25 wraps to 0.75, which is blue, and
            // 1.25 to 0.25, which is red. This shows that the wrap mode decided the results above.
            image.Texture.Wrap = WrapMode.Repeat;
            probe.Draw(rt, clock);
            probe.Expect(new Rgba(0, 0, 255, 255), 12, 4);
            probe.Expect(new Rgba(255, 0, 0, 255), 36, 4);
        });
    }

    /// <summary>
    /// Each row gives a mode, the source colour and the result over (100, 100, 200). In red, Alpha
    /// gives 200 * 128/255 + 100 * 127/255 = 150, Additive 100 + 100 = 200, and Multiply 128 *
    /// 100/255 = 50. Premultiplied adds the source unscaled: 64 + 100 * 127/255 = 114.
    /// </summary>
    [SkippableTheory]
    [InlineData(BlendMode.Alpha, 200, 100, 50, 128, 150, 100, 125)]
    [InlineData(BlendMode.Additive, 100, 50, 0, 255, 200, 150, 200)]
    [InlineData(BlendMode.Multiply, 128, 255, 0, 255, 50, 100, 0)]
    [InlineData(BlendMode.Premultiplied, 64, 0, 0, 128, 114, 50, 100)]
    public void Blend_modes_combine_with_what_the_target_holds(BlendMode mode, int r, int g, int b, int a, int er, int eg, int eb)
    {
        window.Run((rt, clock) =>
        {
            var probe = ShaderProbe.Create(rt, new Material(null) { Blend = mode }, 8, 8, new Rgba(100, 100, 200));
            probe.Quad.Color = new Rgba((byte)r, (byte)g, (byte)b, (byte)a);
            probe.Draw(rt, clock);
            // The alpha read from the target is put into the expected colour, so this check covers
            // the colour channels alone.
            probe.Expect(new Rgba((byte)er, (byte)eg, (byte)eb, probe.At(4, 4).A), 4, 4, 3);
        });
    }

    /// <summary>
    /// Seven uniforms do not fit in one pixel's four channels, so _Which chooses between two groups
    /// drawn one after the other. Each matrix has a single off-diagonal value, and a transposed
    /// upload would put it where the shader reads 0.
    /// </summary>
    [SkippableFact]
    public void Uniforms_of_int_vector_and_matrix_kinds_reach_the_shader_in_row_vector_form()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            const string Fragment = """
                #version 330
                uniform int _Level;
                uniform mat3 _M3;
                uniform mat2 _M2;
                uniform mat4 _M4;
                uniform vec3 _V3;
                uniform ivec2 _I2;
                uniform vec2 _V2;
                uniform int _Which;
                out vec4 finalColor;
                void main()
                {
                    if (_Which == 0)
                        finalColor = vec4(float(_Level) / 255.0, (_M3 * vec3(0.0, 1.0, 0.0)).x, (_M2 * vec2(1.0, 0.0)).y, 1.0);
                    else
                        finalColor = vec4((_M4 * vec4(0.0, 0.0, 1.0, 0.0)).w, _V3.z, float(_I2.y) / 255.0, _V2.y);
                }
                """;
            var m = new Material(g.CompileShader("kinds", null, Fragment));
            m.SetInt("_Level", 128);
            var m3 = Matrix4x4.Identity;
            m3.M21 = 0.5f;
            // The second argument is the matrix's dimension: a Matrix4x4 carries the values, and
            // the shader's mat3 takes the upper left 3 x 3 of them.
            m.Set("_M3", UniformValue.OfMatrix(m3, 3));
            var m2 = Matrix4x4.Identity;
            m2.M12 = 0.25f;
            m.Set("_M2", UniformValue.OfMatrix(m2, 2));
            var m4 = Matrix4x4.Identity;
            m4.M34 = 0.75f;
            m.SetMatrix("_M4", m4);
            m.SetVector3("_V3", new Vector3(0, 0, 0.5f));
            // Two of the four integers belong to the ivec2. The shader reads the second, 200.
            m.Set("_I2", UniformValue.Of(new Int4(0, 200, 0, 0), 2));
            m.SetVector2("_V2", new Vector2(0, 1));
            var probe = ShaderProbe.Create(rt, m);
            probe.Draw(rt, clock);
            // v * M picks row 2 of the mat3 (0.5 in its first column) and row 1 of the mat2 (0.25 second).
            probe.Expect(new Rgba(128, 128, 64, 255), 8, 8);
            m.SetInt("_Which", 1);
            probe.Draw(rt, clock);
            // Row 3 of the mat4 has 0.75 in its fourth column, giving 191. The vec3's 0.5 gives
            // 128, the integer comes back as 200, and the vec2's 1 fills alpha.
            probe.Expect(new Rgba(191, 128, 200, 255), 8, 8);
        });
    }

    [SkippableFact]
    public void A_shader_that_does_not_compile_reports_the_compilers_words()
    {
        window.Run((rt, _) =>
        {
            // "nope" is declared nowhere, so the compiler has to name it. Finding that word in the
            // exception shows that the driver's own log was passed on, next to the stage that
            // failed.
            const string Broken = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(nope, 1.0); }\n";
            var e = Assert.Throws<ShaderCompileException>(() => rt.Graphics.CompileShader("broken", null, Broken));
            output.WriteLine(e.Message);
            Assert.Contains("nope", e.Message, StringComparison.Ordinal);
            Assert.Contains("fragment stage", e.Message, StringComparison.Ordinal);
        });
    }

    [SkippableFact]
    public void A_static_mesh_is_sent_to_the_device_once_and_drawn_with_its_object_matrix_after()
    {
        window.Run((rt, clock) =>
        {
            var probe = ShaderProbe.Create(rt, null, 32, 32);
            // With the probe's own quad off, the mesh is the one thing drawn, which the draw call
            // count below depends on.
            probe.Quad.Enabled = false;
            var mesh = new Mesh();
            mesh.SetPositions([new(0, 0, 0), new(8, 0, 0), new(8, 8, 0), new(0, 8, 0)]);
            mesh.SetIndices([0, 1, 2, 0, 2, 3]);
            var r = rt.Scene.CreateObject("mesh").Add<MeshRenderer>();
            r.Mesh = mesh;
            r.Color = new Rgba(0, 255, 0);
            probe.Draw(rt, clock);
            Assert.Equal(1, rt.Graphics.Backend.Stats.MeshUploads);
            // World 0 is at pixel 16 and a unit is a pixel, so the 8-unit square covers pixels 16
            // to 23.
            probe.Expect(new Rgba(0, 255, 0, 255), 20, 20);
            r.Object.LocalPosition = new Vector3(-16, -16, 0);
            probe.Draw(rt, clock);
            // The counters cover one frame, so 0 means that moving the object sent no vertices
            // again. The new place comes from the object's matrix, and the square now covers
            // pixels 0 to 7.
            Assert.Equal(0, rt.Graphics.Backend.Stats.MeshUploads);
            Assert.Equal(1, rt.Graphics.Backend.Stats.DrawCalls);
            probe.Expect(new Rgba(0, 255, 0, 255), 4, 4);
            probe.Expect(new Rgba(0, 0, 0, 255), 20, 20);
            rt.Graphics.ReleaseMesh(mesh);
        });
    }

    /// <summary>
    /// Draws three meshes in turn, releasing each before the next is set, so that later ones can
    /// take over buffers sized for earlier ones. Wrong contents or a wrong length would show as
    /// green in the old place or as missing squares.
    /// </summary>
    [SkippableFact]
    public void A_released_meshs_buffers_carry_the_next_mesh_whole_a_smaller_and_a_larger_one()
    {
        window.Run((rt, clock) =>
        {
            var probe = ShaderProbe.Create(rt, null, 32, 32);
            probe.Quad.Enabled = false;
            static Mesh Square(float x0, float y0, float size)
            {
                var m = new Mesh();
                m.SetPositions([new(x0, y0, 0), new(x0 + size, y0, 0), new(x0 + size, y0 + size, 0), new(x0, y0 + size, 0)]);
                m.SetIndices([0, 1, 2, 0, 2, 3]);
                return m;
            }
            var r = rt.Scene.CreateObject("mesh").Add<MeshRenderer>();
            r.Color = new Rgba(0, 255, 0);
            r.Mesh = Square(0, 0, 8);
            probe.Draw(rt, clock);
            probe.Expect(new Rgba(0, 255, 0, 255), 20, 20);
            // Released, its buffers wait for the next mesh: a smaller square elsewhere shows there, and only there.
            rt.Graphics.ReleaseMesh(r.Mesh);
            r.Mesh = Square(-16, -16, 4);
            probe.Draw(rt, clock);
            // Reusing a buffer still requires sending the new vertices: one upload for the new
            // mesh.
            Assert.Equal(1, rt.Graphics.Backend.Stats.MeshUploads);
            probe.Expect(new Rgba(0, 255, 0, 255), 2, 2);
            // The first square stood here. Green would mean that its old vertices were still being
            // drawn.
            probe.Expect(new Rgba(0, 0, 0, 255), 20, 20);
            // Then a mesh of more vertices than any spare holds.
            rt.Graphics.ReleaseMesh(r.Mesh);
            var many = new Mesh();
            var positions = new Vector3[400];
            var indices = new int[600];
            for (int q = 0; q < 100; q++)
            {
                // Lays 100 squares of 3.2 units in ten rows of ten, filling the 32-unit view. The
                // remainder is the column and the whole division the row: square 37 is in column
                // 7, row 3, at x 6.4 and y -6.4.
                float x = -16 + (q % 10 * 3.2f), y = -16 + (q / 10 * 3.2f);
                positions[(q * 4) + 0] = new(x, y, 0);
                positions[(q * 4) + 1] = new(x + 3.2f, y, 0);
                positions[(q * 4) + 2] = new(x + 3.2f, y + 3.2f, 0);
                positions[(q * 4) + 3] = new(x, y + 3.2f, 0);
                int[] quad = [0, 1, 2, 0, 2, 3];
                for (int k = 0; k < 6; k++)
                {
                    // Each square owns four vertices, so its corner numbers are shifted by 4q:
                    // square 1 uses 4, 5, 6, 4, 6, 7.
                    indices[(q * 6) + k] = (q * 4) + quad[k];
                }
            }
            many.SetPositions(positions);
            many.SetIndices(indices);
            r.Mesh = many;
            probe.Draw(rt, clock);
            // Pixel (2, 2) belongs to the first square and (30, 30) to the last, so both ends of
            // the vertex and index data must have arrived.
            probe.Expect(new Rgba(0, 255, 0, 255), 2, 2);
            probe.Expect(new Rgba(0, 255, 0, 255), 30, 30);
            rt.Graphics.ReleaseMesh(many);
        });
    }

    /// <summary>
    /// Text measured without a device has to take the same room as text drawn with one, or layouts
    /// checked headless would differ in a window. Equality is exact, with no tolerance.
    /// </summary>
    [SkippableFact]
    public void Headless_font_metrics_match_what_the_device_rasterises()
    {
        window.Run((rt, _) =>
        {
            byte[] sans = EngineFonts.Read(EngineFonts.Sans);
            foreach (int size in new[] { 12, 24, 31 })
            {
                var drawn = Font.FromTrueType(rt.Graphics, sans, size, "sans");
                var metric = Font.FromTrueTypeMetrics(sans, size, "sans metrics");
                Assert.Equal((drawn.Ascent, drawn.Descent, drawn.LineHeight), (metric.Ascent, metric.Descent, metric.LineHeight));
                // The atlas's white texel is opaque white under every bilinear sample around it.
                var atlas = drawn.Atlas!;
                // SolidTexel may be null, and the type check fails the test in that case before
                // the value is used.
                var white = Assert.IsType<Vector2>(atlas.SolidTexel);
                byte[] pixels = atlas.ReadPixels();
                // The point is a corner shared by four texels. A bilinear sample there mixes all
                // four, so the loops check the texels on both sides of it in each direction.
                int cx = (int)MathF.Round(white.X * atlas.Width), cy = (int)MathF.Round(white.Y * atlas.Height);
                for (int y = cy - 1; y <= cy; y++)
                {
                    for (int x = cx - 1; x <= cx; x++)
                    {
                        Assert.Equal(new byte[] { 255, 255, 255, 255 }, pixels.AsSpan(((y * atlas.Width) + x) * 4, 4).ToArray());
                    }
                }
                // Blank glyphs besides the space keep their width (the rasteriser alone gives them none).
                Assert.Equal(drawn.GetGlyph(' ').Advance, drawn.GetGlyph(0xA0).Advance);
                // Runs from the space to U+00FF and skips characters the font has no glyph for.
                for (int c = 32; c < 0x100; c++)
                {
                    if (drawn.HasGlyph(c))
                    {
                        Assert.True(drawn.GetGlyph(c).Advance == metric.GetGlyph(c).Advance, $"advance of U+{c:X4} at {size}: {drawn.GetGlyph(c).Advance} drawn, {metric.GetGlyph(c).Advance} measured");
                    }
                }
            }
        });
    }
}
