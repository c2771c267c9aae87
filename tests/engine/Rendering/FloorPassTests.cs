using System.Numerics;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Rendering;

/// <summary>A camera with a floor colour draws its target only when something it would draw, or its last picture, could rise above the floor.</summary>
public sealed class FloorPassTests
{
    private const int Layer = 5;
    private static readonly Rgba s_floor = new(200, 190, 180);
    private const string Flag = "_Skipped";

    private sealed class Pass
    {
        public required HeadlessRuntime Headless { get; init; }

        public required Camera Camera { get; init; }

        public required SpriteRenderer Light { get; init; }

        public int Drawn { get; set; }

        /// <summary>One frame; true when the camera drew its target in it. The skipped flag must say the same.</summary>
        public bool Frame()
        {
            int before = Drawn;
            Headless.Frame();
            bool drawn = Drawn > before;
            Assert.Equal(drawn ? 0f : 1f, Headless.Runtime.Graphics.Globals.GetFloat(Flag));
            return drawn;
        }
    }

    private static Pass Make()
    {
        var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(64, 64));
        var obj = t.Runtime.Scene.CreateObject("light camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        var cam = obj.Add<Camera>();
        cam.Target = t.Runtime.Graphics.CreateRenderTarget(16, 16, "lights");
        cam.CullingMask = 1u << Layer;
        cam.ClearColor = Rgba.Black;
        cam.OrthographicSize = 8;
        cam.DrawsOnlyAbove = s_floor;
        cam.SkippedFlag = Flag;
        var white = RenderingTests.Solid(t.Runtime.Graphics, 4, 4, Rgba.White);
        var light = RenderingTests.AddSprite(t.Runtime, "light", Sprite.Whole(white, 4), Vector3.Zero);
        light.Object.Layer = Layer;
        light.Color = new Rgba(150, 120, 90, 200);
        // Something on another layer, brighter than the floor, that this camera does not draw.
        RenderingTests.AddSprite(t.Runtime, "elsewhere", Sprite.Whole(white, 4), Vector3.Zero).Color = Rgba.White;
        var pass = new Pass { Headless = t, Camera = cam, Light = light };
        cam.Rendered += (_, _) => pass.Drawn++;
        return pass;
    }

    [Fact]
    public void Dim_sprites_are_drawn_once_then_skipped_and_a_bright_one_or_a_bright_last_picture_draws_again()
    {
        var pass = Make();
        using var _ = pass.Headless;

        // What a new target holds is not known: the first frame draws; after it the dim light changes nothing.
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());
        Assert.False(pass.Frame());

        // One channel above the floor is enough to draw.
        pass.Light.Color = new Rgba(150, 191, 90);
        Assert.True(pass.Frame());
        // Dim again: the picture still holds the bright light, so it is drawn once more to wipe it, then skipped.
        pass.Light.Color = new Rgba(150, 120, 90);
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());

        // A floor lowered below the light draws; so do a new target and a clear colour above the floor.
        pass.Camera.DrawsOnlyAbove = new Rgba(100, 100, 100);
        Assert.True(pass.Frame());
        // Back at the floor the picture drawn meanwhile holds nothing above it: skipped.
        pass.Camera.DrawsOnlyAbove = s_floor;
        Assert.False(pass.Frame());
        pass.Camera.Target = pass.Headless.Runtime.Graphics.CreateRenderTarget(16, 16, "lights again");
        Assert.True(pass.Frame());
        pass.Camera.ClearColor = new Rgba(0, 0, 181);
        Assert.True(pass.Frame());
        pass.Camera.ClearColor = Rgba.Black;
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());

        // Without a floor every frame draws.
        pass.Camera.DrawsOnlyAbove = null;
        Assert.True(pass.Frame());
        Assert.True(pass.Frame());
    }

    [Fact]
    public void A_disabled_camera_clears_its_skipped_flag_and_a_flag_given_up_is_cleared()
    {
        var pass = Make();
        using var _ = pass.Headless;
        var globals = pass.Headless.Runtime.Graphics.Globals;
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());

        // A camera that no longer draws says nothing of its target: readers must sample it again.
        pass.Camera.Enabled = false;
        Assert.Equal(0f, globals.GetFloat(Flag));
        pass.Headless.Frame();
        Assert.Equal(0f, globals.GetFloat(Flag));
        pass.Camera.Enabled = true;
        pass.Frame();
        Assert.False(pass.Frame());

        // Another name: the old one is left at 0, the new one follows the passes.
        pass.Camera.SkippedFlag = "_Other";
        Assert.Equal(0f, globals.GetFloat(Flag));
        pass.Headless.Frame();
        Assert.Equal(1f, globals.GetFloat("_Other"));
    }

    [Fact]
    public void A_renderer_whose_output_cannot_be_bounded_always_draws()
    {
        var pass = Make();
        using var _ = pass.Headless;
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());

        // A material's shader may brighten what it draws.
        pass.Light.Material = new Material(null);
        Assert.True(pass.Frame());
        Assert.True(pass.Frame());
        pass.Light.Material = null;
        Assert.True(pass.Frame());
        Assert.False(pass.Frame());
    }
}
