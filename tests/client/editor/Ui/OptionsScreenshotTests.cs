using System.Numerics;
using MapEditor.Document;
using MapEditor.Scene;
using MapEditor.Tools;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Hosting;
using Quarn.Engine.Imaging;
using Quarn.Engine.Raylib;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the options menu, the import dialog and the rasterize dialog,
/// each alone on the screen. The pictures are saved beside the test assembly and checked at known pixels: the
/// rim and body of the dialog, its buttons in their colours, the scale field, and only clear colour around it.
/// </summary>
[Collection(OneEditorWindow.Name)]
public sealed class OptionsScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = EditorWindowShot.Clear;

    [SkippableTheory]
    [InlineData("options")]
    [InlineData("import")]
    [InlineData("rasterize")]
    public void Each_dialog_draws_its_frame_buttons_and_fields(string which)
    {
        Recorder? recorder = null;
        var shot = EditorWindowShot.Take(output, $"editor-{which}-1280x720.png", (rt, canvas, clock) =>
        {
            var document = new MapEditorContext();
            document.New(10, 10);
            var tools = rt.Scene.CreateObject("tools").Add(new MapEditorToolController { Context = document, ScreenToMap = p => p });
            var options = EditorOptionsMenuLayout.Build(canvas, document, MapEditorScene.BuildCanvasMenu(canvas, document), tools, () => Vector2.Zero);
            Menu shown = which switch
            {
                "options" => options,
                "import" => options.ImportMenu!,
                _ => options.RasterizeMenu!,
            };
            shown.Show();
            recorder = rt.Scene.CreateObject("recorder").Add<Recorder>();
            recorder.Clock = clock;
            recorder.Menu = shown;
        });
        var r = recorder!.Layout!;

        shot.Expect(FrontEndStyle.Rim, new Vector2(r.Dialog.X + 0.5f, r.Dialog.Center.Y), "the dialog's rim");
        shot.Expect(FrontEndStyle.Panel, new Vector2(r.Dialog.X + 5, r.Dialog.Y + 5), "the dialog's body");
        shot.Expect(s_clear, new Vector2(r.Dialog.X - 6, r.Dialog.Center.Y), "the clear colour left of the dialog");
        shot.Expect(s_clear, new Vector2(5, 5), "the clear colour in the corner");
        Assert.NotEmpty(r.Buttons);
        foreach (var (rect, name) in r.Buttons)
        {
            // The confirm button is green, every other one the plain button colour.
            shot.Expect(name == "okay" ? FrontEndStyle.ButtonGreen : FrontEndStyle.ButtonNormal, new Vector2(rect.X + 3, rect.Center.Y), "the button " + name);
        }
        Assert.Equal(which != "options", r.Buttons.Any(b => b.Name == "okay"));
        if (which == "options")
        {
            // Four commands and Cancel stacked top to bottom inside the dialog.
            Assert.Equal(5, r.Buttons.Count);
            Assert.True(r.Buttons.Zip(r.Buttons.Skip(1)).All(p => p.First.Rect.Y != p.Second.Rect.Y), "the commands overlap");
        }
        if (r.Field is { } field)
        {
            shot.Expect(FrontEndStyle.InputBack, new Vector2(field.XMax - 3, field.Center.Y), "the scale field");
        }
        else
        {
            Assert.NotEqual("rasterize", which);
        }
    }

    private sealed record Layout(RectF Dialog, List<(RectF Rect, string Name)> Buttons, RectF? Field);

    /// <summary>Steps the clock a tenth of a second a frame and records the dialog's rectangles in screen pixels.</summary>
    private sealed class Recorder : Behavior
    {
        public ManualClock? Clock { get; set; }

        public Menu? Menu { get; set; }

        public Layout? Layout { get; private set; }

        protected override void OnUpdate() => Clock?.Advance(0.1);

        protected override void OnLateUpdate()
        {
            if (Menu is not { IsOpen: true })
            {
                return;
            }
            Runtime.Ui.LayoutAll();
            static RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
            var buttons = new List<Button>();
            Menu.Object.FindChild("rows")!.GetAllInChildren(buttons);
            var fields = new List<InputField>();
            Menu.Object.GetAllInChildren(fields);
            Layout = new Layout(Of(Menu.Object), [.. buttons.Select(b => (Of(b.Object), b.Object.Name))],
                fields.Count > 0 ? Of(fields[0].Object) : null);
        }
    }
}
