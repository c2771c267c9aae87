/*
 * Assembles the options menu together with the import and rasterize dialogs that it opens. Each
 * builder lets MapEditorScene.Dialog create the frame, captures the menu component in a local from
 * the first callback, and fills in its context, handlers and rows in the second. The two dialogs
 * are built first so that the options menu can hold references to them, while the canvas menu is
 * handed in ready made.
 */
using System.Numerics;
using MapEditor.Document;
using MapEditor.Scene;
using MapEditor.Tools;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>Builds the options menu and the import and rasterize dialogs it opens, on the editor's dialog frame.</summary>
public static class EditorOptionsMenuLayout
{
    public static EditorOptionsMenu Build(UiBuilder canvas, MapEditorContext context, Menu canvasMenu, MapEditorToolController tools, Func<Vector2> camera)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var import = BuildImportMenu(canvas, context, camera);
        var rasterize = BuildRasterizeMenu(canvas, context);
        EditorOptionsMenu? menu = null;
        MapEditorScene.Dialog(canvas, "options", EditorText.Get(EditorText.OptionsTitle), 134, o => menu = MapEditorScene.Closed<EditorOptionsMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.CanvasMenu = canvasMenu;
            menu.ImportMenu = import;
            menu.RasterizeMenu = rasterize;
            menu.ToolController = tools;
            menu.CameraPosition = camera;
            // Canvas, ImportHere and Rasterize close this menu and show another one; Import
            // instead goes straight to the file chooser and closes the menu only once an existing
            // file is picked.
            Command(rows, "canvas", EditorText.OptionsCanvas, menu.Canvas);
            Command(rows, "import", EditorText.OptionsImport, menu.Import);
            Command(rows, "import here", EditorText.OptionsImportHere, menu.ImportHere);
            Command(rows, "rasterize", EditorText.OptionsRasterize, menu.Rasterize);
            Command(rows, "cancel", EditorText.Cancel, menu.Pop);
        });
        // Collected after the dialog is built, since the buttons exist only once the rows callback
        // has run.
        menu!.Fields = [.. CommandButtons(menu)];
        menu.EscapeToClose = true;
        return menu;
    }

    /// <summary>
    /// The dialog holds no path field: its confirm button runs Load, which asks for the file and
    /// lays it in centred on the camera.
    /// </summary>
    public static ImportMenu BuildImportMenu(UiBuilder canvas, MapEditorContext context, Func<Vector2> camera)
    {
        ImportMenu? menu = null;
        MapEditorScene.Dialog(canvas, "import", EditorText.Get(EditorText.ImportTitle), 54, o => menu = MapEditorScene.Closed<ImportMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.CameraPosition = camera;
            MapEditorScene.ButtonRow(rows, menu, menu.Load, menu.Pop);
            // Must follow ButtonRow, which creates the caption being changed; called earlier it
            // would find nothing and change nothing.
            Rename(rows, EditorText.Load);
        });
        menu!.EscapeToClose = true;
        return menu;
    }

    public static RasterizeMenu BuildRasterizeMenu(UiBuilder canvas, MapEditorContext context)
    {
        RasterizeMenu? menu = null;
        MapEditorScene.Dialog(canvas, "rasterize", EditorText.Get(EditorText.RasterizeTitle), 100, o => menu = MapEditorScene.Closed<RasterizeMenu>(o), rows =>
        {
            menu!.Context = context;
            menu.ScaleInput = MapEditorScene.SizeRow(rows, "scale", EditorText.Get(EditorText.Scale));
            MapEditorScene.ButtonRow(rows, menu, menu.Load, menu.Pop);
            Rename(rows, EditorText.Load);
            menu.ErrorLabel = MapEditorScene.ErrorRow(rows);
        });
        // Unlike the other two menus, this one has a value to type, so it goes through Keyboard
        // with Load as the action instead of only setting EscapeToClose.
        MapEditorScene.Keyboard(menu!, menu!.Load);
        return menu;
    }

    /// <summary>
    /// The name identifies the row's object in the tree, while the key selects the caption's text.
    /// </summary>
    private static void Command(UiBuilder rows, string name, string key, Action click) =>
        rows.Child(name, b => b.Prefer(height: 16).Button(EditorText.Get(key), click).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal));

    /// <summary>
    /// Needs a child called "rows" under the menu. Inactive objects are searched too, so a closed
    /// menu still yields its buttons.
    /// </summary>
    private static IEnumerable<Selectable> CommandButtons(Menu menu)
    {
        var found = new List<Selectable>();
        menu.Object.FindChild("rows")!.GetAllInChildren(found, includeInactive: true);
        return found.Where(static s => s is Button);
    }

    // The dialogs' confirm button reads "Load": it opens the file chooser rather than confirming a value.
    private static void Rename(UiBuilder rows, string key)
    {
        // A missing link anywhere in this chain leaves the caption as it was, without an error.
        if (rows.Object.FindChild("buttons")?.FindChild("okay")?.FindChild("caption")?.Get<Label>() is { } caption)
        {
            caption.Text = EditorText.Get(key);
        }
    }
}
