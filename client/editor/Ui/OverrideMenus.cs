/*
 * Builds the override dialog and the two editors opened from it under a canvas, and hands back
 * only the override dialog, which reaches the editors through its selections. The frame, title and
 * row column come from one shared helper, and callers fill in the rows through callbacks. Those
 * callbacks also pass the created components back into captured locals, so the order of creation
 * matters: menu component first, then title, then rows, and only afterwards the lists that refer
 * to what the rows made. No state is kept between calls.
 */
using System.Numerics;
using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;

namespace MapEditor.Ui;

/// <summary>Builds the override dialog and the editors of its two kinds, each in the place of the dialog.</summary>
public static class OverrideMenus
{
    public const string DescriptionKey = "editor.override.description";
    public const string OffsetKey = "editor.override.offset";
    public const string RemoveKey = "editor.override.remove";
    private const string CloseKey = "editor.close";
    private const string BackKey = "menu.back";

    /// <summary>The mark under the button of the kind the cell holds.</summary>
    public static readonly Rgba Selected = new(250, 200, 60);

    private static readonly Rgba s_errorColor = new(240, 110, 100);

    public static OverrideMenu Build(UiBuilder canvas, MapEditorContext context)
    {
        // The editors are built before the dialog because its selections need finished menus to
        // point at.
        ArgumentNullException.ThrowIfNull(canvas);
        var description = BuildDescription(canvas);
        var offset = BuildOffset(canvas);
        OverrideMenu? menu = null;
        Image? descriptionMark = null;
        Image? offsetMark = null;
        // The title starts empty and its label goes to the menu, so the text can be set later; the
        // two editors have fixed titles and pass null instead. The make callback must assign the
        // menu before the other two run, since both dereference it.
        Dialog(canvas, "override", "", 200, 80, o => menu = Closed<OverrideMenu>(o), t => menu!.Title = t, rows =>
        {
            menu!.Context = context;
            menu.SelectedColor = Selected;
            menu.EscapeToClose = true;
            rows.Child("kinds", row => row.Prefer(height: 18).Row(spacing: 6)
                .Child("description", b => KindButton(b, DescriptionKey, menu.SelectDescription, i => descriptionMark = i))
                .Child("offset", b => KindButton(b, OffsetKey, menu.SelectOffset, i => offsetMark = i)));
            rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
                .Child("remove", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(RemoveKey), menu.Remove)
                    .Do(o => { o.Get<Image>()!.Color = FrontEndStyle.ButtonRed; menu.RemoveButton = o; }))
                .Child("close", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(CloseKey), menu.Pop)
                    .Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
        });
        // Assembled only after the dialog is built: the row callbacks fill in both mark images,
        // and reading them any earlier would store null.
        menu!.Selections =
        [
            new OverrideMenu.OverrideSelection { OverrideType = OverrideType.Description, ButtonImage = descriptionMark, SubMenu = description },
            new OverrideMenu.OverrideSelection { OverrideType = OverrideType.Offset, ButtonImage = offsetMark, SubMenu = offset },
        ];
        return menu;
    }

    private static DescriptionOverrideMenu BuildDescription(UiBuilder canvas)
    {
        DescriptionOverrideMenu? menu = null;
        Dialog(canvas, "description override", EditorText.Get(DescriptionKey), 260, 96, o => menu = Closed<DescriptionOverrideMenu>(o), null, rows =>
        {
            rows.Child("field", f => f.Prefer(height: 16).InputField("", limit: 200).Do(o =>
            {
                menu!.Input = o.Get<InputField>();
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            }));
            Confirm(rows, menu!);
        });
        // The input field exists only once the row callback has run, so the field list has to come
        // after it.
        menu!.Fields = [menu.Input!];
        menu.SelectFirstFieldOnEnter = true;
        // Submitting takes the same path as the okay button, with the same validation.
        menu.OnSubmit.Add(menu.Complete);
        return menu;
    }

    private static OffsetOverrideMenu BuildOffset(UiBuilder canvas)
    {
        OffsetOverrideMenu? menu = null;
        Dialog(canvas, "offset override", EditorText.Get(OffsetKey), 200, 132, o => menu = Closed<OffsetOverrideMenu>(o), null, rows =>
        {
            // The text is both the row's name and its visible caption.
            Component(rows, "X", f => menu!.InputX = f);
            Component(rows, "Y", f => menu!.InputY = f);
            Component(rows, "Z", f => menu!.InputZ = f);
            Confirm(rows, menu!);
        });
        menu!.Fields = [menu.InputX!, menu.InputY!, menu.InputZ!];
        menu.SelectFirstFieldOnEnter = true;
        menu.OnSubmit.Add(menu.Complete);
        return menu;
    }

    private static void KindButton(UiBuilder b, string key, Action click, Action<Image> mark) =>
        b.Prefer(flexibleWidth: 1).Button(EditorText.Get(key), click).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)
            .Child("mark", m => m.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 0).Size(0, 3)
                .Image(null, Rgba.White).Do(o =>
                {
                    // The strip lies over the button's bottom edge, so it must not take the
                    // pointer from the button.
                    o.Get<Image>()!.RaycastTarget = false;
                    mark(o.Get<Image>()!);
                }));

    /// <summary>
    /// The starting "0" lasts only until the menu's Layout writes the current offset, or an empty
    /// text that is read as 0.
    /// </summary>
    private static void Component(UiBuilder rows, string name, Action<InputField> field) =>
        rows.Child(name, row => row.Prefer(height: 16).Row(spacing: 4)
            .Child("caption", l => l.Prefer(width: 14).Label(name, FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Left))
            .Child("field", f => f.Prefer(flexibleWidth: 1).InputField("0", limit: 16).Do(o =>
            {
                field(o.Get<InputField>()!);
                o.Get<Image>()!.Color = FrontEndStyle.InputBack;
            })));

    /// <summary>
    /// Okay validates and, on success, closes the parent dialog too, while back pops this editor
    /// alone. The menu must already exist, because its methods are bound here.
    /// </summary>
    private static void Confirm(UiBuilder rows, OverrideSubMenu menu)
    {
        rows.Child("buttons", row => row.Prefer(height: 16).Row(spacing: 6)
            .Child("okay", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(EditorText.Okay), menu.Complete).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonGreen))
            .Child("back", b => b.Prefer(flexibleWidth: 1).Button(EditorText.Get(BackKey), menu.Pop).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal)));
        rows.Child("error", l => l.Prefer(height: 12).Label("", FrontEndStyle.BodySize, s_errorColor, Alignment.Center)
            .Do(o => menu.ErrorLabel = o.Get<Label>()));
    }

    /// <summary>
    /// Attaches the menu and then deactivates its object, so the dialog starts hidden while its
    /// children are still being added.
    /// </summary>
    private static T Closed<T>(SceneObject o) where T : Menu, new()
    {
        var menu = o.Add<T>();
        o.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The height must cover the rows by hand. The offset editor's preferred heights are 3 × 16 +
    /// 16 + 12, with four gaps of 4 that makes 92, and the insets of 24 and 6 bring it to 122 of
    /// its 132. Another 16-high row would need 20 more.
    /// </summary>
    private static void Dialog(UiBuilder canvas, string name, string title, float width, float height, Action<SceneObject> make, Action<Label>? titled, Action<UiBuilder> rows) =>
        canvas.Child(name, m => m.Center(width, height).Position(0, 0).Image(null, FrontEndStyle.Rim).Do(make)
            .Child("body", b => b.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                .Label(title, FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center).Do(o => titled?.Invoke(o.Get<Label>()!)))
            .Child("rows", r => r.Stretch(10, 6, 10, 24).Column(spacing: 4).Do(_ => rows(r))));
}
