/*
 * Exercises the light camera, the darkness texture and the light flicker on a headless runtime.
 * The code under test finds that runtime through ClientContext.Current, so the constructor sets it
 * there before a test body runs and Dispose takes it out again. Many results are read back from
 * the shader globals; to show that an unchanged value is not sent twice, a test overwrites the
 * global by hand and checks that its own value stays. Changes to the light camera need frames to
 * take effect, whereas the darkness texture acts on direct calls.
 */
using System.Numerics;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Lighting;

public sealed class LightingTests : CoreTestBase
{
    /// <summary>
    /// C# runs this initializer before the base constructor, so the runtime cannot depend on
    /// anything CoreTestBase sets up there.
    /// </summary>
    private readonly HeadlessRuntime _core = new();

    public LightingTests() => ClientContext.Current.Runtime = _core.Runtime;

    public override void Dispose()
    {
        ClientContext.Current.Runtime = null;
        _core.Dispose();
        base.Dispose();
    }

    private ShaderGlobals Globals => _core.Runtime.Graphics.Globals;

    /// <summary>
    /// The quality is held to 25 to 100 and divided by 200: 60 gives 0.3, 10 counts as 25 and gives
    /// 0.125, 150 counts as 100 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(10, 0.125f)]
    [InlineData(25, 0.125f)]
    [InlineData(60, 0.3f)]
    [InlineData(100, 0.5f)]
    [InlineData(150, 0.5f)]
    public void Texture_scale_clamps_the_quality(int quality, float scale) => Assert.Equal(scale, LightCamera.TextureScaleOf(quality));

    [Theory]
    [InlineData(true, 255, 255, 255, false)]
    [InlineData(true, 255, 250, 240, true)]
    [InlineData(true, 40, 40, 90, true)]
    [InlineData(false, 255, 255, 255, true)]
    public void The_lights_pass_is_skipped_only_when_asked_and_the_global_light_is_white(bool skip, int r, int g, int b, bool drawn)
    {
        var obj = _core.Runtime.Scene.CreateObject("lights");
        var camera = obj.Add<Camera>();
        var lights = obj.Add(new LightCamera { Camera = camera, SkipUnderWhiteLight = skip });
        lights.GlobalLight = new Rgba((byte)r, (byte)g, (byte)b);
        _core.Frame();
        _core.Frame();
        Assert.Equal(drawn, camera.Enabled);
        // The graphics draw only the cameras they hold.
        Assert.Equal(drawn ? 1 : 0, _core.Runtime.Graphics.CameraCount);

        // Back to a light the lights can show in: the pass comes back.
        lights.GlobalLight = new Rgba(200, 200, 200);
        // For the skipped row the camera is disabled at this point, so LightCamera has to keep
        // watching the global light itself and not rely on its camera drawing.
        _core.Frame();
        _core.Frame();
        Assert.True(camera.Enabled);
        Assert.Equal(1, _core.Runtime.Graphics.CameraCount);
    }

    [Fact]
    public void Light_image_follows_the_screen_and_the_quality_and_the_ambient_light_is_published_on_change()
    {
        var platform = (HeadlessPlatform)_core.Runtime.Platform;
        platform.ScreenWidth = 1080;
        platform.ScreenHeight = 2400;
        // Screen and quality are set before the component is added, because its image is read
        // below without a frame in between. Quality 50 is a scale of 0.25: 1080 × 2400 becomes 270
        // × 600.
        Options.GetOption(OptionType.LightQuality).Set(50);
        var obj = _core.Runtime.Scene.CreateObject("lights");
        var camera = obj.Add<Camera>();
        var lights = obj.Add<LightCamera>();
        Assert.Equal(new Vector2(270, 600), lights.ExpectedTextureSize);
        var first = lights.RenderTexture!;
        Assert.Equal((270, 600), (first.Width, first.Height));
        Assert.Same(first, camera.Target);
        Assert.Same(first.Texture, Globals.GetTexture(LightingGlobals.LightTex));

        _core.Frame();
        Assert.Same(first, lights.RenderTexture);
        Assert.Equal(Rgba.White.ToVector(), Globals.GetVector(LightingGlobals.GlobalLight));

        // Scale 0.5 asks for 540 × 1200. The next frame makes that image, destroys the old one and
        // points the camera at the new, so a RenderTexture reference held across a quality change
        // goes stale.
        Options.GetOption(OptionType.LightQuality).Set(100);
        lights.GlobalLight = new Rgba(40, 40, 90);
        _core.Frame();
        Assert.True(first.IsDestroyed);
        Assert.Equal((540, 1200), (lights.RenderTexture!.Width, lights.RenderTexture.Height));
        Assert.Same(lights.RenderTexture, camera.Target);
        Assert.Equal(new Rgba(40, 40, 90).ToVector(), Globals.GetVector(LightingGlobals.GlobalLight));

        // Unchanged, it is not passed on again.
        Globals.SetColor(LightingGlobals.GlobalLight, Rgba.Black);
        _core.Frame();
        Assert.Equal(Rgba.Black.ToVector(), Globals.GetVector(LightingGlobals.GlobalLight));
    }

    [Fact]
    public void Darkness_stores_its_complement_uploads_when_dirty_and_replaces_its_texture()
    {
        var backend = (RecordingBackend)_core.Runtime.Graphics.Backend;
        var darkness = new DarknessTexture();
        darkness.Reset(4, 3);
        var first = darkness.Texture!;
        Assert.Equal(TextureFormat.R8, first.Format);
        Assert.Equal((4, 3), (first.Width, first.Height));
        Assert.Equal(255, darkness.GetValue(3, 2));

        // The stored byte is 255 minus the darkness: 0 gives 255, 255 gives 0 and 55 gives 200.
        // Cell (9, 9) lies outside the 4 × 3 texture and is ignored without an exception.
        darkness.SetDarkness(1, 2, 0);
        darkness.SetDarkness(3, 2, 255);
        darkness.SetDarkness(2, 0, 55);
        darkness.SetDarkness(9, 9, 1);
        Assert.Equal(255, darkness.GetValue(1, 2));
        Assert.Equal(0, darkness.GetValue(3, 2));
        Assert.Equal(200, darkness.GetValue(2, 0));
        darkness.Update();

        int live = backend.LiveTextureCount;
        darkness.Reset(2, 2);
        Assert.True(first.IsDestroyed);
        Assert.Equal(live, backend.LiveTextureCount);
        Assert.Same(darkness.Texture, Globals.GetTexture(LightingGlobals.DarknessTex));
    }

    [Fact]
    public void Darkness_tells_the_shaders_whether_any_cell_is_dark_with_its_uploads()
    {
        var darkness = new DarknessTexture();
        darkness.Reset(4, 3);
        float Clear() => Globals.GetFloat(LightingGlobals.DarknessClear);
        Assert.Equal(1f, Clear());

        // Told with the upload, never before: until then the texture shows no dark cell either.
        darkness.SetDarkness(1, 1, 40);
        Assert.Equal(1f, Clear());
        darkness.Update();
        Assert.Equal(0f, Clear());

        // Darker again, a second dark cell, then both open: clear only once the last dark one opens.
        darkness.SetDarkness(1, 1, 90);
        // Cells are counted, not calls: (1, 1) is already dark and stays one, (2, 2) makes two,
        // and opening (1, 1) leaves one, so the flag stays 0.
        darkness.SetDarkness(2, 2, 255);
        darkness.SetDarkness(1, 1, 0);
        darkness.Update();
        Assert.Equal(0f, Clear());
        darkness.SetDarkness(2, 2, 0);
        // Opening an open cell, or one outside, counts nothing.
        darkness.SetDarkness(3, 0, 0);
        darkness.SetDarkness(9, 9, 200);
        darkness.Update();
        Assert.Equal(1f, Clear());

        // A texture another map has put in its place is not spoken for.
        darkness.SetDarkness(0, 0, 10);
        // Reset publishes the other texture and its flag of 1. The first still has a dark cell
        // waiting, but its Update must leave the flag alone, as the shaders now read the other
        // texture.
        var other = new DarknessTexture();
        other.Reset(2, 2);
        darkness.Update();
        Assert.Equal(1f, Clear());
        // A new texture starts open.
        darkness.Reset(2, 2);
        Assert.Equal(1f, Clear());
        darkness.SetDarkness(0, 0, 10);
        darkness.Update();
        Assert.Equal(0f, Clear());
    }

    /// <summary>
    /// White skips the pass; the second row draws it, but with no light in the scene nothing is
    /// brighter than the global light, so the image counts as flat too.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(250, 240, 230)]
    public void The_light_image_is_flat_while_its_pass_is_skipped_or_the_light_is_white(int r, int g, int b)
    {
        // The passes are decided where frames are drawn.
        using var drawing = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing(64, 64));
        // The camera must be created against the drawing runtime, so the context is switched for
        // this test and set back at its end.
        ClientContext.Current.Runtime = drawing.Runtime;
        var globals = drawing.Runtime.Graphics.Globals;
        var obj = drawing.Runtime.Scene.CreateObject("lights");
        var camera = obj.Add<Camera>();
        camera.CullingMask = 1u << LightCamera.LightLayer;
        camera.ClearColor = Rgba.Black;
        var lights = obj.Add(new LightCamera { Camera = camera, SkipUnderWhiteLight = true });
        lights.GlobalLight = new Rgba((byte)r, (byte)g, (byte)b);
        // The first frame draws the new image; nothing then rises above the light.
        drawing.Frames(3);
        Assert.Equal(1f, globals.GetFloat(LightingGlobals.LightFlat));

        // A light brighter than the global one draws the image: it is read again.
        var light = drawing.Runtime.Scene.CreateObject("light");
        light.Layer = LightCamera.LightLayer;
        var white = drawing.Runtime.Graphics.CreateTexture(1, 1, TextureFormat.Rgba32, [255, 255, 255, 255], "white");
        light.Add<SpriteRenderer>().Sprite = Sprite.Whole(white, 1);
        // Lowered so that the white sprite, at 255, stands above the global light; under white the
        // pass would stay skipped.
        lights.GlobalLight = new Rgba(100, 100, 100);
        drawing.Frames(2);
        Assert.Equal(0f, globals.GetFloat(LightingGlobals.LightFlat));

        // Gone, the lights leave the image to be read.
        lights.GlobalLight = new Rgba((byte)r, (byte)g, (byte)b);
        light.Destroy();
        drawing.Frames(3);
        Assert.Equal(1f, globals.GetFloat(LightingGlobals.LightFlat));
        obj.Destroy();
        drawing.Frame();
        Assert.Equal(0f, globals.GetFloat(LightingGlobals.LightFlat));
        ClientContext.Current.Runtime = _core.Runtime;
    }

    [Fact]
    public void Same_rectangle_twice_is_passed_on_once()
    {
        var darkness = new DarknessTexture();
        darkness.SetRect(new RectF(0, 0, 0, 0));
        Assert.Equal(default, Globals.GetVector(LightingGlobals.DarknessRect));
        darkness.SetRect(new RectF(-10, -6, 20, 12));
        Assert.Equal(new Vector4(-10, -6, 20, 12), Globals.GetVector(LightingGlobals.DarknessRect));
        // A zero that stays after the same rectangle is set again shows the call was dropped; half
        // a unit more height is enough to send it.
        Globals.SetVector(LightingGlobals.DarknessRect, Vector4.Zero);
        darkness.SetRect(new RectF(-10, -6, 20, 12));
        Assert.Equal(Vector4.Zero, Globals.GetVector(LightingGlobals.DarknessRect));
        darkness.SetRect(new RectF(-10, -6, 20, 12.5f));
        Assert.Equal(new Vector4(-10, -6, 20, 12.5f), Globals.GetVector(LightingGlobals.DarknessRect));
    }

    [Fact]
    public void Flicker_dips_to_eighty_percent_halfway_and_is_full_at_each_end_keeping_alpha()
    {
        var obj = _core.Runtime.Scene.CreateObject("torch");
        var sprite = obj.Add<SpriteRenderer>();
        sprite.Color = new Rgba(200, 100, 50, 128);
        var flicker = obj.Add<LightFlicker>();
        // Equal limits take the chance out: each flicker lasts 0.25 s and dips by 0.2, taking red
        // from 200 down to 160.
        flicker.DurationMin = flicker.DurationMax = 0.25f;
        flicker.DipMin = flicker.DipMax = 0.2f;
        // The first flicker was started at creation with the default spans; run it out.
        _core.Frames(3, 0.1);
        // Sampled finely over two flickers of 0.25 s: the depth reaches 80 % and the ends full brightness.
        int darkest = 255, brightest = 0;
        for (int i = 0; i < 125; i++)
        {
            _core.Frame(1.0 / 256);
            var c = sprite.Color;
            Assert.Equal(128, c.A);
            // Both channels are whole bytes, so half of an odd red such as 161 is 80.5 against a
            // green of 80 or 81.
            Assert.Equal(c.R / 2f, c.G, 0.5f + 1e-3f);
            darkest = Math.Min(darkest, c.R);
            brightest = Math.Max(brightest, c.R);
        }
        Assert.InRange(darkest, 160, 161);
        Assert.InRange(brightest, 199, 200);
    }
}
