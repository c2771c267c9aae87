using System.Globalization;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Client.Core.Definitions;

namespace MapEditor.Tools.Brushes;

/// <summary>Paints the palette's value into its layer with the brush.</summary>
public class PencilTool : DrawTool
{
    private LabelKey _labelKey;
    private string _label = string.Empty;

    /// <summary>The name of a type, or none when it has no definition; the game data's by default.</summary>
    public Func<ushort, string?> TypeName { get; set; } = static t => LibraryExtensions.GetDefinition(t)?.GetTypeNameString();

    /// <summary>The value painted: the palette's.</summary>
    public virtual ushort GetDrawType(MapEditorContext context) => context.Palette?.SelectedType ?? 0;

    protected override void Set(CellPoint coordinates, MapEditorContext context, bool preview)
    {
        MapObjectType layer = SelectedLayer(context);
        // A number written into a layer of overrides or zones would be a value the map cannot save.
        if (!HoldsNumbers(layer))
        {
            return;
        }

        ushort value = GetDrawType(context);
        if (preview)
        {
            Preview.Set(context, layer, coordinates.X, coordinates.Y, value);
        }
        else
        {
            context.SetSelected(coordinates.X, coordinates.Y, value);
        }
    }

    /// <summary>Whether a layer holds a number per cell: the grids and the regions.</summary>
    public static bool HoldsNumbers(MapObjectType layer) => PreviewOverlay.CanShow(layer);

    /// <summary>"0x0012 Grass 3x3", "None 1x1" or, on the darkness layer, "Light: 0.8"; led by "(4, 1) " while a line is previewed.</summary>
    protected override string GetToolLabel(CellPoint? size, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        MapObjectType layer = SelectedLayer(context);
        ushort type = GetDrawType(context);
        var key = new LabelKey(layer, type, BrushSize, size, Extra, true);
        // Hovering asks for the text every frame; it is built again only when something in it changed.
        if (key != _labelKey)
        {
            _labelKey = key;
            string label = layer == MapObjectType.Darkness
                ? ToolLabels.Light(type)
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}x{2}", TypeName(type) ?? ToolLabels.NoType, BrushSize, BrushSize);
            label = Decorate(label);
            _label = size is { } s ? string.Format(CultureInfo.InvariantCulture, "({0}, {1}) {2}", s.X, s.Y, label) : label;
        }

        return _label;
    }

    /// <summary>A setting of a subclass that its label shows; the label is rebuilt when it changes.</summary>
    protected virtual int Extra => 0;

    /// <summary>Adds a subclass's own part to the label.</summary>
    protected virtual string Decorate(string label) => label;

    private static MapObjectType SelectedLayer(MapEditorContext context) => context.Palette?.SelectedObjectType ?? MapObjectType.Tile;

    private readonly record struct LabelKey(MapObjectType Layer, ushort Type, int Size, CellPoint? Line, int Extra, bool Built);
}

/// <summary>The pencil with 0, which the map shows as empty.</summary>
public sealed class EraseTool : PencilTool
{
    public override ushort GetDrawType(MapEditorContext context) => 0;
}
