/*
 * Runs a real map through the whole chain: load it as the game server does, change it in an editor
 * context, save it, and load it again. The loaded world before the edit is the reference for what
 * must change and what must stay. The work happens in a temporary copy of the content folder,
 * which Dispose deletes.
 */
using Ixen.Game.Shared;
using Quarn.DevService.Game;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace MapEditor.Document;

/// <summary>A map the editor changed and saved is the map the local game server plays.</summary>
public sealed class SavedMapWorldTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarn-editor-world-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The save overwrites hub.map, so the test needs its own copy. The map's neighbouring files
    /// come along because GameContent loads the folder as a whole; subfolders are not copied.
    /// </summary>
    public SavedMapWorldTests()
    {
        Directory.CreateDirectory(_folder);
        string data = Path.GetDirectoryName(MapFileStoreTests.ContentMap("hub.map"))!;
        foreach (string file in Directory.GetFiles(data))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_game_server_plays_the_hub_as_the_editor_saved_it()
    {
        string hub = Path.Combine(_folder, "hub.map");
        WorldMap before = Hub(GameContent.Load(_folder));
        var context = new MapEditorContext();
        await MapFileStore.OpenAsync(context, hub);
        ushort ground = before.GetTile(new Int2(2, 2)).GroundType;
        // Picks a ground that surely differs from the present one: the ground of cell (0, 0), or
        // the next number if that is the same. With 4 in both cells it gives 5.
        ushort other = before.GetTile(new Int2(0, 0)).GroundType == ground ? (ushort)(ground + 1) : before.GetTile(new Int2(0, 0)).GroundType;

        // Players now enter at one new cell, and one cell of ground changes.
        foreach (Int2 spawn in before.SpawnPoints)
        {
            context.Set(MapObjectType.Region, spawn.X, spawn.Y, (ushort?)null);
        }

        context.Set(MapObjectType.Region, 10, 11, (ushort)RegionType.Spawn);
        context.Set(MapObjectType.Tile, 2, 2, other);
        context.CommitChanges();
        await new MapFileStore(Path.Combine(_folder, "copies")).SaveAsync(context, hub);

        var left = new RecordingLog();
        WorldMap after = Hub(GameContent.Load(_folder, left));

        // Loading the saved map must not log anything.
        Assert.Empty(left.Lines);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        Assert.Equal([new Int2(10, 11)], after.SpawnPoints);
        Assert.Equal(other, after.GetTile(new Int2(2, 2)).GroundType);
        Assert.Equal(before.GetTile(new Int2(30, 20)), after.GetTile(new Int2(30, 20)));
        Assert.Equal(before.SpawnZones.Count, after.SpawnZones.Count);
        Assert.Equal(before.Portals.Count, after.Portals.Count);
    }

    private static WorldMap Hub(GameContent content) => content.Maps.Single(m => m.FileName == "hub.map");
}
