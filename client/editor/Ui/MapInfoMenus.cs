/*
 * Builds two modal dialogs as switched-off objects on a canvas and returns the menu components
 * that run them. The map info dialog is made first, then the colour dialog, which is handed to it
 * so that its pick button has something to await. Both go through one layout helper that takes two
 * callbacks: the first adds the menu to the dialog's root, the second adds the rows and ties their
 * controls to that menu. The second uses what the first stored, so that order must hold. Nothing
 * is kept between calls; each call builds new objects.
 */
using System.Collections.Immutable;
using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>Builds the map info dialog and, above it, the colour dialog it picks the global light with.</summary>
public static class MapInfoMenus
{
    private const string BackgroundKey = "editor.mapinfo.background";
    private const string LightKey = "editor.mapinfo.light";
    private const string PickKey = "editor.mapinfo.pick";
    private const string CloseKey = "editor.close";
    /// <summary>
    /// The index is the channel number given to the picker control, so the order here must match
    /// its slider and field order. The loop below reads four entries.
    /// </summary>
    private static readonly ImmutableArray<string> s_channelNames = ["R", "G", "B", "A"];

    public static MapInfoMenu Build(UiBuilder canvas, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        MapInfoMenu? menu = null;
        Dialog(canvas, "map info", EditorText.Get(MapInfoMenu.TitleKey), 240, 96, 80, o => menu = Closed<MapInfoMenu>(o), rows =>
        {
            // Already set here, because the helper runs the callback that adds the menu before
            // this one. The button handlers below bind to this instance.
            menu!.Context = context;
            rows.Child("background", row => row.Prefer(height: 16).Row(spacing: 4)
                .Child("caption", l => l.Prefer(width: 70).Label(EditorText.Get(BackgroundKey), FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
                .Child("field", f => f.Prefer(flexibleWidth: 1).InputField("", limit: 64).Do(o =>
                {
                    menu.BackgroundInput = o.Get<InputField>();
                    o.Get<Image>()!.Color = FrontEndStyle.InputBack;
                })));
            // The white is only a starting colour; entering the menu paints the swatch with the
            // map's global light.
            rows.Child("light", row => row.Prefer(height: 16).Row(spacing: 4)
                .Child("caption", l => l.Prefer(width: 70).Label(EditorText.Get(LightKey), FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
                .Child("swatch", s => s.Prefer(flexibleWidth: 1).Image(null, FrontEndStyle.Rim)
                    .Child("colour", c => c.Stretch(1, 1, 1, 1).Image(null, Rgba.White).Do(o => menu.GlobalLightColor = o.Get<Image>())))
                .Child("pick", b => b.Prefer(width: 50).Button(EditorText.Get(PickKey), menu.PickGlobalColor).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
            rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
                .Child("close", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(CloseKey), menu.Close).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen)));
        });
        // Opened, the background field takes the keys.
        menu!.Fields = [menu.BackgroundInput!];
        menu.SelectFirstFieldOnEnter = true;
        // Built as a separate child of the canvas, not inside this dialog's rows, so each can be
        // shown or hidden by itself.
        menu.ColorPicker = BuildColorPicker(canvas);
        return menu;
    }

    public static ColorPickerMenu BuildColorPicker(UiBuilder canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ColorPickerMenu? menu = null;
        // Below the map info dialog, so that its swatch stays in sight while it follows the picker.
        Dialog(canvas, "colour picker", EditorText.Get(ColorPickerMenu.TitleKey), 240, 150, -45, o => menu = Closed<ColorPickerMenu>(o), rows =>
        {
            // Added before any row, since the row callbacks store their swatch, sliders, fields
            // and error label in it.
            var control = menu!.Object.Add<ColorPickerControl>();
            menu.PickerControl = control;
            rows.Child("swatch", s => s.Prefer(height: 18).Image(null, FrontEndStyle.Rim)
                .Child("colour", c => c.Stretch(1, 1, 1, 1).Image(null, Rgba.White).Do(o => control.Swatch = o.Get<Image>())));
            for (int i = 0; i < 4; i++)
            {
                // The handlers run long after the loop and a for variable is shared by its passes,
                // so without this copy every slider and field would report channel 4.
                int channel = i;
                rows.Child(s_channelNames[i], row => row.Prefer(height: 14).Row(spacing: 4)
                    .Child("caption", l => l.Prefer(width: 12).Label(s_channelNames[channel], FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
                    .Child("slider", s => s.Prefer(flexibleWidth: 1).Slider(0, 1, 0, v => control.SetChannel(channel, v))
                        .Do(o => control.Sliders[channel] = o.Get<Slider>()))
                    .Child("field", f => f.Prefer(width: 40).InputField("", limit: 4).Do(o =>
                    {
                        var field = o.Get<InputField>()!;
                        control.Fields[channel] = field;
                        field.Submitted += text => control.Submit(channel, text);
                        o.Get<Image>()!.Color = FrontEndStyle.InputBack;
                    })));
            }
            rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
                .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), menu.Okay).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
                .Child("cancel", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Cancel), menu.Cancel).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
            // One label serves both the control and the menu, so either can write to it and the
            // later text replaces the earlier.
            rows.Child("error", l => l.Prefer(height: 12).Label("", FrontEndStyle.BodySize, new Rgba(240, 110, 100), Alignment.Center)
                .Do(o => control.ErrorLabel = menu.ErrorLabel = o.Get<Label>()));
        });
        return menu!;
    }

    /// <summary>
    /// Switches the object off as soon as the menu is on it, so building a dialog does not show it;
    /// the rows are then added under an inactive object.
    /// </summary>
    private static T Closed<T>(SceneObject o) where T : Menu, new()
    {
        var menu = o.Add<T>();
        o.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The y offset is from the canvas centre, upwards: map info at 80 and 96 high spans 32 to 128,
    /// and the picker at -45 and 150 high spans -120 to 30, leaving a gap of 2. The body is inset
    /// by 1, which leaves the rim as a border. The title ends 20 below the top and the rows start
    /// at 24, so map info has 66 for rows that need 56 (three of 16, two gaps of 4).
    /// </summary>
    private static void Dialog(UiBuilder canvas, string name, string title, float width, float height, float y, Action<SceneObject> make, Action<UiBuilder> rows) =>
        canvas.Child(name, m => m.Center(width, height).Position(0, y).Image(null, FrontEndStyle.Rim).Do(make)
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                .Label(title, FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center))
            .Child("rows", r => r.Stretch(10, 6, 10, 24).Column(spacing: 4).Do(_ => rows(r))));
}
