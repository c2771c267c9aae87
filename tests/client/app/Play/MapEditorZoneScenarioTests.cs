using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The zone brush played in the real client on the content's hub, whose camera zones are nested: cells taken from
/// the top zone and then from the one beneath, a zone painted over the rim, named in its dialog, saved and played.
/// </summary>
public sealed class MapEditorZoneScenarioTests
{
    // The zone layer's toggle, seventh of the bar's row of layer toggles above the view.
    private const int ZoneToggleX = 190 + (6 * 112), ToggleY = 58;

    [SkippableFact]
    public async Task A_zone_painted_on_the_hub_and_named_in_its_dialog_is_saved_and_the_hub_still_plays()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-zone");
        var (content, hub) = CopyContent(editor);
        var hubBefore = Load(hub);
        var village = hubBefore.Get<ZonePointGroup?>(MapObjectType.Zone, 30, 4);
        Assert.NotNull(village);
        Assert.All(Enumerable.Range(30, 5), x => Assert.Same(village, hubBefore.Get<ZonePointGroup?>(MapObjectType.Zone, x, 4)));

        // The hub's camera zones are nested: the rim holds every cell, the village lies over most of it. Z takes the
        // zone brush and 0 turns it to removing: a drag over four cells of row 4 takes them from the village, the top
        // zone, and the rim keeps them; a click on each end takes those two from the rim as well. 0 again draws: a
        // click on the bare end starts a new zone, a drag from it paints the next cell into it over the rim, a plain
        // click on it opens its dialog (a zone's label alone: the file keeps nothing else of it), the label typed
        // there is kept with OK, and the hub is saved.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            key z
            move-mouse {X(36)} {Y(8)}
            wait-text Drawing 1x1
            wait 0.3
            screenshot before.png
            key 0
            wait-text Removing 1x1
            move-mouse {X(30)} {Y(4)}
            wait 0.2
            key-down mouse1
            wait 0.1
            move-mouse {X(32)} {Y(4)}
            wait 0.1
            move-mouse {X(33)} {Y(4)}
            wait 0.1
            key-up mouse1
            wait 0.1
            click {X(30)} {Y(4)}
            wait 0.1
            click {X(33)} {Y(4)}
            wait 0.1
            key 0
            wait-text Drawing 1x1
            click {X(30)} {Y(4)}
            wait 0.2
            move-mouse {X(30)} {Y(4)}
            wait 0.1
            key-down mouse1
            wait 0.1
            move-mouse {X(31)} {Y(4)}
            wait 0.1
            key-up mouse1
            move-mouse {X(36)} {Y(8)}
            wait 0.3
            screenshot zone.png
            click {ZoneToggleX} {ToggleY}
            wait 0.2
            move-mouse {X(36)} {Y(8)}
            wait 0.3
            screenshot bare.png
            click {ZoneToggleX} {ToggleY}
            wait 0.2
            click {X(30)} {Y(4)}
            wait-text Label
            wait 0.3
            screenshot menu.png
            type Market
            click-text Okay
            wait 0.3
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        // (30, 4) and (31, 4) are the new zone's, carrying the typed label: the rim, on top at (31, 4) once the
        // village gave it up, gave that cell to the new zone; (32, 4) is the rim's alone, (33, 4) no zone's; (34, 4)
        // is still the village's over the rim.
        string Labels(MapEditorContext map, int x) => string.Join("/", ZoneCells.All(map.GetObject(MapObjectType.Zone, x, 4)).Select(z => z.Label));
        string rim = ZoneCells.All(hubBefore.GetObject(MapObjectType.Zone, 30, 4))[0].Label;
        Assert.Equal(rim + "/" + village.Label, Labels(hubBefore, 30));
        var saved = Load(hub);
        Assert.Equal(["Market", "Market", rim, "", rim + "/" + village.Label], Enumerable.Range(30, 5).Select(x => Labels(saved, x)));
        var zone = saved.Get<ZonePointGroup?>(MapObjectType.Zone, 30, 4);
        Assert.Same(zone, saved.Get<ZonePointGroup?>(MapObjectType.Zone, 31, 4));
        Assert.NotSame(zone, saved.Get<ZonePointGroup?>(MapObjectType.Zone, 34, 4));
        // Every other cell of the rim is kept: it gave up three.
        Assert.Equal(Enumerable.Range(0, 48 * 40).Count(i => ZoneCells.All(hubBefore.GetObject(MapObjectType.Zone, i % 48, i / 48)).Any(z => z.Label == rim)) - 3,
            Enumerable.Range(0, 48 * 40).Count(i => ZoneCells.All(saved.GetObject(MapObjectType.Zone, i % 48, i / 48)).Any(z => z.Label == rim)));

        // What the player saw: the cleared cell shows the bare ground the zone toggle uncovers, its untouched neighbour
        // below keeps the village's tint; then the dialog in the middle of the window, its rim and body at known pixels.
        // Each zone's tint has a colour of its own from run to run, so one close to the grass is all but invisible: at
        // least one of the two zones' tints must show.
        var before = Read(Shot(run, "before.png"));
        var painted = Read(Shot(run, "zone.png"));
        var bare = Read(Shot(run, "bare.png"));
        Assert.True(Distance(Pixel(bare, X(33), Y(4)), Pixel(painted, X(33), Y(4))) < 6, "the cleared cell is still tinted");
        Assert.True(Distance(Pixel(before, X(30), Y(6)), Pixel(painted, X(30), Y(6))) < 6, "a cell outside the strokes changed");
        int villageTint = Distance(Pixel(bare, X(30), Y(6)), Pixel(painted, X(30), Y(6)));
        int marketTint = Distance(Pixel(bare, X(30), Y(4)), Pixel(painted, X(30), Y(4)));
        Assert.True(Math.Max(villageTint, marketTint) > 10, $"no zone's tint shows: {villageTint} and {marketTint}");
        var menu = Read(Shot(run, "menu.png"));
        // A zone's dialog, the label alone, is 220 x 66 at the reference size, drawn twice as large, in the window's
        // middle: its rim and body inside, the map's view again below it.
        Assert.True(Distance(Pixel(menu, 640 - 219, 360), Rgb(FrontEndStyle.Rim)) < 12, $"the dialog's rim is {Pixel(menu, 640 - 219, 360)}");
        Assert.True(Distance(Pixel(menu, 640 - 212, 360 + 56), Rgb(FrontEndStyle.Panel)) < 12, $"the dialog's body is {Pixel(menu, 640 - 212, 360 + 56)}");
        Assert.True(Distance(Pixel(menu, 640 - 212, 360 + 80), Rgb(FrontEndStyle.Panel)) > 12, "the dialog is as tall as with four fields");

        // The local game server plays the saved hub with its zone.
        await PlayHubAsync("map-editor-zone-played", content);
    }
}
