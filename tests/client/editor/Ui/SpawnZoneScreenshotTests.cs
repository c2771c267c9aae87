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
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Testing;
using Xunit.Abstractions;

namespace MapEditor.Ui;

/// <summary>
/// The real window under a display (xvfb-run -a): the spawn zone dialog open on a stored zone, saved beside the
/// test assembly and checked at known pixels: the panel and rim, OK green, Remove red, the safe-respawn check off.
/// </summary>
[Collection(OneEditorWindow.Name)]
public sealed class SpawnZoneScreenshotTests(ITestOutputHelper output)
{
    private static readonly Rgba s_clear = EditorWindowShot.Clear;

    [SkippableFact]
    public void The_spawn_zone_dialog_shows_its_fields_and_buttons_in_the_frame_colours()
    {
        SpawnZoneMenu? menu = null;
        var shot = EditorWindowShot.Take(output, "editor-spawn-zone-1280x720.png", (rt, canvas, clock) =>
        {
            var document = new MapEditorContext();
            document.New(10, 10);
            menu = SpawnZoneMenus.Build(canvas, document, null);
            menu.Show(new CellPoint(2, 3), new SpawnZone(new Int2(2, 2), [], 2500, 4000, 3, SpawnZoneFlags.IgnorePlayers));
            rt.Scene.CreateObject("clock").Add(new ClockTicker { Clock = clock });
        });
        Assert.Equal("Spawn Zone for (2, 3)", menu!.Title!.Text);
        Assert.Equal(["2", "4", "3"], new[] { menu.MinInput, menu.MaxInput, menu.CountInput }.Select(f => f!.Text));
        RectF Of(SceneObject o) => o.Get<UiRect>()!.ScreenRect;
        var box = Of(menu.Object);
        // Twice the reference size, centred: 520 x 392 pixels.
        Assert.Equal((520f, 392f), (box.Width, box.Height));
        shot.Expect(FrontEndStyle.Rim, box.X + 0.5f, box.Center.Y, "the dialog's rim");
        shot.Expect(FrontEndStyle.Panel, box.X + 8, box.YMax - 8, "the dialog's body");
        shot.Expect(FrontEndStyle.ButtonGreen, Of(menu.Object.FindChild("rows")!.FindChild("buttons")!.FindChild("okay")!).X + 3, Of(menu.RemoveButton!).Center.Y, "OK");
        shot.Expect(FrontEndStyle.ButtonRed, Of(menu.RemoveButton!).X + 3, Of(menu.RemoveButton!).Center.Y, "Remove");
        shot.Expect(FrontEndStyle.InputBack, Of(menu.CountInput!.Object).XMax - 6, Of(menu.CountInput!.Object).Center.Y, "the count field");
        // Safe respawn is off for a zone that ignores players: no check mark over the box.
        var check = menu.SafeRespawnToggle!.Checkmark!;
        Assert.False(check.IsActiveAndEnabled);
        var boxRect = Of(check.Object.Parent!);
        shot.Expect(check.Object.Parent!.Get<Image>()!.Color, boxRect.Center.X, boxRect.Center.Y, "the empty safe-respawn box");
        shot.Expect(s_clear, 5, 5, "the clear colour around the dialog");
    }
}
