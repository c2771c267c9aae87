/*
 * Renders a small scene in a real window for six frames, saves a screenshot and compares pixels in
 * it. Two sprites share texture, colour and material, so only their place in the darkness map and
 * the light image can make them differ. The callback given to RaylibHost.Run builds the scene, and
 * the assertions run after the window has closed. Two helper behaviors keep the darkness texture
 * uploaded and the light camera aligned with the world camera.
 */
using System.Numerics;
using Quarn.Client.Core.Cameras;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Xunit.Abstractions;

namespace Quarn.Client.Core.Window;

/// <summary>
/// The real window under a display (xvfb-run -a): the sheared world camera draws two equal sprites over a map in
/// deep darkness, and the light camera draws one light over the right-hand sprite into its reduced image. The
/// sprites' shader darkens by the map cell and adds the light image. The picture is saved beside the test assembly.
/// </summary>
public sealed class DarknessScreenshotTests(ITestOutputHelper output) : CoreTestBase
{
    private const int LightLayer = 8;

    /// <summary>
    /// Each pixel is taken back to its world position through the inverse camera matrix, with
    /// planeZ holding the depth of the z = 0 plane the sprites lie on. That position is then scaled
    /// into the darkness rectangle: world (3, 0) in a rectangle from -8 with size 16 reads the map
    /// at (11/16, 8/16). The light image is read by screen position instead, so it must cover the
    /// same view. The sum is capped at 1, so light never pushes a sprite beyond its own colour.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _DarknessTex;
        uniform sampler2D _LightTex;
        uniform vec4 _DarknessRect;
        uniform vec4 _GlobalLight;
        uniform mat4 _WorldToClip;
        uniform vec4 _PixelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 screen = gl_FragCoord.xy / _PixelSize.zw;
            vec2 ndc = screen * 2.0 - 1.0;
            float planeZ = (_WorldToClip * vec4(0.0, 0.0, 0.0, 1.0)).z;
            vec4 world = inverse(_WorldToClip) * vec4(ndc, planeZ, 1.0);
            float open = texture(_DarknessTex, (world.xy / world.w - _DarknessRect.xy) / _DarknessRect.zw).r;
            vec3 light = min(vec3(1.0), _GlobalLight.rgb * open + texture(_LightTex, screen).rgb);
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    [SkippableFact]
    public void A_lit_sprite_is_brighter_than_the_same_sprite_in_darkness()
    {
        // In CI a missing display is a failure, never a silent pass.
        Quarn.Testing.Display.RequireX11();
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        string shot = Path.Combine(dir, "darkness-and-light-320x240.png");
        // Removes the picture of an earlier run, which would otherwise satisfy the check that a
        // screenshot was written. Deleting a missing file does nothing.
        File.Delete(shot);
        Options.GetOption(OptionType.LightQuality).Set(50);

        int code;
        try
        {
            // MaxFrames ends the run by itself, and the scene has to be built inside the callback
            // because the runtime and its graphics are only available there.
            code = RaylibHost.Run(new HostOptions { Width = 320, Height = 240, MaxFrames = 6, ScreenshotPath = shot, Audio = false, Clock = new ManualClock(), Title = "darkness test" }, rt =>
            {
                ClientContext.Current.Runtime = rt;
                var g = rt.Graphics;
                // 2 × 2 pixels of 4 bytes make the 16 bytes, all 255, so a sprite shows just its
                // own colour times the light.
                var white = g.CreateTexture(2, 2, TextureFormat.Rgba32, Enumerable.Repeat((byte)255, 16).ToArray(), "white");

                // A 16 × 16 map over world −8..8, every cell nearly dark.
                var scene = rt.Scene;
                var map = scene.CreateObject("map").Add<DarknessHolder>();
                map.Darkness.Reset(16, 16);
                for (int y = 0; y < 16; y++)
                {
                    for (int x = 0; x < 16; x++)
                    {
                        map.Darkness.SetDarkness(x, y, 230);
                    }
                }
                // 16 cells over 16 world units give one cell a unit, starting at -8 to put the
                // map's middle on the world origin.
                map.Darkness.SetRect(new RectF(-8, -8, 16, 16));

                var worldObj = scene.CreateObject("world camera");
                worldObj.LocalPosition = new Vector3(0, 0, -10);
                var worldCam = worldObj.Add<Camera>();
                worldCam.ClearColor = new Rgba(0, 0, 40);
                // Leaves out only the light layer, so the glow sprite reaches the screen through
                // the light image and is not drawn over the scene as a white square.
                worldCam.CullingMask = ~(1u << LightLayer);
                var world = worldObj.Add<WorldCamera>();

                var lightObj = scene.CreateObject("light camera");
                lightObj.LocalPosition = new Vector3(0, 0, -10);
                var lightCam = lightObj.Add<Camera>();
                lightCam.Depth = -10;
                // Black adds nothing in the shader, so places without a light keep the brightness
                // of the darkness map.
                lightCam.ClearColor = new Rgba(0, 0, 0, 0);
                lightCam.CullingMask = 1u << LightLayer;
                var lights = lightObj.Add<LightCamera>();
                lights.GlobalLight = Rgba.White;
                lightObj.Add<SameView>().World = world;

                // One material serves both sprites, which rules out a difference in shader or
                // settings.
                var lit = new Material(g.CompileShader("lit", null, LitFragment));
                foreach (float x in new[] { -3f, 3f })
                {
                    var sprite = scene.CreateObject(x < 0 ? "dark sprite" : "lit sprite").Add<SpriteRenderer>();
                    sprite.Sprite = Sprite.Whole(white, 1);
                    sprite.Color = new Rgba(220, 200, 160);
                    sprite.Material = lit;
                    sprite.Object.LocalPosition = new Vector3(x, 0, 0);
                }
                var glow = scene.CreateObject("light");
                glow.Layer = LightLayer;
                glow.LocalPosition = new Vector3(3, 0, 0);
                // The glow has the same texture and centre as the right-hand sprite at twice the
                // size, so it covers that sprite with a margin around the sampled centre.
                glow.LocalScale = new Vector3(2, 2, 1);
                glow.Add<LightSource>().Name = "torch";
                var glowSprite = glow.Add<SpriteRenderer>();
                glowSprite.Sprite = Sprite.Whole(white, 1);
                glowSprite.Material = new Material(null) { Blend = BlendMode.Additive };
            });
        }
        finally
        {
            // The context is shared, so the runtime is cleared even when the run throws.
            ClientContext.Current.Runtime = null;
        }
        // Code 3 is handled as a display problem, so it has to be looked at before the plain check
        // for 0.
        Quarn.Testing.Display.Require(code != 3, "no window could be opened on this display");
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot), "no screenshot was written");
        output.WriteLine($"darkness screenshot: {shot}");

        var rgba = Png.Decode(File.ReadAllBytes(shot), out int w, out int h, bottomUp: true);
        Assert.Equal((320, 240), (w, h));
        Rgba At(int x, int y)
        {
            // Four bytes a pixel, row after row from the bottom: (184, 120) starts at (120 × 320 +
            // 184) × 4 = 154336.
            int i = ((y * w) + x) * 4;
            return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        // 1 pixel scale at 320 × 240: 8 pixels a unit, the sprites' centres 24 pixels either side of the middle.
        var dark = At(160 - 24, 120);
        var bright = At(160 + 24, 120);
        // Pixel 20 lies (20 - 160) / 8 = -17.5 units from the middle, well outside the map and
        // both sprites.
        var background = At(20, 20);
        output.WriteLine($"dark {dark}, lit {bright}, background {background}");
        Assert.True(bright.R > dark.R + 100, $"the lit sprite {bright} is not much brighter than the dark one {dark}");
        // The sprite's red is 220. A cell at 230 of 255 leaves about 25/255 of it, near 22, while
        // full light leaves it at 220; both ranges allow some rounding.
        Assert.InRange(dark.R, 10, 40);
        Assert.InRange(bright.R, 200, 230);
        // Only the colour matters here, so alpha is set to 255 before comparing.
        Assert.Equal(new Rgba(0, 0, 40), background with { A = 255 });
    }

    /// <summary>Owns the map's darkness and uploads it once a frame, as the map does.</summary>
    private sealed class DarknessHolder : Behavior
    {
        public DarknessTexture Darkness { get; } = new();

        protected override void OnUpdate() => Darkness.Update();
    }

    /// <summary>The light camera sees exactly what the world camera sees, so the light image lines up with the screen.</summary>
    private sealed class SameView : Behavior
    {
        /// <summary>
        /// Must be set before the first late update, which uses it without a null check.
        /// </summary>
        public WorldCamera? World { get; set; }

        protected override void OnLateUpdate()
        {
            var cam = Object.Get<Camera>()!;
            var source = World!.Camera!;
            cam.OrthographicSize = source.OrthographicSize;
            // The size alone does not describe a sheared view, so the projection itself is copied
            // too.
            cam.CustomProjection = source.Projection;
            Object.LocalPosition = World.Object.LocalPosition;
        }
    }
}
