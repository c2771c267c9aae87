/*
 * Lays out the spawn zone dialog as a tree of UI objects and returns the SpawnZoneMenu that sits
 * on its root, inactive until something shows it. Build is the entry point. Its nested builder
 * callbacks share the local variable menu: the root's callback sets it, and the later ones store
 * the controls they create on it. NumberRow makes the three captioned number fields. The buttons
 * call methods of the menu, so this code holds layout and wiring but no editing rules.
 */
using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>Builds the spawn zone dialog: rates, count, safe respawn, the entity types and the buttons.</summary>
public static class SpawnZoneMenus
{
    /// <summary>
    /// The keys are looked up through EditorText while Build runs, and nothing here looks them up
    /// again afterwards.
    /// </summary>
    private const string MinKey = "editor.spawnzone.min";
    private const string MaxKey = "editor.spawnzone.max";
    private const string CountKey = "editor.spawnzone.count";
    private const string SafeKey = "editor.spawnzone.safe";
    private const string TypesKey = "editor.spawnzone.types";
    private const string EditKey = "editor.spawnzone.edit";
    private const string RemoveKey = "editor.spawnzone.remove";
    private const string ApplyAllKey = "editor.spawnzone.applyall";

    public const float Width = 260;
    /// <summary>
    /// The rows ask for 16 + 16 + 16 + 24 + 40 + 16 = 128 units, and five gaps of 4 make that 148.
    /// The insets of 24 and 6 leave 196 - 30 = 166, so 18 are spare. One more 16-unit row with its
    /// gap takes 20, so Height would have to grow with it.
    /// </summary>
    public const float Height = 196;

    public static SpawnZoneMenu Build(UiBuilder canvas, MapEditorContext context, DefinitionSelectionMenu? definitionSelection)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        SpawnZoneMenu? menu = null;
        canvas.Child("spawn zone", m => m.Center(Width, Height).Image(null, FrontEndStyle.Rim).Do(o =>
        {
            // Has to come before the children are built: their callbacks dereference menu and bind
            // the buttons to its methods.
            menu = o.Add<SpawnZoneMenu>();
            menu.Context = context;
            menu.DefinitionSelectionMenu = definitionSelection;
        })
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                .Label("", FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center).Do(o => menu!.Title = o.Get<Label>()))
            .Child("rows", r => r.Stretch(10, 6, 10, 24).Column(spacing: 4).Do(_ =>
            {
                menu!.MinInput = NumberRow(r, "min", EditorText.Get(MinKey));
                menu.MaxInput = NumberRow(r, "max", EditorText.Get(MaxKey));
                menu.CountInput = NumberRow(r, "count", EditorText.Get(CountKey));
                r.Child("safe", row => row.Prefer(height: 24).Toggle(EditorText.Get(SafeKey), true).Do(o =>
                {
                    menu.SafeRespawnToggle = o.Get<Toggle>();
                    // The toggle brings its own caption child, so the dialog's text style is
                    // applied after it is made; if no such child is found, the style is left
                    // alone.
                    if (o.FindChild("caption")?.Get<Label>() is { } caption)
                    {
                        caption.Size = FrontEndStyle.BodySize;
                        caption.Color = FrontEndStyle.Text;
                    }
                }));
                // Inside the side insets the row is 240 units wide; the caption's 60, the button's
                // 44 and two gaps of 4 leave 128 for the list of types.
                r.Child("types", row => row.Prefer(height: 40).Row(spacing: 4)
                    .Child("caption", l => l.Prefer(width: 60).Label(EditorText.Get(TypesKey), FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
                    .Child("list", l => l.Prefer(flexibleWidth: 1).Image(null, FrontEndStyle.InputBack)
                        .Child("text", t => t.Stretch(3, 1, 3, 1).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left)
                            .Do(o => menu.TypesLabel = o.Get<Label>())))
                    .Child("edit", b => b.Prefer(width: 44).Button(EditorText.Get(EditKey), menu.Edit).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
                r.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 4)
                    .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), menu.Okay).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
                    .Child("remove", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(RemoveKey), menu.Remove).Do(o =>
                    {
                        o.Get<Image>()!.Color = FrontEndStyle.ButtonRed;
                        menu.RemoveButton = o;
                    }))
                    .Child("apply all", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(ApplyAllKey), menu.ApplyAll).Do(o =>
                    {
                        o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal;
                        menu.ApplyAllButton = o;
                    }))
                    .Child("cancel", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Cancel), menu.Pop).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
            })));
        // The three inputs exist only after the rows callback has run, so the list is put together
        // here, in the order the rows appear.
        menu!.Fields = [menu.MinInput!, menu.MaxInput!, menu.CountInput!];
        menu.EscapeToClose = true;
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Returns the input created inside the nested callback, which relies on the builder running
    /// that callback before Child returns.
    /// </summary>
    private static InputField NumberRow(UiBuilder rows, string name, string caption)
    {
        InputField? field = null;
        rows.Child(name, row => row.Prefer(height: 16).Row(spacing: 4)
            .Child("caption", l => l.Prefer(width: 100).Label(caption, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
            .Child("field", f => f.Prefer(flexibleWidth: 1).InputField("", limit: 11).Do(o =>
            {
                field = o.Get<InputField>();
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            })));
        return field!;
    }
}
