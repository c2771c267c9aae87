/*
 * Checks which layer and value the sample tool reads from a cell, and what it does with them.
 * Hovering through UpdateInactive only names the value in the indicator text, while Begin and
 * Update also select it in the palette. The palette starts at Tile 7, so that pair still being
 * selected shows that nothing was picked. A small view stub decides which layers count as shown.
 */
using MapEditor.Document;
using MapEditor.Tools.Selection;
using MapEditor.Ui;
using static MapEditor.Tools.ToolTestMaps;

namespace MapEditor.Tools;

public sealed class SampleToolTests : IDisposable
{
    private readonly EditorRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A 0 in the first three columns leaves that layer unset. The light label is the share of
    /// darkness missing from 255: 64 gives 191 / 255 = 0.749, and 51 gives 204 / 255 = 0.8. In the
    /// last row no value is found, and the result is the Object layer with null.
    /// </summary>
    public static TheoryData<int, int, int, string, MapObjectType, int?, string> Cells => new()
    {
        // darkness, ceiling, tile, hidden layers, picked layer, picked value, label
        { 0, 0, 12, "", MapObjectType.Tile, 12, "0xC tile twelve" },
        { 64, 0, 12, "", MapObjectType.Darkness, 64, "Light: 0.749" },
        { 51, 0, 12, "", MapObjectType.Darkness, 51, "Light: 0.8" },
        { 64, 0, 12, "Darkness", MapObjectType.Tile, 12, "0xC tile twelve" },
        { 0, 9, 12, "", MapObjectType.Ceiling, 9, "" },
        { 0, 0, 0, "Tile", MapObjectType.Object, null, "" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Picks_the_topmost_shown_value_into_the_palette_and_names_it(
        int darkness, int ceiling, int tile, string hidden, MapObjectType layer, int? value, string label)
    {
        var (context, _, palette) = New(10, 10);
        context.View = new LayerView(hidden);
        Put(context, MapObjectType.Darkness, darkness);
        Put(context, MapObjectType.Ceiling, ceiling);
        Put(context, MapObjectType.Tile, tile);
        var tool = new SampleTool { TypeName = t => t == 12 ? "0xC tile twelve" : null };
        Assert.Equal((value is null ? null : (ushort)value, layer), SampleTool.GetTypeAt(At(4, 4), context));

        // Hovering must name the value without touching the palette, which is why Tile 7 is
        // checked before Begin.
        tool.UpdateInactive(At(4, 4), context);
        Assert.Equal(label, tool.IndicatorText);
        Assert.Equal((MapObjectType.Tile, (ushort)7), (palette.SelectedObjectType, palette.SelectedType));
        tool.Begin(At(4, 4), context);
        // A null pick leaves the palette's choice alone instead of selecting an empty value.
        Assert.Equal(value is null ? (MapObjectType.Tile, (ushort)7) : (layer, (ushort)value), (palette.SelectedObjectType, palette.SelectedType));
    }

    [Fact]
    public void Outside_the_map_nothing_is_picked_and_pending_values_count()
    {
        var (context, _, palette) = New(10, 10);
        // This lookup names whatever it is asked for, so an empty indicator text means that no
        // value was looked up.
        var tool = new SampleTool { TypeName = _ => "named" };
        tool.Begin(At(-1, 4), context);
        Assert.Equal((MapObjectType.Tile, (ushort)7), (palette.SelectedObjectType, palette.SelectedType));
        Assert.Equal(string.Empty, tool.IndicatorText);

        // Set without a commit leaves the value pending, and the tool must still find it. Update
        // picks as well, so a drag goes on sampling.
        context.Set(MapObjectType.Object, 2, 2, 33);
        tool.Update(At(2, 2), context);
        Assert.Equal((MapObjectType.Object, (ushort)33), (palette.SelectedObjectType, palette.SelectedType));
        Assert.Equal("named", tool.IndicatorText);
    }

    private static void Put(MapEditorContext context, MapObjectType layer, int value)
    {
        // Zero is skipped so that the layer stays unset at (4, 4), the cell the theory samples.
        if (value != 0)
        {
            context.Set(layer, 4, 4, (ushort)value);
        }
    }

    /// <summary>
    /// Hides a layer when its name occurs in the given string. The drawing methods are empty
    /// because the tests read the context and the palette, not what is drawn.
    /// </summary>
    private sealed class LayerView(string hidden) : IMapEditorView
    {
        public bool ShowsLayer(MapObjectType layer) => !hidden.Contains(layer.ToString(), StringComparison.Ordinal);

        public void Reset(int width, int height)
        {
        }

        public void MoveTo(System.Numerics.Vector2 position)
        {
        }

        public void UpdateSelection(bool visible, CellRect rect)
        {
        }

        public void SetGround(int x, int y, ushort value)
        {
        }

        public void SetObject(int x, int y, ushort value)
        {
        }

        public void SetCeiling(int x, int y, ushort value)
        {
        }

        public void SetDarkness(int x, int y, byte value)
        {
        }

        public void SetRegion(int x, int y, ushort value)
        {
        }

        public void SetOverride(int x, int y, Quarn.Model.Interfaces.IOverride? value)
        {
        }

        public void SetSpawnZone(int x, int y, Quarn.Model.Structs.SpawnZone? value)
        {
        }

        public void SetZone(int x, int y, ZonePointGroup? group)
        {
        }

        public void SetAreaZone(int x, int y, ZonePointGroup? group)
        {
        }
    }
}
