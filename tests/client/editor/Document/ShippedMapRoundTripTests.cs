using MapEditor.Tools;
using MapEditor.Tools.Zones;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;

namespace MapEditor.Document;

/// <summary>
/// Every map of the content set, opened, edited in one cell and saved, reads back with everything else as it was.
/// The comparison is made on the files, cell by cell and zone by zone, so the editor's own model is not trusted.
/// </summary>
public sealed class ShippedMapRoundTripTests
{
    public static TheoryData<string, string> Maps()
    {
        var data = new TheoryData<string, string>();
        foreach (string path in Directory.GetFiles(Path.GetDirectoryName(MapFileStoreTests.ContentMap("hub.map"))!, "*.map").Order(StringComparer.Ordinal))
        {
            foreach (string edit in (string[])["tile", "zone"])
            {
                data.Add(Path.GetFileName(path), edit);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_shipped_map_edited_in_one_cell_saves_every_other_cell_of_every_layer_and_zone(string name, string edit)
    {
        MapFile original = MapFile.Read(new MemoryStream(File.ReadAllBytes(MapFileStoreTests.ContentMap(name))));
        var (context, _, palette) = ToolTestMaps.New();
        context.Open(original, name);

        // The cell that most zones share, where there is one: the hardest place to edit without losing a zone.
        Dictionary<(int X, int Y), int> shared = [];
        foreach (var zone in Zones(original))
        {
            foreach (var cell in zone.Cells)
            {
                shared[cell] = shared.GetValueOrDefault(cell) + 1;
            }
        }

        (int X, int Y) edited = shared.Count > 0 ? shared.MaxBy(p => (p.Value, -p.Key.Y, -p.Key.X)).Key : (1, 1);
        Assert.True(name == "city.map" || shared.Values.Max() > 1, name + " was expected to hold overlapping zones");
        if (edit == "tile")
        {
            palette.SelectedType = 3;
            context.Set(MapObjectType.Tile, edited.X, edited.Y, (ushort)(Grid(original, MapObjectType.Tile).GetValueOrDefault(edited) == 3 ? 4 : 3));
            context.CommitChanges();
        }
        else
        {
            // The zone brush in remove mode, one click: the top zone gives the cell up, the zones beneath keep it.
            var tool = new ZoneTool();
            tool.Increase(1);
            ToolTestMaps.Stroke(tool, context, edited);
        }

        // A removal where no zone lies changes nothing, and the save must still give everything back.
        Assert.Equal(edit == "tile" || shared.Count > 0, context.Edited);
        MapFile saved = MapFile.Read(new MemoryStream(MapFileStore.Bytes(context.ExportMap(context.Rect))));

        foreach (MapObjectType layer in (MapObjectType[])[MapObjectType.Tile, MapObjectType.Object, MapObjectType.Ceiling, MapObjectType.Darkness])
        {
            var before = Grid(original, layer);
            var after = Grid(saved, layer);
            before.Remove(edited);
            after.Remove(edited);
            Assert.Equal(before.OrderBy(p => p.Key), after.OrderBy(p => p.Key));
        }

        Assert.Equal(Keyed(original.Chunks!.OfType<OverrideChunk>().SelectMany(c => c.Overrides).Select(o => (Key(o.Coordinates), (object?)o.Override))),
            Keyed(saved.Chunks!.OfType<OverrideChunk>().SelectMany(c => c.Overrides).Select(o => (Key(o.Coordinates), (object?)o.Override))));
        Assert.Equal(Keyed(original.Chunks!.OfType<SpawnZoneChunk>().SelectMany(c => c.SpawnZones).Select(o => (Key(o.Coordinates), (object?)o.SpawnZone))),
            Keyed(saved.Chunks!.OfType<SpawnZoneChunk>().SelectMany(c => c.SpawnZones).Select(o => (Key(o.Coordinates), (object?)o.SpawnZone))));

        // Each zone with its settings and every cell but the edited one; the removal takes the edited cell from the
        // last zone of the file that held it (the one on top) and from no other. The save may write the zones in
        // another order (the order their first cells are met), so they are matched by kind and settings.
        var zonesBefore = Zones(original);
        int top = zonesBefore.FindLastIndex(z => z.Kind == nameof(ZoneChunk) && z.Cells.Contains(edited));
        if (edit == "zone" && top >= 0)
        {
            zonesBefore[top].Cells.Remove(edited);
        }

        var expected = zonesBefore.OrderBy(z => (z.Kind, z.Settings)).ToList();
        var actual = Zones(saved).OrderBy(z => (z.Kind, z.Settings)).ToList();
        Assert.Equal(expected.Select(z => (z.Kind, z.Settings)), actual.Select(z => (z.Kind, z.Settings)));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(expected[i].Cells.SetEquals(actual[i].Cells), $"{name}: zone '{expected[i].Settings}' had {expected[i].Cells.Count} cells to keep and was saved with {actual[i].Cells.Count}");
        }
    }

    private static (int X, int Y) Key(Ixen.Game.Shared.Int2 c) => (c.X, c.Y);

    private static List<KeyValuePair<(int X, int Y), object?>> Keyed(IEnumerable<((int X, int Y) Cell, object? Value)> entries) =>
        [.. entries.Select(e => KeyValuePair.Create(e.Cell, e.Value)).OrderBy(e => e.Key)];

    // A grid layer as the editor reads it: chunk by chunk, a 0 leaving what was there.
    private static Dictionary<(int X, int Y), int> Grid(MapFile file, MapObjectType layer)
    {
        var cells = new Dictionary<(int X, int Y), int>();
        foreach (MapChunk chunk in file.Chunks!)
        {
            (RectangleChunk? rect, Func<long, int>? value) = (layer, chunk) switch
            {
                (MapObjectType.Tile, TileChunk t) => (t, i => t.Tiles[i]),
                (MapObjectType.Object, ObjectChunk o) => (o, i => o.Objects[i]),
                (MapObjectType.Ceiling, CeilingChunk c) => (c, i => c.Tiles[i]),
                (MapObjectType.Darkness, DarknessChunk d) => (d, i => d.Darkness[i]),
                _ => ((RectangleChunk?)null, (Func<long, int>?)null),
            };
            if (rect is null)
            {
                continue;
            }

            for (long y = 0; y < rect.Height; y++)
            {
                for (long x = 0; x < rect.Width; x++)
                {
                    if (value!((y * rect.Width) + x) is int v and not 0)
                    {
                        cells[((int)(rect.X + x), (int)(rect.Y + y))] = v;
                    }
                }
            }
        }

        return cells;
    }

    private static List<(string Kind, string Settings, HashSet<(int X, int Y)> Cells)> Zones(MapFile file) =>
    [
        .. file.Chunks!.Select(c => c switch
        {
            ZoneChunk z => (nameof(ZoneChunk), z.Label ?? "", z.Points),
            AreaZoneChunk a => (nameof(AreaZoneChunk), $"{a.Label}|{a.Music}|{a.LocationId}|{a.Safe}", a.Points),
            _ => ((string, string, Quarn.Model.Structs.Coord[]?)?)null,
        }).OfType<(string Kind, string Settings, Quarn.Model.Structs.Coord[]? Points)>()
        .Select(z => (z.Kind, z.Settings, (z.Points ?? []).Select(p => (p.Coordinates.X, p.Coordinates.Y)).ToHashSet())),
    ];
}
