using System.Globalization;
using System.Numerics;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Rendering;

/// <summary>The draw path over the recording backend: batch runs, mesh uploads, culling, camera globals, targets.</summary>
public sealed class DrawPathTests
{
    private const string TintShader = "#version 330\nuniform vec4 _Tint;\nuniform sampler2D texture0;\nvoid main() {}\n";

    private static Sprite WhiteSprite(Graphics g) => new(RenderingTests.Solid(g, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), pixelsPerUnit: 1);

    private static int Draws(HeadlessRuntime t) => t.Backend.Calls.Count(c => c.Kind is RecordedKind.Triangles or RecordedKind.Mesh);

    [Theory]
    [InlineData("copies", false, 1)]
    [InlineData("different values", false, 20)]
    [InlineData("different blend", false, 20)]
    [InlineData("different texture", false, 20)]
    [InlineData("copies", true, 1)]
    [InlineData("different values", true, 2)]
    [InlineData("different blend", true, 2)]
    [InlineData("different texture", true, 2)]
    public void Interleaved_materials_flush_only_when_what_they_draw_with_differs(string change, bool apart, int expectedDraws)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var cam = RenderingTests.PixelCamera(t.Runtime);
        cam.SortAxis = Vector3.UnitY;
        var shader = g.CompileShader("tint", null, TintShader);
        var a = new Material(shader);
        a.SetColor("_Tint", new Rgba(10, 20, 30));
        var b = a.Copy();
        var sprite = WhiteSprite(g);
        var other = WhiteSprite(g);
        switch (change)
        {
            case "different values":
                b.SetColor("_Tint", new Rgba(10, 20, 31));
                break;
            case "different blend":
                b.Blend = BlendMode.Additive;
                break;
        }
        for (int i = 0; i < 20; i++)
        {
            // Alternating by depth: every neighbour in the draw order has the other material. Two pixels wide, one
            // apart each over its neighbours, so their order holds; four apart none overlaps, and each state's
            // sprites continue one run.
            var r = RenderingTests.AddSprite(t.Runtime, "s" + i, change == "different texture" && i % 2 == 1 ? other : sprite, new Vector3((i * (apart ? 4 : 1)) - 40, i - 10, 0));
            r.Material = i % 2 == 0 ? a : b;
        }
        t.Frame();
        Assert.Equal(expectedDraws, Draws(t));
        Assert.Equal(20, t.Backend.Quads().Count());
        if (change == "copies")
        {
            // One run: the shader and its values went to the device once.
            Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Shader && c.Shader == shader.Id);
        }
        if (change == "different blend")
        {
            Assert.Contains(t.Backend.Calls, c => c.Kind == RecordedKind.Blend && c.Location == (int)BlendMode.Additive);
        }
    }

    [Theory]
    [InlineData("plain first", false, 1)]
    [InlineData("atlas first", false, 1)]
    [InlineData("plain first", true, 1)]
    [InlineData("atlas without white texel", false, 1)]
    [InlineData("atlas without white texel", true, 1)]
    [InlineData("plain with a material", false, 2)]
    [InlineData("plain with a material", true, 20)]
    [InlineData("two atlases", false, 1)]
    [InlineData("two atlases", true, 1)]
    public void Interface_quads_continue_earlier_runs_they_do_not_overlap_and_plain_ones_sample_a_white_texel(string layout, bool overlapping, int expectedDraws)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(300, 100));
        var g = t.Runtime.Graphics;
        var atlas = RenderingTests.Solid(g, 8, 8, Rgba.White);
        if (layout != "atlas without white texel")
        {
            atlas.SolidTexel = new Vector2(0.25f, 0.75f);
        }
        var other = RenderingTests.Solid(g, 8, 8, Rgba.White);
        other.SolidTexel = new Vector2(0.5f, 0.5f);
        var tint = new Material(g.CompileShader("tint", null, TintShader));
        bool atlasFirst = layout == "atlas first";
        var quads = new List<(Texture? Texture, Material? Material, Rgba Color)>();
        for (int i = 0; i < 20; i++)
        {
            bool textured = (i % 2 == 0) == atlasFirst;
            var colour = new Rgba((byte)(i * 10), 100, 200, 255);
            quads.Add(textured
                ? (atlas, null, colour)
                : layout switch
                {
                    "plain with a material" => (null, tint, colour),
                    "two atlases" => (other, null, colour),
                    _ => (null, null, colour),
                });
        }
        // Ten pixels apart, eight or twelve wide: apart or each over its neighbours.
        g.AddScreenLayer(new QuadLayer(quads, overlapping ? 12 : 8));
        t.Frame();

        Assert.Equal(expectedDraws, Draws(t));
        var drawn = t.Backend.Quads().ToList();
        Assert.Equal(20, drawn.Count);
        var order = drawn.Select(q => q.Corners[0].Color.R / 10).ToList();
        Assert.Equal(Enumerable.Range(0, 20), order.Order());
        if (overlapping)
        {
            // What overlaps is drawn as it was given.
            Assert.Equal(Enumerable.Range(0, 20), order);
        }
        foreach (var (call, corners) in drawn)
        {
            int i = corners[0].Color.R / 10;
            var (texture, material, colour) = quads[i];
            Assert.Equal(colour, corners[0].Color);
            Assert.Equal(i * 10f, corners[0].Position.X, 3);
            // A material's quads go with its program, the others with the built-in one.
            Assert.Equal(material != null ? tint.Shader!.Id : 0, call.Shader);
            if (texture == null && material == null)
            {
                // A plain quad samples the atlas's white texel where it has one, else the white pixel beside it.
                Assert.Equal(atlas.SolidTexel != null ? atlas.Id : 0, call.Texture);
                if (atlas.SolidTexel is { } white)
                {
                    Assert.All(corners, c => Assert.Equal(white, c.Uv));
                }
            }
            else if (texture != null)
            {
                Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (corners[0].Uv, corners[2].Uv));
            }
        }
        // Within a texture, the quads keep their order.
        foreach (var run in drawn.GroupBy(q => q.Call.Texture))
        {
            var xs = run.Select(q => q.Corners[0].Position.X).ToList();
            Assert.Equal(xs.Order(), xs);
        }
    }

    [Theory]
    // Textures used by quads side by side, in turn: the draws, and the textures of each.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 1, 2, 8 }, false, "1 2 3 4 5 6 7 8")]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, false, "1 2 3 4 5 6 7 8|9")]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 1, 9 }, false, "1 2 3 4 5 6 7 8|9")]
    // Each over the one before: a quad goes into no run before one it covers.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 1, 9 }, true, "1 2 3 4 5 6 7 8|9 1")]
    [InlineData(new[] { 0, 1, 0, 2 }, true, "0 1 2")]
    // Quads too large to share a draw (each over all the others) keep to runs of their own texture.
    [InlineData(new[] { 1, 2, 1, 2 }, true, "1|2|1|2", 30000)]
    [InlineData(new[] { 1, 1, 2, 0 }, true, "1|2|0", 30000)]
    public void A_run_of_the_built_in_shader_takes_eight_textures_and_each_quad_samples_its_own(int[] textures, bool overlapping, string runs, float width = 0)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(300, 100));
        var g = t.Runtime.Graphics;
        var made = Enumerable.Range(0, 10).Select(_ => RenderingTests.Solid(g, 8, 8, Rgba.White)).ToArray();
        var quads = textures.Select((k, i) => (k == 0 ? null : made[k], (Material?)null, new Rgba((byte)(i * 10), 0, 0, 255))).ToList();
        g.AddScreenLayer(new QuadLayer(quads, width > 0 ? width : overlapping ? 12 : 8));
        t.Frame();

        // Named by their place in the table (0 for the white pixel), each run's textures in slot order.
        string Name(int id) => id == 0 ? "0" : Array.FindIndex(made, m => m.Id == id).ToString(CultureInfo.InvariantCulture);
        var calls = t.Backend.Calls.Select((c, i) => (c, i)).Where(x => x.c.Kind == RecordedKind.Triangles).ToList();
        Assert.Equal(runs, string.Join("|", calls.Select(x => string.Join(" ", t.Backend.CallTextures(x.i).Select(Name)))));
        var drawn = t.Backend.Quads().ToList();
        Assert.Equal(textures.Length, drawn.Count);
        foreach (var (call, corners) in drawn)
        {
            int i = corners[0].Color.R / 10;
            Assert.Equal(textures[i].ToString(CultureInfo.InvariantCulture), Name(call.Texture));
            Assert.Equal(i * 10f, corners[0].Position.X, 3);
        }
        if (overlapping)
        {
            Assert.Equal(Enumerable.Range(0, textures.Length), drawn.Select(q => q.Corners[0].Color.R / 10));
        }
    }

    [Fact]
    public void Interface_runs_reach_the_size_a_frame_needs_once_whichever_run_is_the_large_one_in_later_frames()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(400, 200));
        var g = t.Runtime.Graphics;
        var shader = g.CompileShader("tint", null, TintShader);
        // Eight states that never share a run: one run each, all the runs there are.
        var materials = Enumerable.Range(0, 8).Select(k =>
        {
            var m = new Material(shader);
            m.SetColor("_Tint", new Rgba((byte)k, 0, 0));
            return m;
        }).ToArray();
        var layer = new ManyQuadsLayer(materials);
        g.AddScreenLayer(layer);
        int Drawn() => t.Backend.Quads().Count();

        // Hit numbers come and go: one state is many quads in a frame, a different one in the next.
        layer.Large = 0;
        t.Frame();
        Assert.Equal(8, Draws(t));
        Assert.Equal(ManyQuadsLayer.Many + (7 * ManyQuadsLayer.Few), Drawn());
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f < 40; f++)
        {
            layer.Large = f % 8;
            t.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(ManyQuadsLayer.Many + (7 * ManyQuadsLayer.Few), Drawn());
        Assert.Equal(0, allocated);
    }

    private sealed class ManyQuadsLayer(Material[] materials) : IScreenLayer
    {
        public const int Many = 1500;
        public const int Few = 10;

        public int Large { get; set; }

        public int ScreenOrder => 0;

        public void DrawScreen(DrawContext context)
        {
            for (int k = 0; k < materials.Length; k++)
            {
                int n = k == Large ? Many : Few;
                for (int j = 0; j < n; j++)
                {
                    // Each state in a band of its own, its quads apart: none overlaps another.
                    context.QuadPixels(null, materials[k], new RectF((k * 50) + (j % 24 * 2), j / 24 * 2, 1, 1), Vector2.Zero, Vector2.One, Rgba.White);
                }
            }
        }
    }

    private sealed class QuadLayer(List<(Texture? Texture, Material? Material, Rgba Color)> quads, float width) : IScreenLayer
    {
        public int ScreenOrder => 0;

        public void DrawScreen(DrawContext context)
        {
            for (int i = 0; i < quads.Count; i++)
            {
                var (texture, material, colour) = quads[i];
                context.QuadPixels(texture, material, new RectF(i * 10, 10, width, 8), Vector2.Zero, Vector2.One, colour);
            }
        }
    }

    [Fact]
    public void A_material_changed_between_two_draws_splits_the_run_and_each_part_keeps_its_values()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var shader = g.CompileShader("tint", null, TintShader);
        var m = new Material(shader);
        var sprite = WhiteSprite(g);
        m.SetVector("_Tint", Vector4.Zero);
        var first = RenderingTests.AddSprite(t.Runtime, "first", sprite, Vector3.Zero);
        first.Material = m;
        first.SortingOrder = 1;
        var second = t.Runtime.Scene.CreateObject("second").Add<Retinting>();
        second.Sprite = sprite;
        second.Material = m;
        second.SortingOrder = 2;
        t.Frame();
        var tints = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Uniform).Select(c => c.Uniform.Value.X).ToArray();
        Assert.Equal([0f, 1f], tints);
        Assert.Equal(2, Draws(t));
    }

    [Fact]
    public void A_cameras_quads_wholly_outside_the_view_are_left_out_and_make_no_draw()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var a = RenderingTests.Solid(g, 2, 2, Rgba.White);
        var b = RenderingTests.Solid(g, 2, 2, Rgba.White);
        // The view spans x -100..100 and y -50..50. A renderer without bounds is never culled as a whole.
        var spread = t.Runtime.Scene.CreateObject("spread").Add<Corners>();
        spread.Texture = a;
        spread.At = [new(-120, 0), new(10, 10), new(100, 0), new(0, -60)];
        var gone = t.Runtime.Scene.CreateObject("gone").Add<Corners>();
        gone.Texture = b;
        gone.At = [new(300, 0), new(-99, 52)];
        gone.SortingOrder = 1;
        t.Frame();
        // Only the quad inside is drawn, and the quads of b, all outside, make no draw of their own.
        var quad = Assert.Single(t.Backend.Quads());
        Assert.True(Vector2.Distance(new Vector2(110, 60), quad.Corners[0].Position) < 1e-3f, quad.Corners[0].Position.ToString());
        Assert.Equal(1, Draws(t));
        // One that only touches the view's edge from outside is out too; one a pixel over it is in.
        gone.At = [new(-102, 0), new(99.5f, 0)];
        t.Frame();
        Assert.Equal(2, t.Backend.Quads().Count());
    }

    /// <summary>A two-unit quad of its texture at each point, drawn through the context directly.</summary>
    private sealed class Corners : Renderable
    {
        public Texture? Texture { get; set; }

        public Vector2[] At { get; set; } = [];

        protected override void Draw(DrawContext context)
        {
            foreach (var p in At)
            {
                context.Quad(Texture, null, Matrix4x4.Identity, new(p.X, p.Y, 0), new(p.X + 2, p.Y, 0), new(p.X + 2, p.Y + 2, 0), new(p.X, p.Y + 2, 0), Vector2.Zero, Vector2.One, Rgba.White);
            }
        }
    }

    /// <summary>Changes its material's tint just before it draws.</summary>
    private sealed class Retinting : Renderable
    {
        public Sprite? Sprite { get; set; }

        protected override void Draw(DrawContext context)
        {
            Material!.SetVector("_Tint", Vector4.One);
            context.Quad(Sprite!.Texture, Material, Object.WorldMatrix, new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), Vector2.Zero, Vector2.One, Rgba.White);
        }
    }

    [Fact]
    public void Renderers_outside_the_camera_submit_nothing_and_their_bounds_follow_rotation_scale_and_flip()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var cam = RenderingTests.PixelCamera(t.Runtime);
        var sprite = new Sprite(RenderingTests.Solid(g, 8, 8, Rgba.White), new RectF(0, 0, 8, 8), pivot: Vector2.Zero, pixelsPerUnit: 1);
        // The view spans x -100..100 and y -50..50.
        var inside = RenderingTests.AddSprite(t.Runtime, "inside", sprite, new Vector3(0, 0, 0));
        var outside = RenderingTests.AddSprite(t.Runtime, "outside", sprite, new Vector3(150, 0, 0));
        // Right of the view, but flipped about its pivot (its left edge) it reaches back in.
        var flipped = RenderingTests.AddSprite(t.Runtime, "flipped", sprite, new Vector3(104, 0, 0));
        // Above the view, but rotated half a turn about its corner it hangs into it.
        var rotated = RenderingTests.AddSprite(t.Runtime, "rotated", sprite, new Vector3(0, 54, 0));
        var scaled = RenderingTests.AddSprite(t.Runtime, "scaled", sprite, new Vector3(-130, -40, 0));
        t.Frame();
        Assert.Single(t.Backend.Quads());

        flipped.FlipX = true;
        rotated.Object.LocalEulerAngles = new Vector3(0, 0, 180);
        scaled.Object.LocalScale = new Vector3(5, 1, 1);
        t.Frame();
        Assert.Equal(4, t.Backend.Quads().Count());
        _ = inside;
        _ = outside;

        // Moving the camera moves what is culled: now only the one right of the old view shows.
        cam.Object.LocalPosition = new Vector3(250, 0, -10);
        t.Frame();
        var only = Assert.Single(t.Backend.Quads());
        Assert.Equal(new Vector2(0, 50), only.Corners[0].Position);
    }

    [Fact]
    public void A_sheared_camera_culls_by_where_things_appear_and_a_perspective_one_culls_nothing()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 200));
        var g = t.Runtime.Graphics;
        var camObj = t.Runtime.Scene.CreateObject("camera");
        camObj.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.Add<Camera>();
        float size = 12.5f;
        cam.OrthographicSize = size;
        cam.CustomProjection = RenderingTests.Shear(-size, size, -size, size, cam.Near, cam.Far, -10);
        var sprite = new Sprite(RenderingTests.Solid(g, 8, 8, Rgba.White), new RectF(0, 0, 8, 8), pixelsPerUnit: 8);
        // Below the view when flat; lifted by its height (z toward the camera) it shows.
        var tall = RenderingTests.AddSprite(t.Runtime, "tall", sprite, new Vector3(0, -13.5f, 0));
        t.Frame();
        Assert.Empty(t.Backend.Quads());
        tall.Object.LocalPosition = new Vector3(0, -13.5f, -3);
        t.Frame();
        Assert.Single(t.Backend.Quads());

        var p = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.3f, 100f);
        cam.CustomProjection = Matrix4x4.Transpose(p);
        tall.Object.LocalPosition = new Vector3(0, -500, 0);
        t.Frame();
        Assert.Single(t.Backend.Quads());
    }

    [Fact]
    public void Static_meshes_of_one_material_merge_into_one_draw_and_upload_nothing_until_one_changes()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var meshes = new List<Mesh>();
        for (int i = 0; i < 6; i++)
        {
            var mesh = new Mesh();
            mesh.SetPositions([new(0, 0, 0), new(4, 0, 0), new(4, 4, 0), new(0, 4, 0)]);
            mesh.SetIndices([0, 1, 2, 0, 2, 3]);
            var r = t.Runtime.Scene.CreateObject("chunk" + i).Add<MeshRenderer>();
            r.Object.LocalPosition = new Vector3(i * 10 - 30, 0, 0);
            r.Mesh = mesh;
            meshes.Add(mesh);
        }
        t.Frame();
        Assert.Equal(1, Draws(t));
        Assert.Equal(1, t.Backend.Stats.MeshUploads);
        var call = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Mesh);
        Assert.Equal(36, call.VertexCount);
        // Merged in world space: the last chunk's far corner at x = 20 + 4 (pixel 124).
        Assert.Equal(124f, t.Backend.Vertices.Skip(call.VertexStart).Take(36).Max(v => v.Position.X), 3);

        t.Frames(3);
        Assert.Equal(0, t.Backend.Stats.MeshUploads);
        Assert.Equal(1, Draws(t));

        meshes[2].SetPositions([new(0, 0, 0), new(8, 0, 0), new(8, 8, 0), new(0, 8, 0)]);
        t.Frame();
        Assert.Equal(1, t.Backend.Stats.MeshUploads);
        t.Frame();
        Assert.Equal(0, t.Backend.Stats.MeshUploads);

        // Merged buffers no longer drawn are freed after a few frames.
        var all = new List<MeshRenderer>();
        t.Runtime.Scene.FindAll(all);
        foreach (var r in all)
        {
            r.Enabled = false;
        }
        t.Frames(6);
        Assert.Equal(0, t.Backend.LiveMeshCount);
    }

    [Fact]
    public void Merged_runs_of_mixed_sizes_at_new_places_fit_the_kept_buffers_once_the_largest_was_seen()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        static Mesh Strip(int quads)
        {
            var mesh = new Mesh();
            var positions = new Vector3[quads * 4];
            var indices = new int[quads * 6];
            for (int q = 0; q < quads; q++)
            {
                positions[q * 4] = new(q * 0.1f, 0, 0);
                positions[(q * 4) + 1] = new((q * 0.1f) + 0.1f, 0, 0);
                positions[(q * 4) + 2] = new((q * 0.1f) + 0.1f, 1, 0);
                positions[(q * 4) + 3] = new(q * 0.1f, 1, 0);
                int[] quad = [0, 1, 2, 0, 2, 3];
                for (int k = 0; k < 6; k++)
                {
                    indices[(q * 6) + k] = (q * 4) + quad[k];
                }
            }
            mesh.SetPositions(positions);
            mesh.SetIndices(indices);
            return mesh;
        }
        Mesh small = Strip(2), large = Strip(100);
        var renderers = Enumerable.Range(0, 4).Select(i =>
        {
            var r = t.Runtime.Scene.CreateObject("chunk" + i).Add<MeshRenderer>();
            r.Mesh = i < 2 ? small : large;
            return r;
        }).ToArray();
        int place = 0, uploads = 0;
        // Each frame the view meets its chunks at a new place: a new merge, of the small or the large chunks (the
        // others out of view).
        void Show(Mesh mesh)
        {
            place++;
            for (int i = 0; i < renderers.Length; i++)
            {
                bool shown = renderers[i].Mesh == mesh;
                renderers[i].Object.LocalPosition = new Vector3((i % 2 * 12) - 40 + (place % 20), shown ? 0 : 1000, 0);
            }
            t.Frame();
            uploads += t.Backend.Stats.MeshUploads;
        }
        // The largest once, then a run of small ones: the buffers kept are made while only small runs come.
        Show(large);
        for (int i = 0; i < 12; i++)
        {
            Show(small);
        }
        // Counted as a device does, without the recorder's copy of every vertex, which grows with what it is sent.
        t.Backend.Recording = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 24; i++)
        {
            Show(i % 2 == 0 ? large : small);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Backend.Recording = true;
        Show(small);
        Assert.Equal(place, uploads);
        var call = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Mesh);
        // The last merge drawn: two small chunks, their triangles' corners as recorded.
        Assert.Equal(2 * 2 * 6, call.VertexCount);
        Assert.True(allocated < 256, allocated + " B over the mixed runs");
    }

    [Fact]
    public void Merged_runs_given_their_room_up_front_take_no_larger_buffer_at_a_new_place_with_more_meshes_than_ever()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var graphics = t.Runtime.Graphics;
        // Chunks of 36 quads, as a map view's: one kept merge is made while only two of them show.
        var chunk = new Mesh();
        var positions = new Vector3[36 * 4];
        var indices = new int[36 * 6];
        for (int q = 0; q < 36; q++)
        {
            positions[q * 4] = new(q % 6, q / 6, 0);
            positions[(q * 4) + 1] = new((q % 6) + 1, q / 6, 0);
            positions[(q * 4) + 2] = new((q % 6) + 1, (q / 6) + 1, 0);
            positions[(q * 4) + 3] = new(q % 6, (q / 6) + 1, 0);
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++)
            {
                indices[(q * 6) + k] = (q * 4) + quad[k];
            }
        }
        chunk.SetPositions(positions);
        chunk.SetIndices(indices);
        var renderers = Enumerable.Range(0, 12).Select(i =>
        {
            var r = t.Runtime.Scene.CreateObject("chunk" + i).Add<MeshRenderer>();
            r.Mesh = chunk;
            return r;
        }).ToArray();
        int place = 0;
        void Show(int shown)
        {
            place++;
            for (int i = 0; i < renderers.Length; i++)
            {
                renderers[i].Object.LocalPosition = new Vector3((i % 4 * 6) - 12 + (place % 5 * 0.25f), i < shown ? (i / 4 * 6) - 9 : 1000, 0);
            }
            t.Frame();
        }
        // A run of two chunks: its merge is made while only a small run came.
        Show(2);
        // What bounds the run, twelve chunks of 36 tiles, given after that merge was made: it comes up to it now,
        // and merges are made for the run at a new place in each frame a merge is kept.
        graphics.ReserveMergedRuns(1, 12 * 36 * 4, 12 * 36 * 6);
        long taken = graphics.MergedRunBytes;
        for (int shown = 3; shown <= 12; shown++)
        {
            Show(shown);
        }
        var call = t.Backend.Calls.Last(c => c.Kind == RecordedKind.Mesh);
        Assert.Equal(12 * 36 * 6, call.VertexCount);
        // Before, the runs grew to 1,024 and 2,048 corners as they came, and every new place while the old merges
        // were kept made one more, each a new buffer in the middle of play.
        Assert.Equal(taken, graphics.MergedRunBytes);
    }

    [Fact]
    public void A_kept_merge_buffer_that_grows_for_one_stream_grows_the_others_too_so_a_later_run_needs_no_more()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var shader = t.Runtime.Graphics.CompileShader("tint", null, TintShader);
        Material near = new(shader), far = new(shader);
        far.SetColor("_Tint", new Rgba(1, 2, 3));
        // Corners packed in one unit square; the indices cycle over them, so a mesh can carry many corners and few
        // triangles or the other way round.
        static Mesh Blob(int vertices, int indices)
        {
            var mesh = new Mesh();
            var positions = new Vector3[vertices];
            for (int i = 0; i < vertices; i++)
            {
                positions[i] = new(i % 2, i % 3 == 0 ? 1 : 0, 0);
            }
            mesh.SetPositions(positions);
            mesh.SetIndices(Enumerable.Range(0, indices).Select(i => i % vertices).ToArray());
            return mesh;
        }
        // Halves of a run: each run merges two alike meshes.
        Mesh early = Blob(800, 801), wide = Blob(1500, 801), deep = Blob(700, 1200), huge = Blob(1500, 3000);
        var runs = Enumerable.Range(0, 4).Select(i =>
        {
            var r = t.Runtime.Scene.CreateObject("run" + i).Add<MeshRenderer>();
            r.Material = i < 2 ? near : far;
            r.Mesh = i < 2 ? early : huge;
            return r;
        }).ToArray();
        int place = 0;
        // The near run comes at a new place every frame (a new merge); the far one, when shown, keeps its place.
        void Show(Mesh? mesh, bool far)
        {
            place++;
            runs[0].Mesh = runs[1].Mesh = mesh ?? early;
            for (int i = 0; i < runs.Length; i++)
            {
                float x = i < 2 ? (i * 3) - 40 + (place % 20) : (i * 3) + 20;
                bool hidden = i < 2 ? mesh == null : !far;
                runs[i].Object.LocalPosition = new Vector3(x, hidden ? 1000 : 0, 0);
            }
            t.Frame();
        }
        // Buffers made while runs are small, then a large far run raises the room and wide near runs grow the kept
        // buffers' corners: their indices must come up with them.
        Show(early, far: false);
        Show(null, far: true);
        for (int i = 0; i < 16; i++)
        {
            Show(wide, far: true);
        }
        t.Backend.Recording = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 24; i++)
        {
            Show(i % 2 == 0 ? deep : wide, far: true);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Backend.Recording = true;
        Show(deep, far: true);
        var calls = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Mesh).ToList();
        // Both runs drawn merged; the near one carries the deep meshes' triangles.
        Assert.Equal(2, calls.Count);
        Assert.Contains(calls, c => c.VertexCount == 2 * 1200);
        Assert.True(allocated < 256, allocated + " B over the deep and wide runs");
    }

    [Fact]
    public void Meshes_merged_again_at_new_places_reuse_old_buffers_draw_the_new_places_and_allocate_nothing_once_warm()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            var mesh = new Mesh();
            mesh.SetPositions([new(0, 0, 0), new(4, 0, 0), new(4, 4, 0), new(0, 4, 0)]);
            mesh.SetIndices([0, 1, 2, 0, 2, 3]);
            var r = t.Runtime.Scene.CreateObject("chunk" + i).Add<MeshRenderer>();
            r.Mesh = mesh;
            renderers.Add(r);
        }
        // Like a ring of chunks as the view pans: the last one jumps ahead every few frames.
        void Place(int step)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].Object.LocalPosition = new Vector3((i * 10) - 40 + (i == 3 ? step % 7 : 0), 0, 0);
            }
        }
        for (int lap = 0; lap < 2; lap++)
        {
            for (int step = 0; step < 7; step++)
            {
                Place(step);
                t.Frame();
                // A new place is a new merge, sent once, with the moved chunk where it now stands (its far corner at
                // world x = −6 + step, pixel 94 + step).
                Assert.Equal(1, t.Backend.Stats.MeshUploads);
                var call = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Mesh);
                Assert.Equal(94f + step, t.Backend.Vertices.Skip(call.VertexStart).Take(24).Max(v => v.Position.X), 3);
                for (int k = 0; k < 5; k++)
                {
                    t.Frame();
                    Assert.Equal(0, t.Backend.Stats.MeshUploads);
                }
            }
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 7 * 6; step++)
        {
            Place(step / 6);
            t.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, allocated + " B over the last lap");
    }

    [Fact]
    public void Meshes_of_different_tints_or_materials_are_separate_runs()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        RenderingTests.PixelCamera(t.Runtime);
        var mesh = new Mesh();
        mesh.SetPositions([new(0, 0, 0), new(4, 0, 0), new(4, 4, 0)]);
        mesh.SetIndices([0, 1, 2]);
        for (int i = 0; i < 4; i++)
        {
            var r = t.Runtime.Scene.CreateObject("m" + i).Add<MeshRenderer>();
            r.Object.LocalPosition = new Vector3(i * 10, 0, 0);
            r.Mesh = mesh;
            r.SortingOrder = i;
            r.Color = i < 2 ? Rgba.White : new Rgba(255, 0, 0);
        }
        t.Frame();
        var draws = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Mesh).ToList();
        Assert.Equal(2, draws.Count);
        Assert.Equal([Rgba.White, new Rgba(255, 0, 0)], draws.Select(d => d.Color));
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 1f, true)]
    public void A_shader_draws_with_its_variant_only_while_every_named_global_is_set(float first, float second, bool variant)
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var full = g.CompileShader("full", null, TintShader);
        var plain = g.CompileShader("plain", null, TintShader);
        full.SetVariant(plain, "_First", "_Second");
        var material = new Material(full);
        material.SetColor("_Tint", new Rgba(1, 2, 3));
        RenderingTests.AddSprite(t.Runtime, "s", WhiteSprite(g), Vector3.Zero).Material = material;
        g.Globals.SetFloat("_First", first);
        g.Globals.SetFloat("_Second", second);
        t.Frame();

        int used = variant ? plain.Id : full.Id;
        Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Shader && (c.Shader == full.Id || c.Shader == plain.Id));
        Assert.Contains(t.Backend.Calls, c => c.Kind == RecordedKind.Shader && c.Shader == used);
        // The program drawn with gets the material's values.
        Assert.Contains(t.Backend.Calls, c => c.Kind == RecordedKind.Uniform && c.Shader == used && c.Uniform.Value == new Rgba(1, 2, 3).ToVector());

        // A destroyed variant, or none, leaves the shader itself.
        plain.Destroy();
        t.Frame();
        Assert.Contains(t.Backend.Calls, c => c.Kind == RecordedKind.Shader && c.Shader == full.Id);
        Assert.Throws<ArgumentException>(() => full.SetVariant(full, "_First"));
        Assert.Throws<ArgumentException>(() => full.SetVariant(g.CompileShader("other", null, TintShader)));
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        float[] cells = [d.M11, d.M12, d.M13, d.M14, d.M21, d.M22, d.M23, d.M24, d.M31, d.M32, d.M33, d.M34, d.M41, d.M42, d.M43, d.M44];
        return cells.All(static x => MathF.Abs(x) < 1e-4f);
    }

    [Fact]
    public void Cameras_publish_their_globals_before_the_before_render_notice_and_shaders_that_declare_them_get_them()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var cam = RenderingTests.PixelCamera(t.Runtime);
        cam.Object.LocalPosition = new Vector3(3, 4, -10);
        var shader = g.CompileShader("world", null, "#version 330\nuniform mat4 _WorldToClip;\nuniform vec4 _PixelSize;\nvoid main() {}\n");
        RenderingTests.AddSprite(t.Runtime, "s", WhiteSprite(g), Vector3.Zero).Material = new Material(shader);
        var seen = new List<string>();
        Matrix4x4 published = default;
        Vector4 position = default, pixel = default;
        cam.Rendering += (c, image) =>
        {
            seen.Add("before");
            published = g.Globals.GetMatrix(CameraGlobals.WorldToClip);
            position = g.Globals.GetVector(CameraGlobals.CameraPosition);
            pixel = g.Globals.GetVector(CameraGlobals.PixelSize);
            Assert.Null(image);
        };
        cam.Rendering += (_, _) => throw new InvalidOperationException("broken before-render handler");
        cam.Rendered += (_, _) => seen.Add("after");
        t.Frame();

        Assert.Equal(["before", "after"], seen);
        Assert.Equal(cam.WorldToClip, published);
        // Its inverse goes with it, so vertex shaders need not invert it per vertex.
        var back = g.Globals.GetMatrix(CameraGlobals.ClipToWorld) * published;
        Assert.True(Near(back, Matrix4x4.Identity), $"clip to world times world to clip is {back}");
        Assert.Equal(new Vector4(3, 4, -10, 1), position);
        Assert.Equal(50f, g.Globals.GetFloat(CameraGlobals.OrthographicSize));
        // One unit per pixel on a 200 x 100 viewport.
        Assert.Equal(new Vector4(1, 1, 200, 100), pixel);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("broken before-render handler", StringComparison.Ordinal));
        var uniforms = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Uniform).ToList();
        Assert.Contains(uniforms, u => u.Uniform.Kind == UniformKind.Matrix4 && u.Uniform.Matrix == cam.WorldToClip);
        Assert.Contains(uniforms, u => u.Uniform.Kind == UniformKind.Vector && u.Uniform.Value == new Vector4(1, 1, 200, 100));
        // A world-space point goes through the published matrix to where the sprite is drawn.
        var clip = Vector4.Transform(new Vector4(-1, -1, 0, 1), published);
        Assert.Equal(t.Backend.Quads().Single().Corners[0].Position, new Vector2((clip.X + 1) * 100, (clip.Y + 1) * 50));
    }

    [Fact]
    public void Properties_of_every_kind_reach_the_shader_and_unchanged_values_keep_the_version()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var shader = g.CompileShader("kinds", null,
            "#version 330\nuniform int _Count;\nuniform vec2 _Two;\nuniform vec3 _Three;\nuniform mat3 _Turn;\nuniform mat4 _Big;\nuniform ivec3 _Cells;\nvoid main() {}\n");
        var m = new Material(shader);
        m.SetInt("_Count", int.MaxValue);
        m.SetVector2("_Two", new Vector2(1, 2));
        m.SetVector3("_Three", new Vector3(1, 2, 3));
        m.Set("_Turn", UniformValue.OfMatrix(Matrix4x4.CreateRotationZ(1), 3));
        m.SetMatrix("_Big", Matrix4x4.CreateTranslation(1, 2, 3));
        m.Set("_Cells", UniformValue.Of(new Int4(7, 8, 9, 0), 3));
        int version = m.Version;
        m.SetInt("_Count", int.MaxValue);
        Assert.Equal(version, m.Version);
        Assert.Equal(int.MaxValue, m.GetInt("_Count"));
        RenderingTests.AddSprite(t.Runtime, "s", WhiteSprite(g), Vector3.Zero).Material = m;
        t.Frame();
        var kinds = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Uniform).Select(c => c.Uniform.Kind).ToHashSet();
        UniformKind[] expected = [UniformKind.Int, UniformKind.Vector2, UniformKind.Vector3, UniformKind.Matrix3, UniformKind.Matrix4, UniformKind.Int3];
        Assert.Equal(expected.Order(), kinds.Order());
        Assert.Contains(t.Backend.Calls, c => c.Kind == RecordedKind.Uniform && c.Uniform.Ints == new Int4(int.MaxValue, 0, 0, 0));
    }

    [Fact]
    public void Sorting_groups_are_found_again_after_a_change_of_parent()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var sprite = WhiteSprite(g);
        var groupObj = t.Runtime.Scene.CreateObject("group");
        groupObj.Add<SortingGroup>().SortingOrder = 10;
        var a = RenderingTests.AddSprite(t.Runtime, "a", sprite, new Vector3(0, 0, 0));
        var b = RenderingTests.AddSprite(t.Runtime, "b", sprite, new Vector3(1, 0, 0));
        b.SortingOrder = 5;
        int[] Order() => t.Backend.Quads().Select(q => (int)MathF.Round(RecordingBackend.Centre(q.Corners).X - 100)).ToArray();
        t.Frame();
        Assert.Equal([0, 1], Order());
        a.Object.SetParent(groupObj);
        t.Frame();
        Assert.Equal([1, 0], Order());
        groupObj.Get<SortingGroup>()!.Enabled = false;
        t.Frame();
        Assert.Equal([0, 1], Order());
    }

    [Fact]
    public void The_sort_key_orders_layer_then_order_then_farther_first()
    {
        ulong K(int layer, int order, float depth) => Graphics.SortKey(layer, order, depth);
        Assert.True(K(0, 100, 0) < K(1, -100, 0));
        Assert.True(K(0, -1, 0) < K(0, 0, 0));
        Assert.True(K(0, 0, 5) < K(0, 0, 4));
        Assert.True(K(0, 0, 0.001f) < K(0, 0, -0.001f));
        Assert.True(K(0, 0, -3) < K(0, 0, -4));
        Assert.True(K(0, 0, float.PositiveInfinity) < K(0, 0, 1e30f));
        Assert.True(K(0, short.MaxValue, 0) == K(0, int.MaxValue, 0));
        Assert.Equal(K(0, 0, 0), K(0, 0, float.NaN));
    }

    [Fact]
    public void Targets_sample_as_created_and_resize_and_textures_update_a_rectangle()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        var plain = g.CreateRenderTarget(4, 4);
        Assert.Equal((WrapMode.Clamp, FilterMode.Point), (t.Backend.WrapOf(plain.Texture.Id), t.Backend.FilterOf(plain.Texture.Id)));
        var smooth = g.CreateRenderTarget(4, 4, "smooth", FilterMode.Bilinear, WrapMode.Repeat);
        Assert.Equal((WrapMode.Repeat, FilterMode.Bilinear), (smooth.Texture.Wrap, smooth.Texture.Filter));
        Assert.Equal((WrapMode.Repeat, FilterMode.Bilinear), (t.Backend.WrapOf(smooth.Texture.Id), t.Backend.FilterOf(smooth.Texture.Id)));

        var texture = smooth.Texture;
        smooth.Resize(8, 2);
        Assert.Same(texture, smooth.Texture);
        Assert.Equal((8, 2), (texture.Width, texture.Height));
        Assert.Equal((WrapMode.Repeat, FilterMode.Bilinear), (t.Backend.WrapOf(texture.Id), t.Backend.FilterOf(texture.Id)));
        Assert.Equal(8 * 2 * 4, smooth.ReadPixels().Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => smooth.Resize(0, 2));

        var map = g.CreateTexture(4, 3, TextureFormat.R8);
        map.SetPixels(new RectInt(1, 1, 2, 2), [1, 2, 3, 4]);
        Assert.Equal([0, 0, 0, 0, 0, 1, 2, 0, 0, 3, 4, 0], t.Backend.TexturePixels(map.Id));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetPixels(new RectInt(3, 0, 2, 1), [1, 2]));
        Assert.Throws<ArgumentException>(() => map.SetPixels(new RectInt(0, 0, 2, 1), [1]));
    }

    [Fact]
    public void A_render_scale_draws_window_cameras_smaller_and_scales_them_up_under_the_interface()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var screen = g.CreateRenderTarget(200, 100);
        g.ScreenTarget = screen;
        var cam = RenderingTests.PixelCamera(t.Runtime);
        cam.ClearColor = new Rgba(0, 200, 0);
        g.RenderScale = 0.5f;
        Assert.Equal((100, 50), g.ScaledScreenSize);
        t.Frame();
        var begins = t.Backend.Calls.Where(c => c.Kind == RecordedKind.BeginTarget).Select(c => c.Area).ToList();
        Assert.Contains(new RectInt(0, 0, 100, 50), begins);
        // The camera's picture reached the screen, scaled up, and it still maps the world by window pixels.
        Assert.Equal(new Rgba(0, 200, 0), screen.ReadPixel(screen.ReadPixels(), 150, 80));
        Assert.Equal(new Vector2(100, 50), cam.WorldToScreenPoint(Vector3.Zero));
        g.RenderScale = float.NaN;
        Assert.Equal(1f, g.RenderScale);
        t.Frame();
        Assert.DoesNotContain(new RectInt(0, 0, 100, 50), t.Backend.Calls.Where(c => c.Kind == RecordedKind.BeginTarget).Select(c => c.Area));

        // With every camera drawing into a target of its own, the scale costs nothing: no buffer, clear or copy.
        g.RenderScale = 0.5f;
        cam.Target = g.CreateRenderTarget(64, 32);
        t.Frame();
        Assert.DoesNotContain(new RectInt(0, 0, 100, 50), t.Backend.Calls.Where(c => c.Kind == RecordedKind.BeginTarget).Select(c => c.Area));
        Assert.Equal(0, t.Backend.Calls.Count(c => c.Kind == RecordedKind.Triangles && c.Target == screen.Id));
    }

    [Fact]
    public void Packed_sprite_quads_follow_moves_of_their_parents_sprite_flip_and_tint()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        RenderingTests.PixelCamera(t.Runtime);
        var tex = RenderingTests.Solid(g, 8, 8, Rgba.White);
        var parent = t.Runtime.Scene.CreateObject("parent");
        var child = parent.CreateChild("child");
        var r = child.Add<SpriteRenderer>();
        r.Sprite = new Sprite(tex, new RectF(0, 0, 4, 8), Vector2.Zero, 1);
        (Vector2 Min, Vector2 Uv, Rgba Color) Quad()
        {
            t.Frame();
            var (_, corners) = Assert.Single(t.Backend.Quads());
            return (corners[0].Position, corners[0].Uv, corners[0].Color);
        }
        Assert.Equal((new Vector2(100, 50), Vector2.Zero), (Quad().Min, Quad().Uv));
        // The corners are kept between frames: a move of the parent alone must still move the quad.
        parent.LocalPosition = new Vector3(10, 5, 0);
        Assert.Equal(new Vector2(110, 55), Quad().Min);
        r.FlipX = true;
        Assert.Equal(new Vector2(110, 55), Quad().Min);
        Assert.Equal(106f, t.Backend.Quads().First().Corners[1].Position.X, 3);
        r.FlipX = false;
        r.Sprite = new Sprite(tex, new RectF(4, 0, 4, 8), Vector2.Zero, 1);
        Assert.Equal(new Vector2(0.5f, 0), Quad().Uv);
        r.Color = new Rgba(1, 2, 3, 4);
        Assert.Equal(new Rgba(1, 2, 3, 4), Quad().Color);
        r.Color = new Rgba(1, 2, 3, 0);
        t.Frame();
        Assert.Empty(t.Backend.Quads());
    }
}
