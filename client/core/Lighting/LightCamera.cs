using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Lighting;

/// <summary>
/// Draws the scene's light sprites into a reduced-size image whose size follows the light quality option, and
/// publishes it with the ambient light.
/// </summary>
public sealed class LightCamera : Behavior
{
    /// <summary>The scene layer of light sprites: the light camera draws it, the world cameras leave it out.</summary>
    public const int LightLayer = 8;

    private RenderTarget? _renderTexture;
    private Rgba _syncedGlobal;
    private Option? _lightQuality;
    private Option? _resolutionScale;

    /// <summary>The camera that draws the light sprites.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The ambient light; the world writes it every late frame.</summary>
    public Rgba GlobalLight { get; set; } = Rgba.White;

    public RenderTarget? RenderTexture => _renderTexture;

    /// <summary>
    /// Set when the shaders that read the lights' image light a pixel by the larger of the global light and the
    /// image (the content's do): under a white global light the image changes nothing, so the camera does not draw,
    /// and under another it draws only when a light, or the image drawn last, is brighter than it in a channel.
    /// </summary>
    public bool SkipUnderWhiteLight { get; set; }

    /// <summary>The light image's size relative to the screen: quality clamped to 25–100, halved, in hundredths.</summary>
    public float TextureScale => TextureScaleOf(_lightQuality?.ValueInt() ?? 100);

    public static float TextureScaleOf(int quality) => Math.Clamp(quality, 25, 100) / 200f;

    public Vector2 ExpectedTextureSize
    {
        get
        {
            var (w, h) = Runtime.Graphics.ScreenSize;
            float s = TextureScale;
            return new Vector2(MathF.Truncate(s * w), MathF.Truncate(s * h));
        }
    }

    protected override void OnCreated()
    {
        Camera ??= Object.Get<Camera>();
        if (Camera != null)
        {
            // A skipped pass leaves an image that changes no pixel: the renderer tells the shaders so.
            Camera.SkippedFlag = LightingGlobals.LightFlat;
        }
        _lightQuality = Options.GetOption(OptionType.LightQuality);
        _resolutionScale = Options.GetOption(OptionType.ResolutionScale);
        CreateTexture();
    }

    protected override void OnLateUpdate()
    {
        var expected = ExpectedTextureSize;
        if (_renderTexture == null || Vector2.DistanceSquared(new Vector2(_renderTexture.Width, _renderTexture.Height), expected) >= 1e-10f)
        {
            _renderTexture?.Destroy();
            CreateTexture();
        }
        if (Vector4.DistanceSquared(GlobalLight.ToVector(), _syncedGlobal.ToVector()) >= 1e-10f)
        {
            _syncedGlobal = GlobalLight;
            LightingGlobals.SetGlobalLight(GlobalLight);
        }
        bool needed = !SkipUnderWhiteLight || Lit(GlobalLight);
        if (Camera != null)
        {
            if (Camera.Enabled != needed)
            {
                Camera.Enabled = needed;
            }
            // Under a warm light the lights dimmer than it in every channel change nothing either: the pass is
            // drawn only when one could show.
            Camera.DrawsOnlyAbove = SkipUnderWhiteLight ? GlobalLight : null;
        }
        if (!needed)
        {
            // Under a white global light the image cannot raise a pixel either (the camera's disabling cleared the flag).
            LightingGlobals.SetLightFlat(true);
        }
    }

    /// <summary>Whether lights can show under this global light: any channel below full.</summary>
    public static bool Lit(Rgba globalLight) => globalLight.R < 255 || globalLight.G < 255 || globalLight.B < 255;

    protected override void OnDestroyed()
    {
        // The image is no longer this camera's to speak for; an engine already shutting down has no globals to clear.
        if (ReferenceEquals(ClientContext.Current.Runtime, Runtime))
        {
            LightingGlobals.SetLightFlat(false);
        }
        _renderTexture?.Destroy();
        _renderTexture = null;
    }

    public void CreateTexture()
    {
        var size = ExpectedTextureSize;
        // A screen too small for one light pixel still gets one, so the shaders always have an image to read.
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        _renderTexture = Runtime.Graphics.CreateRenderTarget(w, h, "lights", FilterMode.Point, WrapMode.Clamp);
        if (Camera != null)
        {
            Camera.Target = _renderTexture;
        }
        LightingGlobals.SetLightingTexture(_renderTexture.Texture);
    }
}
