using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Tests.Rendering;
using Quarn.Engine.Tests.Support;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Window;

/// <summary>
/// A lights' pass skipped under a floor colour leaves the lit picture as it is when the pass is drawn every frame:
/// the picture's shader takes the larger of the floor and the lights' image, as the game's do.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFloorPassTests(WindowSession window)
{
    private const int Layer = 5;
    private const int Size = 16;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _LightTex;
        uniform vec4 _Floor;
        out vec4 finalColor;
        void main() {
            vec2 uv = gl_FragCoord.xy / vec2(textureSize(_LightTex, 0));
            finalColor = vec4(max(_Floor.rgb, texture(_LightTex, uv).rgb), 1.0);
        }
        """;

    [SkippableFact]
    public void The_lit_picture_is_the_same_with_the_pass_skipped_and_a_light_that_rises_above_the_floor_shows_and_then_goes()
    {
        window.Run((rt, clock) =>
        {
            var g = rt.Graphics;
            var floor = new Rgba(200, 190, 180);
            var lights = g.CreateRenderTarget(Size, Size, "lights");
            var camObj = rt.Scene.CreateObject("light camera");
            camObj.LocalPosition = new Vector3(0, 0, -10);
            var lightCam = camObj.Add<Camera>();
            lightCam.Target = lights;
            lightCam.CullingMask = 1u << Layer;
            lightCam.ClearColor = Rgba.Black;
            lightCam.OrthographicSize = Size / 2f;
            lightCam.Depth = -1;
            lightCam.DrawsOnlyAbove = floor;
            int drawn = 0;
            lightCam.Rendered += (_, _) => drawn++;

            // Two soft lights overlapping, each dimmer than the floor in every channel.
            var soft = new byte[4 * 4 * 4];
            for (int i = 0; i < 16; i++)
            {
                byte v = (byte)(255 - (i * 13));
                // The first row is opaque, so a bright colour shows at full strength there.
                (soft[i * 4], soft[(i * 4) + 1], soft[(i * 4) + 2], soft[(i * 4) + 3]) = (v, v, v, i < 4 ? (byte)255 : (byte)(64 + (i * 12)));
            }
            var texture = g.CreateTexture(4, 4, TextureFormat.Rgba32, soft, "soft light");
            var first = RenderingTests.AddSprite(rt, "torch", Sprite.Whole(texture, 0.5f), new Vector3(-3, -3, 0));
            var second = RenderingTests.AddSprite(rt, "glow", Sprite.Whole(texture, 0.5f), new Vector3(2, 1, 0));
            first.Object.Layer = Layer;
            second.Object.Layer = Layer;
            first.Color = new Rgba(199, 150, 90, 230);
            second.Color = new Rgba(140, 189, 179, 128);

            g.Globals.SetTexture("_LightTex", lights.Texture);
            g.Globals.SetColor("_Floor", floor);
            var probe = ShaderProbe.Create(rt, new Material(g.CompileShader("lit", null, LitFragment)), Size, Size);
            probe.Camera.CullingMask &= ~(1u << Layer);

            byte[] drawnFirst = [.. probe.Draw(rt, clock)];
            byte[] skipped = [.. probe.Draw(rt, clock)];
            byte[] skippedAgain = [.. probe.Draw(rt, clock)];
            int drawnWithFloor = drawn;
            lightCam.DrawsOnlyAbove = null;
            byte[] everyFrame = [.. probe.Draw(rt, clock)];

            Assert.Equal(1, drawnWithFloor);
            Assert.Equal(drawnFirst, skipped);
            Assert.Equal(drawnFirst, skippedAgain);
            Assert.Equal(everyFrame, skipped);

            // A light brighter than the floor in one channel is drawn and shows; dimmed again, it is wiped.
            lightCam.DrawsOnlyAbove = floor;
            first.Color = new Rgba(199, 255, 90);
            byte[] bright = [.. probe.Draw(rt, clock)];
            first.Color = new Rgba(199, 150, 90, 230);
            byte[] dimmed = [.. probe.Draw(rt, clock)];
            byte[] dimmedSkipped = [.. probe.Draw(rt, clock)];

            Assert.NotEqual(drawnFirst, bright);
            Assert.Contains(Enumerable.Range(0, Size * Size), p => probe.Target.ReadPixel(bright, p % Size, p / Size).G > floor.G);
            Assert.Equal(drawnFirst, dimmed);
            Assert.Equal(drawnFirst, dimmedSkipped);
            Assert.Equal(drawnWithFloor + 1 + 2, drawn);
        });
    }
}
