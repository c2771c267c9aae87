using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Scenes;

/// <summary>
/// The world camera draws into an image the size of the screen instead of straight to the window, so the clip
/// recorder can copy what it shows; the image is put on the screen under every canvas, opaque and pixel for pixel.
/// </summary>
public sealed class WorldImage : Behavior
{
    /// <summary>Below every HUD canvas.</summary>
    public const int SortOrder = int.MinValue;

    // The world image's alpha is what blending left in it, not coverage: the screen takes its colours alone.
    private const string OpaqueFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * fragColor.rgb, 1.0);
        }
        """;

    public Camera? Camera { get; set; }

    /// <summary>The element that shows the image, stretched over its canvas.</summary>
    public RawImage? Display { get; set; }

    /// <summary>What the camera draws into; it follows the screen's size.</summary>
    public RenderTarget? Target { get; private set; }

    /// <summary>Builds the image's canvas and points <paramref name="camera"/> at a screen-sized image.</summary>
    public static WorldImage Build(Scene scene, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        var root = scene.CreateObject("World Image");
        var canvas = root.Add<Canvas>();
        canvas.SortOrder = SortOrder;
        var shown = scene.CreateObject("image");
        shown.SetParent(root);
        shown.Add<UiRect>().Stretch();
        var display = shown.Add<RawImage>();
        // Clicks go through to the world.
        display.RaycastTarget = false;
        display.Material = new Material(scene.Runtime.Graphics.CompileShader("world image", null, OpaqueFragment), "world image");
        var image = root.Add(new WorldImage { Camera = camera, Display = display });
        image.Fit();
        return image;
    }

    /// <summary>Makes the image the screen's size (a new size keeps the same target and texture objects).</summary>
    public void Fit()
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        if (w <= 0 || h <= 0)
        {
            return;
        }
        if (Target is not { IsDestroyed: false })
        {
            Target = Runtime.Graphics.CreateRenderTarget(w, h, "world image");
        }
        else if (Target.Width != w || Target.Height != h)
        {
            Target.Resize(w, h);
        }
        if (Camera != null && !ReferenceEquals(Camera.Target, Target))
        {
            Camera.Target = Target;
        }
        if (Display != null && !ReferenceEquals(Display.Texture, Target.Texture))
        {
            Display.Texture = Target.Texture;
        }
    }

    // After every update, so the camera draws this frame at the screen's size.
    protected override void OnLateUpdate() => Fit();

    protected override void OnDestroyed()
    {
        if (Camera != null && ReferenceEquals(Camera.Target, Target))
        {
            Camera.Target = null;
        }
        Target?.Destroy();
        Target = null;
    }
}
