using MapEditor.Tools;
using Quarn.Engine.Scenes;

namespace MapEditor.Bar;

/// <summary>
/// The tool bar: marks the primary tool's button and the alternate tool's button. The tool controller calls it
/// whenever either tool changes.
/// </summary>
public sealed class MapEditorToolBar : Behavior, IMapEditorToolBar
{
    private MapEditorButton? _selectedButton;
    private MapEditorButton? _selectedAltButton;

    public MapEditorButton[] ToolButtons { get; set; } = [];

    public MapEditorButton? SelectedButton => _selectedButton;

    public MapEditorButton? SelectedAltButton => _selectedAltButton;

    public void Select(MapEditorToolType type)
    {
        MapEditorButton? button = Find(type);
        _selectedButton?.Deselect();
        button?.Select();
        _selectedButton = button;
    }

    public void SelectAlt(MapEditorToolType type)
    {
        MapEditorButton? button = Find(type);
        _selectedAltButton?.Deselect();
        button?.SelectAlt();
        _selectedAltButton = button;
    }

    private MapEditorButton? Find(MapEditorToolType type)
    {
        foreach (MapEditorButton button in ToolButtons)
        {
            if (button != null && button.Type == type)
            {
                return button;
            }
        }
        return null;
    }
}
