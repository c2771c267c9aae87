using MapEditor.Document;
using MapEditor.Tools.Fill;
using Quarn.Client.Core;
using Quarn.Client.Ui.Frame;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Interfaces;

namespace MapEditor.Ui;

/// <summary>
/// The override of one cell: which kind it holds, its removal, and the kinds' editors, each of which replaces this
/// dialog on screen until it is confirmed or backed out of.
/// </summary>
public sealed class OverrideMenu : Menu, IOverrideMenu
{
    public const string TitleKey = "editor.override.title";

    public Label? Title { get; set; }

    public Rgba SelectedColor { get; set; } = Rgba.White;

    public OverrideSelection[] Selections { get; set; } = [];

    /// <summary>Shown only while the cell has an override to remove.</summary>
    public SceneObject? RemoveButton { get; set; }

    public MapEditorContext? Context { get; set; }

    private CellPoint _coordinates;
    private IOverride? _currentOverride;

    public CellPoint Coordinates => _coordinates;

    public IOverride? CurrentOverride => _currentOverride;

    public void Show(CellPoint cell, IOverride? current)
    {
        _coordinates = cell;
        _currentOverride = current;
        RemoveButton?.SetActive(current != null);
        SetCurrentButton(current);
        SetTitle(cell);
        // Opened on another cell while a kind's editor is up, that editor closes first.
        PopChild();
        Show();
    }

    public void SetCurrentButton(IOverride? current)
    {
        foreach (var selection in Selections)
        {
            if (selection.ButtonImage != null)
            {
                selection.ButtonImage.Color = current != null && current.Type == selection.OverrideType ? SelectedColor : Rgba.White;
            }
        }
    }

    public void SetTitle(CellPoint coordinates)
    {
        if (Title == null)
        {
            ClientServices.Log.Error("Title has not been assigned");
            return;
        }
        Title.Text = EditorText.Format(TitleKey, ("x", coordinates.X), ("y", coordinates.Y));
    }

    public void SelectDescription() => SelectSubMenu(OverrideType.Description);

    public void SelectOffset() => SelectSubMenu(OverrideType.Offset);

    public void SelectSubMenu(OverrideType type)
    {
        foreach (var selection in Selections)
        {
            if (selection.OverrideType != type || selection.SubMenu == null)
            {
                continue;
            }
            selection.SubMenu.Setup(this, Context!, _coordinates, _currentOverride);
            Push(selection.SubMenu);
        }
    }

    public void Remove()
    {
        if (_currentOverride == null || Context == null)
        {
            return;
        }
        Context.Set<IOverride?>(MapObjectType.Override, _coordinates.X, _coordinates.Y, null);
        Context.CommitChanges();
        Pop();
    }

    /// <summary>One kind offered: its button's image and its editor.</summary>
    public sealed class OverrideSelection
    {
        public OverrideType OverrideType { get; set; }

        public Image? ButtonImage { get; set; }

        public OverrideSubMenu? SubMenu { get; set; }
    }
}
