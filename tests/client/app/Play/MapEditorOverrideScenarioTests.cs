using Ixen.Game.Shared;
using MapEditor.Document;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;
using StbImageSharp;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The override dialog played in the real client on a copy of the hub: O chooses the override tool, a click on a
/// cell opens the dialog for it, and what is typed there reaches the saved map.
/// </summary>
public sealed class MapEditorOverrideScenarioTests
{
    [SkippableFact]
    public async Task An_offset_refused_then_mended_a_description_and_a_removal_undone_reach_the_saved_hub()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-override");
        var (content, hub) = CopyContent(editor);
        var before = Load(hub);
        Assert.Null(before.Get<IOverride?>(MapObjectType.Override, 30, 8));
        Assert.Null(before.Get<IOverride?>(MapObjectType.Override, 33, 8));

        // On (30, 8): an offset whose Y is a word is refused; mended, it is stored. On (33, 8): a description. Back
        // on (30, 8) the dialog marks the offset; it is removed, Control+Z brings it back, and the hub is saved.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            key o
            click {X(30)} {Y(8)}
            wait-text Override for (30, 8)
            wait 0.3
            screenshot dialog.png
            click-text Offset
            wait-text Okay
            wait 0.3
            type 1.5
            key tab
            type up
            click-text Okay
            wait-text Unable to parse Y
            wait 0.3
            screenshot refused.png
            click 700 332
            wait 0.2
            key backspace
            wait 0.1
            key backspace
            wait 0.1
            key backspace
            wait 0.1
            type -2
            click-text Okay
            wait 0.5
            click {X(33)} {Y(8)}
            wait-text Override for (33, 8)
            wait 0.3
            click-text Description
            wait-text Okay
            wait 0.3
            type Keep out
            click-text Okay
            wait 0.5
            click {X(30)} {Y(8)}
            wait-text Override for (30, 8)
            wait 0.3
            screenshot marked.png
            click-text Remove
            wait 0.3
            key-down ctrl
            key z
            key-up ctrl
            wait 0.3
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        var saved = Load(hub);
        Assert.Equal(new OffsetOverride(new Vec3(1.5f, -2, 0)), saved.Get<IOverride?>(MapObjectType.Override, 30, 8));
        Assert.Equal(new DescriptionOverride("Keep out"), saved.Get<IOverride?>(MapObjectType.Override, 33, 8));
        Assert.Equal(before.Get(MapObjectType.Tile, 30, 8), saved.Get(MapObjectType.Tile, 30, 8));

        // What the player saw: the dialog first with neither kind marked and no remove button, then with the offset's
        // mark gold and the red remove button, each found in the dialog's rows; the refusal in the error colour.
        var dialog = Read(Shot(run, "dialog.png"));
        var marked = Read(Shot(run, "marked.png"));
        var refused = Read(Shot(run, "refused.png"));
        static bool Gold((int R, int G, int B) p) => p.R > 220 && p.G is > 170 and < 230 && p.B < 100;
        static bool Red((int R, int G, int B) p) => p.R is > 140 and < 190 && p.G < 80 && p.B < 80;
        static bool ErrorText((int R, int G, int B) p) => p.R > 200 && p.G is > 80 and < 140 && p.B is > 70 and < 130;
        // The same map stands behind both, so what the dialog adds is what differs.
        Assert.True(Count(marked, Gold) > Count(dialog, Gold) + 100, "the offset's mark is not gold");
        Assert.True(Count(marked, Red) > Count(dialog, Red) + 1000, "the remove button is not shown");
        Assert.True(Count(refused, ErrorText) > Count(dialog, ErrorText) + 20, "the refusal is not shown");

        // The local game server serves the saved hub, overrides and all, and a character enters it.
        await PlayHubAsync("map-editor-override-played", content);
    }

    // Pixels of the match within the middle of the window, where the dialogs open.
    private static int Count(ImageResult image, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = 200; y < 520; y++)
        {
            for (int x = 400; x < 880; x++)
            {
                n += match(Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}
