using System.Numerics;
using System.Globalization;
using MapEditor.Document;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Files.Map.Chunks;
using Quarn.Model.Structs;

namespace MapEditor.Ui;

/// <summary>
/// The new-map dialog: an empty map of the typed width and height. A size outside 1 to 65535 or over the cell cap
/// is refused with a message and the dialog stays open; unsaved work is dropped only when the user agrees.
/// </summary>
public sealed class NewMenu : Menu
{
    public InputField? WidthInput { get; set; }

    public InputField? HeightInput { get; set; }

    /// <summary>The edited map; its settings hold the cell cap.</summary>
    public MapEditorContext? Context { get; set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        if (WidthInput != null)
        {
            WidthInput.Text = "";
        }
        if (HeightInput != null)
        {
            HeightInput.Text = "";
        }
    }

    /// <summary>The confirm button.</summary>
    public void Okay() => Runtime.MainThread.Forget(OkayAsync(), "new map");

    public async Task OkayAsync()
    {
        if (Context is not { } context)
        {
            return;
        }
        int width = MapSizeInput.Parse(WidthInput?.Text), height = MapSizeInput.Parse(HeightInput?.Text);
        if (MapSizeInput.Refusal(width, height, context.Settings) is { } why)
        {
            Error(why, forceNoAlert: true);
            return;
        }
        if (!await UnsavedWork.ConfirmDropAsync(context).ConfigureAwait(true) || !IsOpen)
        {
            return;
        }
        context.MapInfo = new MapInfoChunk(ColorValue.White, "");
        context.New(width, height);
        Pop();
    }
}

/// <summary>
/// The canvas dialog: the current map at a new width and height, its content pinned to the anchor chosen on the
/// 3 × 3 grid. Sizes are checked as in the new-map dialog.
/// </summary>
public sealed class CanvasMenu : Menu
{
    public InputField? WidthInput { get; set; }

    public InputField? HeightInput { get; set; }

    public AnchorSelector? AnchorSelector { get; set; }

    /// <summary>The edited map; its settings hold the cell cap.</summary>
    public MapEditorContext? Context { get; set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        AnchorSelector?.SetAnchorIndex(AnchorSelector.CentreIndex);
    }

    /// <summary>Shows the map's size before the first field is selected, so that typing replaces it.</summary>
    public override void Show()
    {
        var rect = Context is { HasMap: true } c ? c.Rect : new CellRect(0, 0, 1, 1);
        if (WidthInput != null)
        {
            WidthInput.Text = rect.Width.ToString(CultureInfo.InvariantCulture);
        }
        if (HeightInput != null)
        {
            HeightInput.Text = rect.Height.ToString(CultureInfo.InvariantCulture);
        }
        base.Show();
    }

    /// <summary>The confirm button.</summary>
    public void Okay()
    {
        if (Context is not { HasMap: true } context)
        {
            return;
        }
        int width = MapSizeInput.Parse(WidthInput?.Text), height = MapSizeInput.Parse(HeightInput?.Text);
        if (MapSizeInput.Refusal(width, height, context.Settings) is { } why)
        {
            Error(why, forceNoAlert: true);
            return;
        }
        context.Resize(width, height, AnchorSelector?.Anchor ?? new Vector2(0.5f, 0.5f));
        // The resized map is in no file yet: it counts as unsaved work, so leaving or opening another asks first.
        context.Edited = true;
        Pop();
    }
}

/// <summary>
/// The nine anchor cells of the canvas dialog, 0 to 8 row by row from the top-left. The chosen cell shows its
/// selected face and its orthogonal neighbours show arrows pointing away from it: the ways the map grows.
/// </summary>
public sealed class AnchorSelector : Behavior
{
    public const int CentreIndex = 4;

    public Button[] AnchorButtons { get; set; } = [];

    public Image[] AnchorIcons { get; set; } = [];

    /// <summary>Drawn pointing right when not turned.</summary>
    public Sprite? ArrowSprite { get; set; }

    public Sprite? DefaultSprite { get; set; }

    public Sprite? SelectedSprite { get; set; }

    public int AnchorIndex { get; private set; } = CentreIndex;

    /// <summary>The anchor in map terms (y grows upward): the top-left cell is (0, 1), the bottom-right (1, 0).</summary>
    public Vector2 Anchor => new(AnchorIndex % 3 * 0.5f, 1 - (AnchorIndex / 3 * 0.5f));

    public Vector2 GetAnchor() => Anchor;

    public void SetAnchorIndex(int index)
    {
        SetFace(AnchorIndex, DefaultSprite);
        SetFace(index, SelectedSprite);
        AnchorIndex = index;
        if (index is < 0 or > 8)
        {
            return;
        }
        foreach (var icon in AnchorIcons)
        {
            if (icon != null)
            {
                icon.Sprite = null;
                icon.Color = new Rgba(0, 0, 0, 0);
                icon.Object.LocalEulerAngles = Vector3.Zero;
            }
        }
        int col = index % 3, row = index / 3;
        // Rows count downward on the grid, so the cell above has the smaller index.
        Arrow(col + 1, row, 0);
        Arrow(col, row - 1, 90);
        Arrow(col - 1, row, 180);
        Arrow(col, row + 1, 270);
    }

    private void Arrow(int col, int row, float degrees)
    {
        if (col is < 0 or > 2 || row is < 0 or > 2)
        {
            return;
        }
        int i = (row * 3) + col;
        if (i < AnchorIcons.Length && AnchorIcons[i] is { } icon)
        {
            icon.Sprite = ArrowSprite;
            icon.Color = Rgba.White;
            icon.Object.LocalEulerAngles = new Vector3(0, 0, degrees);
        }
    }

    private void SetFace(int index, Sprite? sprite)
    {
        if (index >= 0 && index < AnchorButtons.Length && AnchorButtons[index] is { } button)
        {
            if (button.TargetGraphic is Image face)
            {
                face.Sprite = sprite;
            }
            else if (button.Object.Get<Image>() is { } own)
            {
                own.Sprite = sprite;
            }
            button.NormalSprite = sprite;
        }
    }
}
