/*
 * Checks that the graphics object's tally of live resources rises on creation, follows a resize
 * and returns to its start after destruction, with the headless backend's texture count as a
 * second witness.
 */
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Engine.Tests.Rendering;

/// <summary>The device's live textures, targets and shaders as the graphics object counts them, against the backend's own.</summary>
public sealed class DeviceResourceTests
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    [Fact]
    public void Making_resizing_and_destroying_comes_back_to_the_counts_before_and_a_second_destroy_counts_nothing()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.Drawing());
        var g = t.Runtime.Graphics;
        // Later checks are relative to this, so whatever the runtime already holds cancels out.
        var before = g.LiveResources;
        int backendBefore = t.Backend.LiveTextureCount;

        var grey = g.CreateTexture(4, 2, TextureFormat.R8);
        var colour = g.CreateTexture(8, 8, TextureFormat.Rgba32);
        var target = g.CreateRenderTarget(16, 4);
        var shader = g.CompileShader("counted", null, Fragment);
        // Bytes are width × height × bytes per pixel: 4×2×1 = 8, 8×8×4 = 256, and 16×4×4 = 256 for
        // the target, whose texture adds bytes but not to Textures.
        Assert.Equal(before with
        {
            Textures = before.Textures + 2,
            RenderTargets = before.RenderTargets + 1,
            Shaders = before.Shaders + 1,
            TextureBytes = before.TextureBytes + 8 + 256 + 256,
        }, g.LiveResources);

        target.Resize(32, 8);
        // The resized target's 32×8×4 = 1024 replaces its earlier 256.
        Assert.Equal(before.TextureBytes + 8 + 256 + 1024, g.LiveResources.TextureBytes);

        grey.Destroy();
        // Were a repeat to subtract again, the final counts would fall below the starting ones.
        grey.Destroy();
        colour.Destroy();
        // A target's own texture goes with the target, counted once.
        target.Texture.Destroy();
        target.Destroy();
        shader.Destroy();
        shader.Destroy();
        Assert.Equal(before, g.LiveResources);
        // The tally alone would not reveal a texture the backend still holds.
        Assert.Equal(backendBefore, t.Backend.LiveTextureCount);
    }
}
