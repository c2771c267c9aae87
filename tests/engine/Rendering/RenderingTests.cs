/*
 * Draws small scenes on a headless screen, mostly 200 x 100 pixels, and checks the calls and
 * vertices that the recording backend kept. A typical test sets up PixelCamera, adds sprites, text
 * or meshes, runs t.Frame() and reads the outcome through Quads or Backend.Calls. With that camera
 * on that screen the world origin lands on pixel (100, 50) and y grows upward, so world (10, 5) is
 * expected at (110, 55). The record covers the latest frame, so a changed property shows up in it
 * after another Frame call, without the quads of the frame before.
 */
using System.Numerics;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Rendering;

public sealed class RenderingTests
{
    /// <summary>A camera on which one world unit is one screen pixel, centred on the origin.</summary>
    internal static Camera PixelCamera(Runtime runtime)
    {
        var obj = runtime.Scene.CreateObject("camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        var cam = obj.Add<Camera>();
        // OrthographicSize is half the visible height in world units: a 100 pixel screen gives 50,
        // so 100 units span 100 pixels. The height is read once, here, so the match holds for the
        // screen size at the time of the call.
        cam.OrthographicSize = runtime.Platform.ScreenHeight * 0.5f;
        return cam;
    }

    internal static Texture Solid(Graphics g, int w, int h, Rgba c, string name = "solid")
    {
        // Four bytes a pixel in R, G, B, A order, which gives exactly the w * h * 4 bytes an
        // Rgba32 texture needs; CreateTexture throws when the array is too short.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
        }
        return g.CreateTexture(w, h, TextureFormat.Rgba32, px, name);
    }

    internal static SpriteRenderer AddSprite(Runtime runtime, string name, Sprite sprite, Vector3 at)
    {
        var obj = runtime.Scene.CreateObject(name);
        obj.LocalPosition = at;
        var r = obj.Add<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Positions have gone through float matrices, so they are compared within a thousandth of a
    /// pixel instead of exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// For an unflipped sprite corner 0 is the bottom left, 1 the bottom right and 2 the top right,
    /// so corners 0 and 2 are enough to check a whole rectangle.
    /// </summary>
    private static List<(RecordedCall Call, RecordedVertex[] Corners)> Quads(HeadlessRuntime t) => t.Backend.Quads().ToList();

    /// <summary>
    /// Throws from inside the camera's pass, while the target is begun and the scissor is set,
    /// which is the moment the cleanup has to survive.
    /// </summary>
    private sealed class FailingRenderer : Renderable
    {
        protected override void Draw(DrawContext context) => throw new InvalidOperationException("broken renderer");
    }

    [Fact]
    public void A_failing_renderer_is_logged_and_the_camera_still_ends_its_target_and_scissor()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var cam = PixelCamera(t.Runtime);
        // A viewport smaller than the screen makes the camera set a scissor, so there is one to be
        // ended after the failure.
        cam.PixelViewport = new RectInt(10, 10, 50, 50);
        t.Runtime.Scene.CreateObject("bad").Add<FailingRenderer>();
        t.Frame();

        var calls = t.Backend.Calls;
        // A begin without its end would leave later drawing on the wrong target, so the two counts
        // must agree even though the renderer threw.
        Assert.Equal(calls.Count(c => c.Kind == RecordedKind.BeginTarget), calls.Count(c => c.Kind == RecordedKind.EndTarget));
        var lastScissor = calls.Last(c => c.Kind == RecordedKind.Scissor);
        // Location 0 on a scissor record is read as switched off: the last scissor call of the
        // frame has to be the one that lifts the clipping.
        Assert.Equal(0, lastScissor.Location);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("broken renderer", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprite_is_placed_by_its_pivot_tinted_and_flipped()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var tex = Solid(g, 8, 8, Rgba.White);
        // No pivot is given, so the sprite is centred on its position: 100 + 10 - 4 = 106 and 50 +
        // 5 - 4 = 51 for the lower left corner, and 8 pixels more on both axes for the upper
        // right.
        var r = AddSprite(t.Runtime, "s", new Sprite(tex, new RectF(0, 0, 8, 8), pixelsPerUnit: 1), new Vector3(10, 5, 0));
        r.Color = new Rgba(255, 0, 0, 128);
        t.Frame();

        var (call, c) = Assert.Single(Quads(t));
        Near(new Vector2(106, 51), c[0].Position);
        Near(new Vector2(114, 59), c[2].Position);
        Assert.Equal(new Rgba(255, 0, 0, 128), call.Color);
        Assert.Equal(Vector2.Zero, c[0].Uv);

        r.FlipX = true;
        t.Frame();
        c = Assert.Single(Quads(t)).Corners;
        // The picture is mirrored about the pivot: the left corner now shows the right edge.
        Near(new Vector2(114, 51), c[0].Position);
        // A flip moves the corners and leaves their UVs alone. With a centred pivot the outline
        // stays at 106 to 114, so just the swapped places of corners 0 and 1 reveal the mirroring.
        Assert.Equal(new Vector2(0, 0), c[0].Uv);
        Near(new Vector2(106, 51), c[1].Position);
    }

    [Fact]
    public void Sprite_rect_and_pixels_per_unit_give_the_uvs_and_size()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var atlas = Solid(g, 64, 32, Rgba.White);
        // The UVs are the rect over the atlas size: 16 / 64 and 8 / 32 both give 0.25, and the far
        // edges 32 / 64 and 16 / 32 give 0.5. The zero pivot puts the lower left corner on the
        // object's position.
        var sprite = new Sprite(atlas, new RectF(16, 8, 16, 8), pivot: Vector2.Zero, pixelsPerUnit: 8);
        var r = AddSprite(t.Runtime, "s", sprite, Vector3.Zero);
        // 16 x 8 texels at 8 per unit make 2 x 1 units; scaled by 8 they cover 16 x 8 pixels, from
        // (100, 50) to (116, 58).
        r.Object.LocalScale = new Vector3(8, 8, 1);
        t.Frame();
        var c = Assert.Single(Quads(t)).Corners;
        Near(new Vector2(100, 50), c[0].Position);
        Near(new Vector2(116, 58), c[2].Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), c[0].Uv);
        Assert.Equal(new Vector2(0.5f, 0.5f), c[2].Uv);
    }

    [Fact]
    public void Draw_order_by_layer_then_order_then_distance_along_the_sort_axis_then_creation()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        // The order of the names is the drawing order of the layers: "Back" is drawn first and
        // "Front" last.
        g.SortingLayers.Define("Back", "Default", "Front");
        var cam = PixelCamera(t.Runtime);
        var tex = Solid(g, 2, 2, Rgba.White);
        var sprite = new Sprite(tex, new RectF(0, 0, 2, 2), pixelsPerUnit: 1);
        var front = AddSprite(t.Runtime, "front", sprite, new Vector3(0, 0, 0));
        front.SortingLayer = "Front";
        // The lowest order in the front layer, against 100 in the back one, proves that the layer
        // is compared before the order.
        front.SortingOrder = -100;
        var high = AddSprite(t.Runtime, "high order", sprite, new Vector3(1, 0, 0));
        high.SortingOrder = 5;
        var up = AddSprite(t.Runtime, "up", sprite, new Vector3(2, 20, 0));
        var down = AddSprite(t.Runtime, "down", sprite, new Vector3(3, -20, 0));
        // Same y and z as "down", so neither sort axis nor depth can part them and the earlier
        // created "down" must be drawn first.
        var tie = AddSprite(t.Runtime, "tie", sprite, new Vector3(4, -20, 0));
        var back = AddSprite(t.Runtime, "back", sprite, new Vector3(5, 0, 0));
        back.SortingLayer = "Back";
        back.SortingOrder = 100;

        string[] Order() => Quads(t).Select(q => Name(q.Corners)).ToArray();
        // The sprites stand at x = 0 to 5, so a quad's centre minus the screen centre at 100 tells
        // which one it is. Their x takes no part in the sorting, which leaves y and z free for the
        // test to change.
        string Name(RecordedVertex[] c) => ((int)MathF.Round(RecordingBackend.Centre(c).X - 100)) switch
        {
            0 => "front", 1 => "high order", 2 => "up", 3 => "down", 4 => "tie", _ => "back",
        };

        // Along the camera's up axis: higher up is farther, drawn first.
        cam.SortAxis = Vector3.UnitY;
        t.Frame();
        Assert.Equal(["back", "up", "down", "tie", "high order", "front"], Order());

        // By view depth instead: the nearer of two is drawn last.
        cam.SortAxis = null;
        // The camera stands at z = -10, so "up" is now 5 units away and the others 10. It moves
        // behind "down" and "tie" in the drawing order, while those two stay level and keep their
        // creation order.
        up.Object.LocalPosition = new Vector3(2, 20, -5);
        t.Frame();
        Assert.Equal(["back", "down", "tie", "up", "high order", "front"], Order());
    }

    [Fact]
    public void Sorting_group_keeps_its_subtree_together()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var sprite = new Sprite(Solid(g, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), pixelsPerUnit: 1);
        var groupObj = t.Runtime.Scene.CreateObject("group");
        var a = AddSprite(t.Runtime, "a", sprite, new Vector3(0, 0, 0));
        a.Object.SetParent(groupObj);
        var b = AddSprite(t.Runtime, "b", sprite, new Vector3(1, 0, 0));
        b.Object.SetParent(groupObj);
        b.SortingOrder = 10;
        var lone = AddSprite(t.Runtime, "lone", sprite, new Vector3(2, 0, 0));
        // Between a's order 0 and b's 10, so without a group this sprite is drawn between the two
        // siblings: x values 0, 2, 1.
        lone.SortingOrder = 6;

        int[] Order() => Quads(t).Select(q => (int)MathF.Round(RecordingBackend.Centre(q.Corners).X - 100)).ToArray();
        t.Frame();
        Assert.Equal([0, 2, 1], Order());

        var group = groupObj.Add<SortingGroup>();
        // The group's 5 is compared with the lone sprite's 6 for the whole subtree. So b is drawn
        // before it despite its own order of 10, which now counts just against its sibling a.
        group.SortingOrder = 5;
        t.Frame();
        Assert.Equal([0, 1, 2], Order());
        // 7 is above 6, so the subtree moves behind the lone sprite as one block, with a still
        // before b inside it.
        group.SortingOrder = 7;
        t.Frame();
        Assert.Equal([2, 0, 1], Order());
    }

    [Fact]
    public void Nine_slice_keeps_the_border_and_stretches_the_middle()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        // A border of 4 on a 12 x 12 sprite cuts it into nine parts of 4 x 4 texels, so the UV
        // cuts lie at 4 / 12 and 8 / 12.
        var sprite = new Sprite(Solid(g, 12, 12, Rgba.White), new RectF(0, 0, 12, 12), Vector2.Zero, 1, new SpriteBorder(4, 4, 4, 4));
        var r = AddSprite(t.Runtime, "panel", sprite, Vector3.Zero);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(30, 20);
        t.Frame();
        var quads = Quads(t).Select(q => q.Corners).ToList();
        // Three rows of three, from the bottom left to the top right: index 0 is the lower left
        // corner, 4 the middle and 8 the upper right corner.
        Assert.Equal(9, quads.Count);
        // Bottom-left corner: 4 x 4 pixels showing the sprite's own 4 x 4 corner.
        Near(new Vector2(100, 50), quads[0][0].Position);
        Near(new Vector2(104, 54), quads[0][2].Position);
        Assert.Equal(new Vector2(4f / 12, 4f / 12), quads[0][2].Uv);
        // The middle stretches over what the borders leave.
        Near(new Vector2(104, 54), quads[4][0].Position);
        // The 30 x 20 panel less 4 on both sides leaves 22 x 12 for the middle: 104 + 22 = 126 and
        // 54 + 12 = 66.
        Near(new Vector2(126, 66), quads[4][2].Position);
        Near(new Vector2(130, 70), quads[8][2].Position);

        // Width 4 has to hold two borders of 4, so both shrink by 4 / 8 to 2 pixels, and the first
        // column ends at 102. The height still has room, so the lower border keeps its 4 pixels
        // and ends at 54.
        r.Size = new Vector2(4, 20);
        t.Frame();
        quads = Quads(t).Select(q => q.Corners).ToList();
        // Narrower than both borders: they shrink evenly and the middle column vanishes.
        Near(new Vector2(102, 54), quads[0][2].Position);
        // A column of zero width gives no quads, which takes 3 from the 9.
        Assert.Equal(6, quads.Count);
    }

    [Fact]
    public void Tiled_repeats_and_cuts_the_last_tile()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var sprite = new Sprite(Solid(g, 10, 10, Rgba.White), new RectF(0, 0, 10, 10), Vector2.Zero, 1);
        var r = AddSprite(t.Runtime, "floor", sprite, Vector3.Zero);
        r.DrawMode = SpriteDrawMode.Tiled;
        // 25 / 10 gives two whole tiles and one half tile, which stops at x = 125 with U cut to
        // 0.5 so that the picture is not squeezed. The height fits one tile exactly and must not
        // add an empty second row.
        r.Size = new Vector2(25, 10);
        t.Frame();
        var quads = Quads(t).Select(q => q.Corners).ToList();
        Assert.Equal(3, quads.Count);
        Near(new Vector2(125, 60), quads[2][2].Position);
        Assert.Equal(new Vector2(0.5f, 1f), quads[2][2].Uv);
    }

    [Fact]
    public void Culling_mask_and_camera_targets_and_depth_order()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var screenCam = PixelCamera(t.Runtime);
        // The higher depth makes this camera draw after the offscreen one, so the target is filled
        // before the screen is drawn.
        screenCam.Depth = 5;
        var target = g.CreateRenderTarget(32, 32);
        var offObj = t.Runtime.Scene.CreateObject("offscreen");
        offObj.LocalPosition = new Vector3(0, 0, -10);
        var off = offObj.Add<Camera>();
        off.Target = target;
        off.OrthographicSize = 16;
        off.ClearColor = new Rgba(1, 2, 3);
        // The mask has one bit a layer, so this camera draws the objects on layer 3 and skips
        // those on layer 0. The screen camera keeps its default mask and draws both.
        off.CullingMask = 1u << 3;
        var sprite = new Sprite(Solid(g, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), pixelsPerUnit: 1);
        AddSprite(t.Runtime, "on layer 3", sprite, Vector3.Zero).Object.Layer = 3;
        AddSprite(t.Runtime, "on layer 0", sprite, Vector3.Zero);
        t.Frame();

        var begins = t.Backend.Calls.Where(c => c.Kind == RecordedKind.BeginTarget).Select(c => c.Target).ToArray();
        // Id 0 is the screen. The target's begin must come before the screen camera's, whatever
        // the order in which the cameras were created.
        Assert.Equal([0, target.Id, 0, 0], begins);
        var quads = Quads(t);
        Assert.Single(quads, q => q.Call.Target == target.Id);
        Assert.Equal(2, quads.Count(q => q.Call.Target == 0));
        // 32 units over 32 pixels put the 2 x 2 sprite on pixels 15 to 17, so pixel (5, 5) is left
        // with the clear colour.
        Assert.Equal(new Rgba(1, 2, 3), target.ReadPixel(target.ReadPixels(), 5, 5));
    }

    /// <summary>The world camera's sheared projection, built the way the camera component builds it.</summary>
    internal static Matrix4x4 Shear(float left, float right, float bottom, float top, float near, float far, float cameraZ)
    {
        var m = default(Matrix4x4);
        // No offset terms are set for x and y, so the bounds must lie evenly around zero (left =
        // -right, bottom = -top). Dividing by top below relies on this too, since it takes top for
        // half the height.
        m.M11 = 2 / (right - left);
        m.M22 = 2 / (top - bottom);
        // Adds (z - cameraZ) / top to the clip y, where z is in view space and falls with
        // distance. With the camera at -10, a point at world z = 0 has view z = -10, and -10 + 10
        // leaves it where it was; at world z = -1 it has view z = -9 and rises by 1 / top, one
        // unit.
        m.M23 = 1 / top;
        m.M24 = -cameraZ / top;
        // Maps view z = -near to -1 and z = -far to 1, the clip depth range of OpenGL.
        m.M33 = -2 / (far - near);
        m.M34 = -(far + near) / (far - near);
        m.M44 = 1;
        return m;
    }

    [Fact]
    public void Sheared_camera_lifts_points_by_their_depth()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 200));
        var camObj = t.Runtime.Scene.CreateObject("camera");
        camObj.LocalPosition = new Vector3(3, 4, -10);
        var cam = camObj.Add<Camera>();
        float size = 12.5f;
        cam.OrthographicSize = size;
        cam.CustomProjection = Shear(-size, size, -size, size, cam.Near, cam.Far, -10);
        t.Frame();

        // 200 pixels span 25 units: 8 pixels per unit, the camera's x and y at the centre.
        Assert.Equal(new Vector2(100, 100), cam.WorldToScreenPoint(new Vector3(3, 4, 0)));
        Assert.Equal(new Vector2(124, 116), cam.WorldToScreenPoint(new Vector3(6, 6, 0)));
        // One unit of depth toward the camera lifts a point one unit (8 pixels) up the screen.
        var lifted = cam.WorldToScreenPoint(new Vector3(3, 4, -1));
        Assert.Equal(100f, lifted.X, 4);
        Assert.Equal(108f, lifted.Y, 4);
        // Two units away from the camera lower the point by 2 * 8 = 16 pixels, from 100 to 84.
        Assert.Equal(84f, cam.WorldToScreenPoint(new Vector3(3, 4, 2)).Y, 4);
    }

    [Fact]
    public void A_program_first_asked_for_its_uniforms_and_absent_names_in_the_middle_of_play_allocates_nothing()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        var declared = Enumerable.Range(0, 24).Select(i => $"_Declared{i}").ToArray();
        // Declared and absent names together come to exactly LocationRoom, the number of names a
        // shader has to take without allocating. Misses count toward it as well. The name arrays
        // are built here so that their strings stay out of the measured stretch.
        var absent = Enumerable.Range(0, Shader.LocationRoom - declared.Length).Select(i => $"_Absent{i}").ToArray();
        var source = "#version 330\n" + string.Concat(declared.Select(n => $"uniform float {n};\n")) + "void main() {}\n";
        var shader = g.CompileShader("many", null, source);

        // Counts this thread's allocations alone, so tests running in parallel do not disturb it.
        // The loops below run over arrays and add up an int, which allocates nothing by itself,
        // and the assertions wait until the reading is taken.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = 0;
        foreach (string name in declared)
        {
            found += shader.HasProperty(name) ? 1 : 0;
        }
        foreach (string name in absent)
        {
            found += shader.HasProperty(name) ? 1 : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(declared.Length, found);
        // Before, the table of locations grew through 3, 7, 17, 37 and 79 names as they were first asked for.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Materials_push_globals_only_to_shaders_that_declare_them_and_own_values_win()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var lit = g.CompileShader("lit", null, "#version 330\nuniform vec4 _GlobalLight;\nuniform float _Strength;\nvoid main() {}\n");
        var plain = g.CompileShader("plain", null, "#version 330\nvoid main() {}\n");
        Assert.True(lit.HasProperty("_GlobalLight"));
        Assert.False(plain.HasProperty("_GlobalLight"));
        Assert.Throws<ShaderCompileException>(() => g.CompileShader("broken", null, "nothing here"));
        g.Globals.SetVector("_GlobalLight", new Vector4(0.5f, 0.25f, 1, 1));
        g.Globals.SetFloat("_Strength", 1);

        var sprite = new Sprite(Solid(g, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), pixelsPerUnit: 1);
        var litMat = new Material(lit);
        // The shader's other source for this name is the global value 1; the 3 found in the
        // recorded uniforms shows that the material's own value wins.
        litMat.SetFloat("_Strength", 3);
        AddSprite(t.Runtime, "lit", sprite, Vector3.Zero).Material = litMat;
        AddSprite(t.Runtime, "plain", sprite, Vector3.One).Material = new Material(plain);
        t.Frame();

        var uniforms = t.Backend.Calls.Where(c => c.Kind == RecordedKind.Uniform).ToList();
        // One for _GlobalLight and one for _Strength, both sent to the lit shader. The plain
        // shader declares neither, so drawing with it must add no uniform call although the
        // globals are set.
        Assert.Equal(2, uniforms.Count);
        Assert.All(uniforms, u => Assert.Equal(lit.Id, u.Shader));
        Assert.Contains(uniforms, u => u.Uniform.Value == new Vector4(0.5f, 0.25f, 1, 1));
        Assert.Contains(uniforms, u => u.Uniform.Value.X == 3);

        // The copy holds its own values: setting 9 on it must leave the 3 of the source material
        // unchanged.
        var copy = litMat.Copy();
        copy.SetFloat("_Strength", 9);
        Assert.Equal(3, litMat.GetFloat("_Strength"));
    }

    [Fact]
    public void World_text_lays_glyphs_out_by_their_advance_with_alignment()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        var font = Font.FixedMetric(g, 10);
        var obj = t.Runtime.Scene.CreateObject("label");
        var text = obj.Add<WorldText>();
        text.Font = font;
        text.Text = "ab c\nd";
        text.Size = 20;
        text.PixelsPerUnit = 1;
        t.Frame();
        var quads = Quads(t).Select(q => q.Corners).ToList();
        // The text has four visible letters; the space and the line break give no quad.
        Assert.Equal(4, quads.Count);
        // Size 20: boxes 10 wide and 20 tall, the first line's top at the origin (pixel row 50).
        Near(new Vector2(100, 30), quads[0][0].Position);
        Near(new Vector2(110, 50), quads[0][2].Position);
        // The space still advances: "c" is the fourth character of its line, so it starts 3 * 10
        // pixels right of the origin.
        Assert.Equal(130f, quads[2][0].Position.X, 3);
        // The second line begins 20 pixels lower, so its box reaches from 30 down to 10.
        Near(new Vector2(100, 10), quads[3][0].Position);

        text.Align = TextAlign.Right;
        text.Text = "ab";
        t.Frame();
        quads = Quads(t).Select(q => q.Corners).ToList();
        // Two letters are 20 pixels wide and now end at the origin instead of starting there, so
        // they span 80 to 100.
        Assert.Equal(80f, quads[0][0].Position.X, 3);
        Assert.Equal(100f, quads[1][2].Position.X, 3);
    }

    [Fact]
    public void Textures_check_their_sizes_and_destroyed_ones_draw_as_plain_white()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        PixelCamera(t.Runtime);
        // R8 takes one byte a pixel, so 2 x 3 needs 6 bytes and the 5 below are refused. The
        // Rgba32 case further down would need 16 and gets 4.
        var tex = g.CreateTexture(2, 3, TextureFormat.R8, new byte[6]);
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new byte[5]));
        tex.SetPixels([1, 2, 3, 4, 5, 6]);
        Assert.Equal([1, 2, 3, 4, 5, 6], t.Backend.TexturePixels(tex.Id));
        Assert.Throws<ArgumentException>(() => g.CreateTexture(2, 2, TextureFormat.Rgba32, new byte[4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.CreateTexture(0, 2, TextureFormat.Rgba32));

        var sprite = new Sprite(Solid(g, 2, 2, Rgba.White), new RectF(0, 0, 2, 2), pixelsPerUnit: 1);
        var r = AddSprite(t.Runtime, "s", sprite, Vector3.Zero);
        // The material's main texture takes the place of the sprite's own, so the recorded draw
        // must carry the id of tex.
        r.Material = new Material(null) { MainTexture = tex };
        t.Frame();
        Assert.Equal(tex.Id, Assert.Single(Quads(t)).Call.Texture);
        int before = t.Backend.LiveTextureCount;
        tex.Destroy();
        Assert.True(tex.IsDestroyed);
        Assert.Equal(before - 1, t.Backend.LiveTextureCount);
        t.Frame();
        // The sprite is still drawn after its texture has gone; texture 0 is what the backend
        // records for plain white.
        Assert.Equal(0, Assert.Single(Quads(t)).Call.Texture);
    }

    [Fact]
    public void Software_cursor_draws_at_the_mouse_by_its_hotspot_and_hides_the_system_cursor()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        var g = t.Runtime.Graphics;
        g.Cursor.Texture = Solid(g, 8, 8, Rgba.White);
        // The hotspot counts from the picture's top left, while y grows upward. With the mouse at
        // (50, 40) the left edge is 50 - 2 = 48 and the top edge 40 + 3 = 43, which puts the
        // bottom of the 8 pixel picture at 35. No camera is needed for it.
        g.Cursor.Hotspot = new Vector2(2, 3);
        g.Cursor.Visible = true;
        t.Input.MoveMouse(50, 40);
        t.Frame();
        var c = Assert.Single(Quads(t)).Corners;
        Near(new Vector2(48, 35), c[0].Position);
        Near(new Vector2(56, 43), c[2].Position);
        Assert.False(t.Platform.SystemCursorVisible);
        g.Cursor.Visible = false;
        t.Frame();
        Assert.Empty(Quads(t));
        Assert.True(t.Platform.SystemCursorVisible);
    }

    [Fact]
    public void Meshes_draw_in_one_call_and_carry_their_extra_channels_when_set()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(200, 100));
        PixelCamera(t.Runtime);
        var mesh = new Mesh();
        mesh.SetPositions([new(0, 0, 0), new(10, 0, 0), new(10, 10, 0)]);
        mesh.SetIndices([0, 1, 2]);
        mesh.SetColors([new Rgba(255, 0, 0), Rgba.White, Rgba.White]);
        // Indices are checked against the positions already set, so positions come first; three of
        // them allow 0 to 2.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1, 3]));
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(10, 10, 0)), mesh.Bounds);
        var r = t.Runtime.Scene.CreateObject("m").Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = new Rgba(255, 255, 255, 128);
        t.Frame();
        var call = Assert.Single(t.Backend.Calls, c => c.Kind is RecordedKind.Triangles or RecordedKind.Mesh);
        Assert.Equal(RecordedKind.Mesh, call.Kind);
        // The tint goes with the draw (as colDiffuse); the vertex lands where the device would put it.
        Assert.Equal(new Rgba(255, 255, 255, 128), call.Color);
        // The recorded vertex colour is the mesh's red multiplied by the tint, which halves the
        // alpha to 128.
        Assert.Equal(new Rgba(255, 0, 0, 128), t.Backend.Vertices[call.VertexStart].Color);
        Near(new Vector2(110, 60), t.Backend.Vertices[call.VertexStart + 2].Position);
        Assert.Equal(1, t.Backend.Stats.MeshUploads);

        mesh.SetUv1([new(0.1f, 0.2f), new(0.3f, 0.4f), new(0.5f, 0.6f)]);
        t.Frame();
        call = Assert.Single(t.Backend.Calls, c => c.Kind is RecordedKind.Triangles or RecordedKind.Mesh);
        Assert.Equal(new Vector2(0.5f, 0.6f), t.Backend.Uv1[call.VertexStart + 2]);
        Assert.Equal(default, t.Backend.Uv2[call.VertexStart + 2]);
        // A new channel changes the mesh, so it is sent once more. The counter covers one frame,
        // hence 1 again and not 2; the channel that was not set reads as zero.
        Assert.Equal(1, t.Backend.Stats.MeshUploads);

        // Unchanged, and moved: nothing is sent again, the device moves it.
        r.Object.LocalPosition = new Vector3(5, 0, 0);
        t.Frame();
        Assert.Equal(0, t.Backend.Stats.MeshUploads);
        call = Assert.Single(t.Backend.Calls, c => c.Kind == RecordedKind.Mesh);
        Near(new Vector2(115, 60), t.Backend.Vertices[call.VertexStart + 2].Position);
    }
}
