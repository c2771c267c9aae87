using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Layout;

/// <summary>One row of the scale table: a kind of device (and whether it is a tablet) and its scale rule.</summary>
public readonly record struct DeviceScale(DeviceType DeviceType, bool IsTablet, int ScaleFactor, int MaxScale);

/// <summary>
/// Chooses the canvas's scale from the safe area, the device and the player's UI scale option: one unit of the
/// interface per <c>ScaleFactor</c> pixels of the shorter side, at most <c>MaxScale</c>, in steps of 1 / <c>ScaleStep</c>.
/// Also applies the resolution scale option to the render buffers.
/// </summary>
public sealed class UiScaler : Behavior
{
    private readonly Option _uiScale = Options.GetOption(OptionType.UIScale);
    private readonly Option _resolutionScale = Options.GetOption(OptionType.ResolutionScale);
    private readonly Option _windowStyle = Options.GetOption(OptionType.WindowStyle);
    private Action<Option>? _onResolution;
    private Action<Option>? _onWindowStyle;
    private float _scale = -1;

    public DeviceScale[] DeviceScaling { get; set; } = [];

    public int DefaultScaleFactor { get; set; } = 250;

    public int DefaultMaxScale { get; set; } = 10;

    public int ScaleStep { get; set; } = 2;

    public bool ApplyUIScaleOption { get; set; }

    /// <summary>The canvases scaled (the object's own when none is set).</summary>
    public Canvas[] Scalers { get; set; } = [];

    /// <summary>The scale last applied.</summary>
    public float Scale => _scale;

    /// <summary>
    /// The game's canvases: one unit per 360 pixels of the shorter side (the 640 × 360 layouts fill a 16:9 screen),
    /// times the player's interface scale.
    /// </summary>
    public static UiScaler ForGameCanvas() => new() { DefaultScaleFactor = 360, ApplyUIScaleOption = true, ReferenceSize = new System.Numerics.Vector2(640, 360) };

    /// <summary>
    /// The area the canvas's layouts are made for (none when zero): at the player's own scale 1 the canvas never
    /// gets smaller than this in units, so a screen of another shape (4:3, 21:9) keeps every piece on it.
    /// </summary>
    public System.Numerics.Vector2 ReferenceSize { get; set; }

    /// <summary>A screen over 6.5 inches across that is less than twice as long as it is wide.</summary>
    public static bool IsTablet(float width, float height, float dpi)
    {
        if (dpi <= 0 || width <= 0 || height <= 0)
        {
            return false;
        }
        float w = width / dpi, h = height / dpi;
        return MathF.Sqrt((w * w) + (h * h)) > 6.5f && MathF.Max(width, height) / MathF.Min(width, height) < 2;
    }

    public (int Factor, int Max) PairFor(float width, float height, float dpi, DeviceType device)
    {
        bool tablet = IsTablet(width, height, dpi);
        foreach (var entry in DeviceScaling)
        {
            if (entry.DeviceType == device && entry.IsTablet == tablet)
            {
                return (entry.ScaleFactor, entry.MaxScale);
            }
        }
        return (DefaultScaleFactor, DefaultMaxScale);
    }

    /// <summary>The option's share: 1 unless applied, else the option within 0.5 … 1.5.</summary>
    public float OptionScale => ApplyUIScaleOption ? Math.Clamp(_uiScale.ValueFloat(1), 0.5f, 1.5f) : 1;

    /// <summary>The scale for a safe area of that size.</summary>
    public float ScaleFor(float width, float height, float dpi, DeviceType device)
    {
        var (f, m) = PairFor(width, height, dpi, device);
        float b = MathF.Max(MathF.Min(width, height) / MathF.Max(f, 1), 1);
        float step = MathF.Max(ScaleStep, 1);
        float o = OptionScale;
        float steps = MathF.Round(o * MathF.Min(b, m) * step, MidpointRounding.ToEven);
        if (ReferenceSize.X > 0 && ReferenceSize.Y > 0)
        {
            // Rounded down, so the reference area fits; the player's scale still enlarges beyond it.
            float fit = MathF.Min(width / ReferenceSize.X, height / ReferenceSize.Y);
            steps = MathF.Max(MathF.Min(steps, MathF.Floor(o * fit * step)), 1);
        }
        return steps / step;
    }

    /// <summary>The render buffers' share of the window for the option: its percentage within 25 … 100.</summary>
    public static float ResolutionShare(int option) => Math.Clamp(option, 25, 100) / 100f;

    protected override void OnCreated()
    {
        _onResolution = _ => ApplyResolutionScale();
        _resolutionScale.OnChange += _onResolution;
        ApplyResolutionScale();
        _onWindowStyle = _ => ApplyWindowStyle(Runtime.Platform, _windowStyle.ValueEnum(WindowStyle.Borderless));
        _windowStyle.OnChange += _onWindowStyle;
        // A style the player never chose leaves the window as it opened: a first start does not take the whole
        // display (nor resize a window a script or a test asked for).
        if (Core.Settings.Prefs.Store.Has(_windowStyle.Key))
        {
            _onWindowStyle(_windowStyle);
        }
    }

    /// <summary>
    /// Puts the window in the style: exclusive or borderless full screen at the display's size, or a window of the
    /// size it has. Only full screen keeps the pointer inside. A handheld has no window to style.
    /// </summary>
    public static void ApplyWindowStyle(IPlatform platform, WindowStyle style)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (platform.DeviceType == DeviceType.Handheld)
        {
            return;
        }
        var mode = style switch
        {
            WindowStyle.FullScreen => WindowMode.FullScreen,
            WindowStyle.Borderless => WindowMode.Borderless,
            _ => WindowMode.Windowed,
        };
        if (mode != WindowMode.Windowed && platform.DisplayWidth > 0 && platform.DisplayHeight > 0
            && (platform.ScreenWidth != platform.DisplayWidth || platform.ScreenHeight != platform.DisplayHeight))
        {
            platform.SetResolution(platform.DisplayWidth, platform.DisplayHeight);
        }
        if (platform.WindowMode != mode)
        {
            platform.WindowMode = mode;
        }
        platform.CursorConfined = mode == WindowMode.FullScreen;
    }

    protected override void OnDestroyed()
    {
        if (_onResolution != null)
        {
            _resolutionScale.OnChange -= _onResolution;
        }
        if (_onWindowStyle != null)
        {
            _windowStyle.OnChange -= _onWindowStyle;
        }
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>Works the scale out for the current safe area and gives it to the canvases when it changed.</summary>
    public void Apply()
    {
        var platform = Runtime.Platform;
        var area = platform.SafeArea;
        float s = ScaleFor(area.Width, area.Height, platform.Dpi, platform.DeviceType);
        if (s == _scale)
        {
            return;
        }
        _scale = s;
        if (Scalers.Length == 0 && Object.Get<Canvas>() is { } own)
        {
            Scalers = [own];
        }
        foreach (var canvas in Scalers)
        {
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvas.ScaleFactor = s;
            // Laid out now: the frame's layout pass has run already, and this frame draws at the new scale.
            canvas.Layout();
        }
    }

    private void ApplyResolutionScale() => Runtime.Graphics.RenderScale = ResolutionShare(_resolutionScale.ValueInt());
}
