using System.Numerics;
using MapEditor.Document;
using MapEditor.Tools;
using Quarn.Client.Core.Utilities;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.View;

/// <summary>Control+Z undoes the last change, Control+Shift+Z redoes it.</summary>
public sealed class MapEditorUndoControls : Behavior
{
    public MapEditorContext? Context { get; set; }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (Runtime.Ui.IsTypingInput || !input.GetKeyDown(KeyCode.Z) || !ControlKeys.IsControl || Context == null)
        {
            return;
        }
        if (ControlKeys.IsShift)
        {
            Context.RedoChange();
        }
        else
        {
            Context.RevertChange();
        }
    }
}

/// <summary>
/// Zooms the view: the minus and equals keys while the map area holds the UI selection (50 zoom units a second),
/// and the wheel over the map area by its raw delta, the point under the pointer staying in place. A larger zoom
/// shows more of the map, so minus and the wheel up zoom out.
/// </summary>
public sealed class MapEditorZoomControls : Behavior
{
    public const float KeySpeed = 50;

    private readonly List<UiHit> _hits = [];

    public MapEditorView? View { get; set; }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (Runtime.Ui.Selected == Object && !Runtime.Ui.IsTypingInput)
        {
            float step = Runtime.Time.Delta * KeySpeed;
            if (input.GetKey(KeyCode.Minus) || input.GetKey(KeyCode.KeypadMinus))
            {
                Zoom(step, null);
            }
            if (input.GetKey(KeyCode.Equals) || input.GetKey(KeyCode.KeypadEquals))
            {
                Zoom(-step, null);
            }
        }
        float scroll = input.Wheel.Y;
        if (scroll != 0 && IsPointerOverMap(input.MousePosition))
        {
            Zoom(scroll, input.MousePosition);
        }
    }

    /// <summary>Whether the first thing under the pointer is the map area itself: any control over the map takes the wheel.</summary>
    public bool IsPointerOverMap(Vector2 pointer)
    {
        _hits.Clear();
        Runtime.Ui.Raycast(pointer, _hits);
        return _hits.Count > 0 && _hits[0].Object == Object;
    }

    /// <summary>Zooms about the anchor, or about the screen's centre without one.</summary>
    public void Zoom(float delta, Vector2? anchor)
    {
        if (View == null)
        {
            return;
        }
        View.Zoom(delta, anchor ?? View.ScreenCentre());
    }
}

/// <summary>The map area as a UI selection: clicking the map gives it the keys of the zoom controls.</summary>
public sealed class MapAreaSelectable : Selectable
{
    // The arrow keys belong to the map, not to walking between controls.
    public override void OnMove(MoveDirection direction)
    {
    }
}

/// <summary>
/// Control+C copies the selected cells of the committed map; Control+V lays the copy two cells up and to the
/// right of where it was last laid, selects it and takes the move tool, so the pasted block can be dragged at once.
/// </summary>
public sealed class MapEditorCopyPasteControls : Behavior
{
    /// <summary>How far each paste lands from the last one, in cells.</summary>
    public const int PasteStep = 2;

    private MapRegion? _copiedRegion;

    public MapEditorContext? Context { get; set; }

    public MapEditorToolController? Tools { get; set; }

    /// <summary>The last copy where it was last laid; none before the first copy.</summary>
    public MapRegion? CopiedRegion => _copiedRegion;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (Runtime.Ui.IsTypingInput || !ControlKeys.IsControl)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.C))
        {
            Copy();
        }
        if (input.GetKeyDown(KeyCode.V))
        {
            Paste();
        }
    }

    /// <summary>Copies the selection's cells; without a selection the last copy stays.</summary>
    public void Copy()
    {
        if (Context is { HasMap: true } context && context.GetSelection() is { } selection)
        {
            _copiedRegion = context.GetRegion(selection);
        }
    }

    public void Paste()
    {
        if (_copiedRegion == null || Context is not { HasMap: true } context)
        {
            return;
        }
        _copiedRegion.MoveTo(_copiedRegion.Rect.Origin + new CellPoint(PasteStep, PasteStep));
        context.SetRegionValues(_copiedRegion);
        context.SetSelection(_copiedRegion.Rect);
        Tools?.SetTool(MapEditorToolType.Move);
    }
}
