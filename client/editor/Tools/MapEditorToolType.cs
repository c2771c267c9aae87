namespace MapEditor.Tools;

/// <summary>The editor's tools, by the number the tool bar and the settings use.</summary>
public enum MapEditorToolType
{
    Fill = 0,
    Move = 1,
    Pencil = 2,
    Tile = 3,
    Selection = 4,
    Translate = 5,
    Erase = 6,
    Square = 7,
    Circle = 8,
    Sample = 9,
    Override = 10,
    SpawnZone = 11,
    Spray = 12,
    Zone = 13,
    Darkness = 14,
    WeatherZone = 15,
}

/// <summary>Makes the tool object of each type.</summary>
public static class MapEditorTools
{
    /// <summary>A new tool of the type; none for a type the editor has no tool for.</summary>
    public static MapEditorTool? Create(MapEditorToolType type) => type switch
    {
        MapEditorToolType.Fill => new Fill.FillTool(),
        MapEditorToolType.Move => new Selection.MoveTool(),
        MapEditorToolType.Pencil => new Brushes.PencilTool(),
        MapEditorToolType.Tile => new Fill.TileTool(),
        MapEditorToolType.Selection => new Selection.SelectionTool(),
        MapEditorToolType.Translate => new Selection.TranslateTool(),
        MapEditorToolType.Square => new Shapes.SquareTool(),
        MapEditorToolType.Circle => new Shapes.CircleTool(),
        MapEditorToolType.Erase => new Brushes.EraseTool(),
        MapEditorToolType.Sample => new Selection.SampleTool(),
        MapEditorToolType.Override => new Fill.OverrideTool(),
        MapEditorToolType.Spray => new Brushes.SprayTool(),
        MapEditorToolType.Darkness => new Fill.DarknessTool(),
        MapEditorToolType.SpawnZone => new SpawnZones.SpawnZoneTool(),
        MapEditorToolType.Zone => new Zones.ZoneTool(),
        MapEditorToolType.WeatherZone => new Zones.WeatherZoneTool(),
        _ => null,
    };
}
