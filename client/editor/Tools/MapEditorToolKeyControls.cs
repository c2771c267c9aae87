using System.Collections.Immutable;
using Quarn.Client.Core.Utilities;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;

namespace MapEditor.Tools;

/// <summary>
/// Single letter keys choose the primary tool, or the alternate tool with Alt held. Nothing while a text field is
/// being typed in or Control is held (those chords are the editor's undo and copy-paste).
/// </summary>
public sealed class MapEditorToolKeyControls : Behavior
{
    // Tested in this order: of two keys pressed in one frame the first here wins.
    private static readonly ImmutableArray<(KeyCode Key, MapEditorToolType Type)> s_toolMappings =
    [
        (KeyCode.B, MapEditorToolType.Pencil),
        (KeyCode.H, MapEditorToolType.Translate),
        (KeyCode.M, MapEditorToolType.Selection),
        (KeyCode.G, MapEditorToolType.Fill),
        (KeyCode.V, MapEditorToolType.Move),
        (KeyCode.T, MapEditorToolType.Tile),
        (KeyCode.E, MapEditorToolType.Erase),
        (KeyCode.U, MapEditorToolType.Square),
        (KeyCode.Y, MapEditorToolType.Circle),
        (KeyCode.I, MapEditorToolType.Sample),
        (KeyCode.O, MapEditorToolType.Override),
        (KeyCode.S, MapEditorToolType.SpawnZone),
        (KeyCode.N, MapEditorToolType.Spray),
        (KeyCode.Z, MapEditorToolType.Zone),
    ];

    public MapEditorToolController? ToolControl { get; set; }

    /// <summary>The key that chooses a tool type, if any.</summary>
    public static KeyCode? KeyOf(MapEditorToolType type)
    {
        foreach ((KeyCode key, MapEditorToolType t) in s_toolMappings)
        {
            if (t == type)
            {
                return key;
            }
        }

        return null;
    }

    protected override void OnUpdate() => UpdateKeyBinds();

    public void UpdateKeyBinds()
    {
        if (ToolControl == null || Runtime.Ui.IsTypingInput || ControlKeys.IsControl)
        {
            return;
        }

        InputState input = Runtime.Input;
        foreach ((KeyCode key, MapEditorToolType type) in s_toolMappings)
        {
            if (!input.GetKeyDown(key))
            {
                continue;
            }

            if (ControlKeys.IsAlt)
            {
                ToolControl.SetAltTool(type);
            }
            else
            {
                ToolControl.SetTool(type);
            }

            return;
        }
    }
}

/// <summary>The map area: pointer presses that reach it (not the bars or menus over it) go to the tools.</summary>
public sealed class MapEditorToolArea : Behavior, Quarn.Engine.UI.IPointerPress
{
    public MapEditorToolController? ToolControl { get; set; }

    public void OnPointerDown(Quarn.Engine.UI.PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ToolControl?.PointerDown(e.PointerId);
    }

    public void OnPointerUp(Quarn.Engine.UI.PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        ToolControl?.PointerUp(e.PointerId);
    }
}
