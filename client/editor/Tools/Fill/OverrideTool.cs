using System.Numerics;
using MapEditor.Document;
using Quarn.Model.Interfaces;

namespace MapEditor.Tools.Fill;

/// <summary>The editor of one cell's override, which edits and commits it itself.</summary>
public interface IOverrideMenu
{
    void Show(CellPoint cell, IOverride? current);
}

/// <summary>Opens the override editor for the pressed cell of the map.</summary>
public sealed class OverrideTool : MapEditorTool
{
    public IOverrideMenu? Menu { get; set; }

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        CellPoint c = TruncatedCell(coordinates);
        if (context is null || Menu is null || !context.InGrid(c))
        {
            return;
        }

        Menu.Show(c, context.Get<IOverride?>(MapObjectType.Override, c));
    }
}
