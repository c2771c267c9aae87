/*
 * Captures the override menus in a real window and compares the picture with where the live
 * interface objects say they are. Shoot builds the menus over a new map and runs the test's
 * callback, which opens a dialog and keeps a reference to it. After the capture the test takes
 * screen rectangles from those same objects and probes colours at small offsets inside them. Texts
 * and open states are asserted on the objects, not on pixels.
 */
using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the override dialog of a cell holding an offset, and the offset
/// editor refusing a word. The pictures are saved beside the test assembly and checked at known pixels.
/// </summary>
[Collection(OneEditorWindow.Name)]
public sealed class OverrideScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = EditorWindowShot.Clear;
    /// <summary>
    /// Must lie inside the 40 by 40 map that Shoot creates.
    /// </summary>
    private static readonly CellPoint s_cell = new(12, 34);

    [SkippableFact]
    public void The_dialog_marks_the_kind_the_cell_holds_and_offers_its_removal()
    {
        OverrideMenu? menu = null;
        var shot = Shoot("editor-override-1280x720.png", m =>
        {
            menu = m;
            // The offset is handed to Show without being stored in the map, so the mark and the
            // remove button follow from this argument.
            m.Show(s_cell, new OffsetOverride(new Vec3(1, 2, 3)));
        });
        Assert.Equal("Override for (12, 34)", menu!.Title!.Text);
        RectF Rect(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
        var marks = menu.Selections.ToDictionary(s => s.OverrideType, s => Rect(s.ButtonImage!.Object));
        shot.Expect(OverrideMenus.Selected, marks[Quarn.Model.Enums.OverrideType.Offset].Center, "the offset button's mark");
        shot.Expect(Rgba.White, marks[Quarn.Model.Enums.OverrideType.Description].Center, "the description button's mark");
        // Relies on the order of the list: the description comes first and the offset second. The
        // image is the mark inside the button, so its parent gives the button's own rectangle.
        var description = menu.Selections[0].ButtonImage!.Object.Parent!;
        // Probes near a corner, three pixels in from two edges, to stay off the button's mark.
        shot.Expect(FrontEndStyle.ButtonNormal, new System.Numerics.Vector2(Rect(description).X + 3, Rect(description).YMax - 3), "the description button");
        var remove = Rect(menu.RemoveButton!);
        shot.Expect(FrontEndStyle.ButtonRed, new System.Numerics.Vector2(remove.X + 3, remove.Center.Y), "the remove button");
        var box = Rect(menu.Object);
        // Half a pixel in hits the outermost column, where the rim is drawn; a few pixels further
        // in would be the body.
        shot.Expect(FrontEndStyle.Rim, new System.Numerics.Vector2(box.X + 0.5f, box.Center.Y), "the dialog's rim");
        shot.Expect(s_clear, new System.Numerics.Vector2(5, 5), "the clear colour around the dialog");
    }

    [SkippableFact]
    public void The_offset_editor_replaces_the_dialog_and_shows_why_a_value_is_refused()
    {
        OverrideMenu? menu = null;
        OffsetOverrideMenu? offset = null;
        var shot = Shoot("editor-override-offset-1280x720.png", m =>
        {
            menu = m;
            m.Show(s_cell, null);
            m.SelectOffset();
            offset = (OffsetOverrideMenu)m.Selections[1].SubMenu!;
            // X parses and Z stays empty, which counts as zero, so the word in Y is what the
            // editor has to name.
            offset.InputX!.Text = "1.5";
            offset.InputY!.Text = "up";
            offset.Complete();
        });
        Assert.False(menu!.IsOpen);
        Assert.Equal("Unable to parse Y", offset!.ErrorLabel!.Text);
        var box = offset.Object.Get<UiRect>()!.ScreenRect;
        // Letters cover just part of the label, so pixels are counted over its whole rectangle
        // instead of probing one point.
        var error = offset.ErrorLabel.Object.Get<UiRect>()!.ScreenRect;
        shot.Expect(FrontEndStyle.Panel, new System.Numerics.Vector2(box.X + 6, box.Y + 6), "the editor's body");
        // The refusal is written in the error colour: some of the label's pixels are red-led.
        Assert.True(shot.Count(error, p => p.R > 180 && p.G < 140 && p.B < 130) > 10, "the error message is not drawn");
        shot.Expect(s_clear, new System.Numerics.Vector2(5, 5), "the clear colour around the editor");
    }

    /// <summary>
    /// The callback runs while the scene is being set up, before the picture is taken. That is why
    /// the tests can use their captured variables as set once this returns.
    /// </summary>
    private EditorWindowShot Shoot(string name, Action<OverrideMenu> open) =>
        EditorWindowShot.Take(output, name, (_, canvas, _) =>
        {
            var document = new MapEditorContext();
            document.New(40, 40);
            open(OverrideMenus.Build(canvas, document));
        });
}
