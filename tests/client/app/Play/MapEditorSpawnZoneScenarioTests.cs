using System.Text.Json.Nodes;
using MapEditor.Document;
using Quarn.DevService.Web;
using Quarn.Model.Structs;
using static Quarn.Client.Tests.Play.EditorPlay;
using static Quarn.Client.Tests.Play.Shots;

namespace Quarn.Client.Tests.Play;

/// <summary>A spawn zone drawn and set up in the real editor on the content's hub, saved, then played on the local game server.</summary>
public sealed class MapEditorSpawnZoneScenarioTests
{
    [SkippableFact]
    public async Task A_zone_dragged_out_given_an_enemy_and_a_count_and_saved_fills_with_that_enemy_in_the_played_hub()
    {
        PlayHarness.RequireDisplay();
        using var editor = new PlaySandbox("map-editor-spawn-zone");
        var (content, hub) = CopyContent(editor);
        Assert.Null(Load(hub).Get<SpawnZone?>(MapObjectType.SpawnZone, 26, 13));

        // S takes the spawn zone tool; a drag beside the square, near where players arrive, draws a 6 x 5 zone; a click
        // on it opens its dialog; Edit opens the picker, "green slime" is searched and its first tile chosen; the
        // count is made 3; OK, and the hub is saved. The dialog sits in the middle of the window at twice its size.
        var run = await EditAsync(editor, hub, $"""
            wait-text hub.map timeout=120
            wait 1
            key s
            move-mouse {X(26)} {Y(13)}
            wait 0.2
            key-down mouse1
            wait 0.1
            move-mouse {X(28)} {Y(15)}
            wait 0.1
            move-mouse {X(31)} {Y(17)}
            wait-text (26, 13, 6, 5)
            key-up mouse1
            wait 0.3
            click {X(26)} {Y(13)}
            wait-text Spawn Zone for (26, 13)
            wait 0.3
            screenshot dialog.png
            click-text Edit...
            wait 0.3
            click 640 228
            type green slime
            wait 0.3
            click 452 284
            wait 0.3
            screenshot picker.png
            click-text OK
            wait 0.3
            wait-text Green Slime
            click 750 308
            key backspace
            type 3
            wait 0.3
            screenshot filled.png
            click-text OK
            wait 0.3
            wait-text hub.map*
            click-text Save
            wait 1
            wait-text hub.map
            snapshot saved
            quit
            """);

        var saved = Load(hub);
        var zone = saved.Get<SpawnZone?>(MapObjectType.SpawnZone, 26, 13);
        Assert.NotNull(zone);
        ushort slime = EnemyType("Green Slime");
        Assert.Equal((new Ixen.Game.Shared.Int2(6, 5), 3, 1000, 2000), (zone.Value.Size, zone.Value.MaxCount, zone.Value.MinRate, zone.Value.MaxRate));
        Assert.Equal([slime], zone.Value.EntityTypes ?? []);

        // The dialog as the player saw it: the panel round the fields, the title in the rim colour.
        var dialog = Read(Shot(run, "dialog.png"));
        var (r, g, b) = Pixel(dialog, 390, 540);
        Assert.True(Math.Abs(r - Quarn.Client.Ui.Frame.FrontEndStyle.Panel.R) <= 4 && Math.Abs(b - Quarn.Client.Ui.Frame.FrontEndStyle.Panel.B) <= 4,
            $"the dialog's body at (390, 540) is ({r}, {g}, {b})");

        // The local game server plays the saved hub: the zone's three green slimes stand in it (or a step out of it),
        // all in the player's view.
        var played = await PlayHubAsync("map-editor-spawn-zone-played", content, """
            wait-world Hub timeout=120
            wait-entity Green Slime timeout=20
            wait 2
            snapshot entered
            quit
            """);
        var entered = played.Snapshot("entered");
        var slimes = entered.Entities!.Where(e => e.Type == "Enemy" && e.Name == "Green Slime").ToList();
        Assert.True(slimes.Count == 3, string.Join("; ", entered.Entities!.Select(e => $"{e.Type} {e.Name} {e.Tile} {e.Dead}")));
        Assert.All(slimes, e => Assert.True(e.Tile.X >= 24 && e.Tile.X <= 33 && e.Tile.Y >= 11 && e.Tile.Y <= 19, $"a slime at {e.Tile} is far from the zone"));
    }

    private static ushort EnemyType(string name)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LocalServiceOptions.BundledDataFolder, "enemies.json")))!;
        var found = root["objects"]!.AsArray().Single(o => (string?)o!["Name"] == name)!;
        return (ushort)(int)found["Type"]!;
    }
}
