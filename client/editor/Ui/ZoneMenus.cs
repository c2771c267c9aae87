/*
 * Builds two dialogs on the frame that MapEditorScene.Dialog provides and returns the menu behind
 * each. Both methods work in the same order: the first callback creates the menu, the second fills
 * the rows and stores the controls on it, and the keyboard is hooked up once Dialog has returned.
 * Field makes the captioned text inputs for both. Reading and writing zone values is left to the
 * menus.
 */
using MapEditor.Document;
using MapEditor.Scene;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>Builds the zone dialogs: the one a click on a zone opens, and the per-cell one the editor keeps.</summary>
public static class ZoneMenus
{
    public const string LabelKey = "editor.zone.label";
    public const string MusicKey = "editor.zone.music";
    public const string LocationKey = "editor.zone.location";
    public const string SafeKey = "editor.zone.safe";
    public const string RemoveKey = "editor.zone.remove";

    public static ZonePointMenu BuildPointMenu(UiBuilder canvas, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ZonePointMenu? menu = null;
        // The menu callback must run before the rows callback, which dereferences menu. FullHeight
        // fits all four fields; ZonePointMenu.Show shrinks the dialog when only the label is
        // offered.
        MapEditorScene.Dialog(canvas, "zone", EditorText.Get(ZonePointMenu.TitleKey), ZonePointMenu.FullHeight, o => menu = MapEditorScene.Closed<ZonePointMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.LabelInput = Field(rows, "label", EditorText.Get(LabelKey), 64);
            menu.MusicInput = Field(rows, "music", EditorText.Get(MusicKey), 64);
            // A 32-bit number needs at most 11 characters, as in -2147483648, so a limit of 12
            // holds any location number that Okay can parse.
            menu.LocationIdInput = Field(rows, "location", EditorText.Get(LocationKey), 12);
            // The toggle sits on the row object itself, and ZonePointMenu.Show relies on that: it
            // hides the toggle's own object, but the parent of an input field.
            rows.Child("safe", t => t.Prefer(height: 16).Toggle(EditorText.Get(SafeKey), false).Do(o =>
            {
                menu.SafeToggle = o.Get<Toggle>();
                // The row is only 16 high, so the box is set to 14 by 14 and the caption's left
                // offset to 20; a part that is not found is skipped.
                if (o.FindChild("box") is { } box)
                {
                    var rect = box.Get<UiRect>()!;
                    rect.SizeDelta = new System.Numerics.Vector2(14, 14);
                }

                if (o.FindChild("caption") is { } caption)
                {
                    caption.Get<UiRect>()!.OffsetMin = new System.Numerics.Vector2(20, 0);
                    caption.Get<Label>()!.Size = FrontEndStyle.BodySize;
                }
            }));
            // Okay writes the fields into the zone and then closes; Pop closes without writing.
            MapEditorScene.ButtonRow(rows, menu, menu.Okay, menu.Pop);
        });
        MapEditorScene.Keyboard(menu!, menu!.Okay);
        return menu;
    }

    public static ZoneMenu BuildZoneMenu(UiBuilder canvas, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ZoneMenu? menu = null;
        // The title starts empty because SetTitle writes it for a given cell: (3, 7) gives "Zone
        // for (3, 7)".
        MapEditorScene.Dialog(canvas, "zone cell", string.Empty, 80, o => menu = MapEditorScene.Closed<ZoneMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.LabelInput = Field(rows, "label", EditorText.Get(LabelKey), 64);
            rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
                .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), menu.Okay).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
                .Child("remove", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(RemoveKey), menu.Remove).Do(o =>
                {
                    o.Get<Image>()!.Color = FrontEndStyle.ButtonRed;
                    menu.RemoveButton = o;
                })));
        });
        // Found by name, so it depends on the dialog calling that child "title"; if it is null,
        // SetTitle logs an error and writes no text.
        menu!.Title = menu.Object.FindChild("title")?.Get<Label>();
        MapEditorScene.Keyboard(menu, menu.Okay);
        return menu;
    }

    /// <summary>
    /// Keep the input a direct child of the row: ZonePointMenu.Show hides a field together with its
    /// caption by switching off the input's parent.
    /// </summary>
    private static InputField Field(UiBuilder rows, string name, string caption, int limit)
    {
        InputField? field = null;
        rows.Child(name, row => row.Prefer(height: 16).Row(spacing: 4)
            .Child("caption", l => l.Prefer(width: 50).Label(caption, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
            .Child("field", f => f.Prefer(flexibleWidth: 1).InputField("", limit: limit).Do(o =>
            {
                field = o.Get<InputField>();
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            })));
        return field!;
    }
}
