using MapEditor.Tools;
using MapEditor.Ui;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace MapEditor.Bar;

/// <summary>
/// One tool's button: a left click makes its tool the primary tool, a right click the alternate tool. Its face
/// shows whether it holds either role.
/// </summary>
public sealed class MapEditorButton : Behavior, IPointerClick
{
    public MapEditorToolController? Tools { get; set; }

    public MapEditorIndicatorBar? IndicatorBar { get; set; }

    public MapEditorToolType Type { get; set; }

    public Image? Image { get; set; }

    public Button? Button { get; set; }

    public Image? Icon { get; set; }

    public Sprite? Default { get; set; }

    public Sprite? Selected { get; set; }

    public Sprite? SelectedAlt { get; set; }

    /// <summary>A click with the secondary button chooses the alternate tool, any other the primary tool.</summary>
    public void Click(bool secondary)
    {
        if (secondary)
        {
            Tools?.SetAltTool(Type);
        }
        else
        {
            Tools?.SetTool(Type);
        }
    }

    // The UI button presses on the left button only (and on submit); the right button comes here.
    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.PointerId == -2)
        {
            Click(secondary: true);
        }
    }

    /// <summary>
    /// Shows the sprite on the face and as the button's selected-state sprite, so the face stays the same when
    /// the UI selects the clicked button.
    /// </summary>
    public void SetSprite(Sprite? sprite)
    {
        if (Button != null)
        {
            Button.SelectedSprite = sprite;
            Button.NormalSprite = sprite;
        }
        if (Image != null)
        {
            Image.Sprite = sprite;
        }
    }

    public void Select()
    {
        SetSprite(Selected);
        if (IndicatorBar != null && Icon != null)
        {
            IndicatorBar.SetToolIcon(Icon.Sprite);
        }
    }

    public void SelectAlt() => SetSprite(SelectedAlt);

    public void Deselect() => SetSprite(Default);
}
