using Brindlecraft.Common.Capture;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Scenes;

/// <summary>
/// While the clip recorder records, the world camera draws into an image instead of straight to the window, so the
/// recorder can copy what it shows; the image is put on the screen under every canvas, opaque. Otherwise the world
/// goes straight to the window: darkness and light are done in the world's own shaders and need no second pass.
/// The image is the screen's size: the world camera places its viewport in window pixels.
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

    /// <summary>What the camera draws into while the image is needed; it follows the screen's size.</summary>
    public RenderTarget? Target { get; private set; }

    /// <summary>The recorder that needs the image while it records; the camera's own when not set.</summary>
    public CameraCapture? Capture { get; set; }

    /// <summary>Whether the world goes through the image this frame.</summary>
    public bool Composited { get; private set; }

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

    /// <summary>
    /// Points the camera at the image while it is needed, at the screen's size (a new size keeps the same target
    /// and texture objects), and back at the window otherwise.
    /// </summary>
    public void Fit()
    {
        var graphics = Runtime.Graphics;
        var (w, h) = graphics.ScreenSize;
        if (w <= 0 || h <= 0)
        {
            return;
        }
        Capture ??= Camera?.Object.Get<CameraCapture>();
        Composited = Capture is { Recording: true, FeedFromCameraTarget: true };
        if (!Composited)
        {
            if (Camera != null && Target != null && ReferenceEquals(Camera.Target, Target))
            {
                Camera.Target = null;
            }
            if (Display is { Enabled: true })
            {
                Display.Enabled = false;
            }
            return;
        }
        if (Target is not { IsDestroyed: false })
        {
            Target = graphics.CreateRenderTarget(w, h, "world image");
        }
        else if (Target.Width != w || Target.Height != h)
        {
            Target.Resize(w, h);
        }
        if (Camera != null && !ReferenceEquals(Camera.Target, Target))
        {
            Camera.Target = Target;
        }
        if (Display != null)
        {
            if (!ReferenceEquals(Display.Texture, Target.Texture))
            {
                Display.Texture = Target.Texture;
            }
            if (!Display.Enabled)
            {
                Display.Enabled = true;
            }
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
