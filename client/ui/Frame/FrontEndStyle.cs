using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>
/// The front end's one look: deep blue panels with a thin gold rim, buttons in four colours, light text. Laid
/// out in units of a 640 × 360 reference screen, so a 1280 × 720 window shows everything at twice the size.
/// </summary>
public static class FrontEndStyle
{
    public static readonly Vector2 ReferenceResolution = new(640, 360);

    /// <summary>
    /// A canvas for front-end screens: the reference size fits the window whole, so a window of another shape
    /// (800 × 600) gets more room around the screens rather than cutting them at the sides.
    /// </summary>
    public static UiBuilder Canvas(Engine.Scenes.Scene scene, string name, UiStyle style)
    {
        var ui = UiBuilder.Canvas(scene, name, ReferenceResolution, style);
        ui.Object.Get<Canvas>()!.ScaleMode = CanvasScaleMode.FitScreen;
        return ui;
    }

    public static readonly Rgba Panel = new(28, 34, 58);
    public static readonly Rgba Rim = new(214, 170, 92);
    public static readonly Rgba Text = new(236, 230, 214);
    public static readonly Rgba MutedText = new(150, 158, 182);
    public static readonly Rgba TitleBand = new(58, 44, 30);
    public static readonly Rgba Cover = new(14, 16, 28, 240);
    public static readonly Rgba InputBack = new(16, 20, 36);

    public static readonly Rgba ButtonNormal = new(72, 86, 128);
    public static readonly Rgba ButtonGreen = new(52, 136, 78);
    public static readonly Rgba ButtonRed = new(164, 54, 50);
    public static readonly Rgba ButtonOrange = new(200, 118, 36);

    public const float BodySize = 11;
    public const float TitleSize = 12;
    public const float CoverSize = 18;

    public static Rgba ButtonColor(AlertButtonType type) => type switch
    {
        AlertButtonType.Green => ButtonGreen,
        AlertButtonType.Red => ButtonRed,
        AlertButtonType.Orange => ButtonOrange,
        _ => ButtonNormal,
    };

    /// <summary>
    /// The style with fonts rasterised for both scales: sizes are in reference units, so the 2× window picks the
    /// larger bitmaps. <paramref name="fonts"/> replaces the shipped face (tests use a fixed-metric one).
    /// </summary>
    public static UiStyle Create(Graphics graphics, FontFamily? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (fonts == null)
        {
            byte[] sans = EngineFonts.Read(EngineFonts.SansBold);
            // One atlas for every size: the HUD's texts and panels continue one draw whatever size they use.
            fonts = new FontFamily("front end",
                Font.FromTrueType(graphics, sans, [11, 18, 22, 36], ["front end 11", "front end 18", "front end 22", "front end 36"]));
        }
        return new UiStyle
        {
            Font = fonts,
            TextSize = BodySize,
            TextColor = Text,
            PanelColor = Panel,
            ButtonColor = ButtonNormal,
            AccentColor = Rim,
        };
    }
}
