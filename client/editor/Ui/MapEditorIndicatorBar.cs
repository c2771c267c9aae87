using System.Globalization;
using System.Numerics;
using MapEditor.Document;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Ui;

/// <summary>
/// The editor's indicator bar: the map cell under the pointer, the size of the selection, and the tool's icon and
/// text (which the tools write).
/// </summary>
public sealed class MapEditorIndicatorBar : Behavior
{
    private int _shownX = int.MinValue, _shownY = int.MinValue;
    private CellRect? _shownSelection;

    public Label? PositionLabel { get; set; }

    /// <summary>The object holding the selection read-out; shown only while there is a selection.</summary>
    public SceneObject? Selection { get; set; }

    public Label? SelectionLabel { get; set; }

    public MapEditorContext? Context { get; set; }

    /// <summary>Screen pixels to map cells; none reads every position as (0, 0).</summary>
    public Func<Vector2, Vector2>? ScreenToMap { get; set; }

    public Image? ToolIcon { get; set; }

    public Label? ToolLabel { get; set; }

    public void SetToolIcon(Sprite? sprite)
    {
        if (ToolIcon == null)
        {
            return;
        }
        ToolIcon.Sprite = sprite;
        // No sprite shows nothing rather than a blank square.
        ToolIcon.Color = sprite != null ? Rgba.White : Rgba.Clear;
        if (sprite != null && ToolIcon.Object.Get<UiRect>() is { } rect)
        {
            rect.SetSize(new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        }
    }

    public void SetToolLabel(string text)
    {
        if (ToolLabel != null)
        {
            ToolLabel.Text = Quarn.Engine.Text.RichText.Escape(text ?? "");
        }
    }

    /// <summary>"(x, y)" of a cell: each coordinate floored, so −0.5 reads −1.</summary>
    public static string PositionText(Vector2 map) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1})", (int)MathF.Floor(map.X), (int)MathF.Floor(map.Y));

    protected override void OnLateUpdate()
    {
        if (PositionLabel != null)
        {
            var p = ScreenToMap?.Invoke(Runtime.Input.MousePosition) ?? Vector2.Zero;
            int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
            // The text changes only with the cell, so a still pointer builds no string.
            if (x != _shownX || y != _shownY)
            {
                (_shownX, _shownY) = (x, y);
                PositionLabel.Text = PositionText(p);
            }
        }
        var selection = Context?.GetSelection();
        if (Selection != null && Selection.ActiveSelf != selection.HasValue)
        {
            Selection.SetActive(selection.HasValue);
        }
        if (selection is { } s && SelectionLabel != null && s != _shownSelection)
        {
            _shownSelection = s;
            SelectionLabel.Text = string.Format(CultureInfo.InvariantCulture, "({0}, {1})", s.Width, s.Height);
        }
    }
}

/// <summary>The indicator texts the tools write.</summary>
public static class ToolLabels
{
    /// <summary>
    /// A zone brush's text: "Drawing 1x1" or "Removing 3x3" by mode and brush size, led by the size of the line
    /// being previewed when there is one: "(3, 1) Drawing 1x1".
    /// </summary>
    public static string ZoneBrush(bool removing, int brushSize, CellPoint? lineSize = null)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "{0} {1}x{2}",
            EditorText.Get(removing ? EditorText.Removing : EditorText.Drawing), brushSize, brushSize);
        return lineSize is { } size ? string.Format(CultureInfo.InvariantCulture, "({0}, {1}) {2}", size.X, size.Y, text) : text;
    }

    /// <summary>The light a darkness value leaves, at most three decimals: 51 gives "Light: 0.8", 64 "Light: 0.749".</summary>
    public static string Light(int darkness) =>
        EditorText.Format(EditorText.Light, ("light", ((255 - darkness) / 255f).ToString("0.###", CultureInfo.InvariantCulture)));

    /// <summary>What a type without a definition is called.</summary>
    public static string NoType => EditorText.Get(EditorText.NoType);
}
