using System.Numerics;
using MapEditor.Document;
using MapEditor.Ui;
using Quarn.Client.Core.Definitions;

namespace MapEditor.Tools.Selection;

/// <summary>
/// The eyedropper: picks the topmost shown value other than 0 under the pointer into the palette (darkness, then
/// ceiling, object and ground), and names what is under the pointer while hovering.
/// </summary>
public sealed class SampleTool : MapEditorTool
{
    private ushort? _labelType;
    private MapObjectType _labelLayer;

    /// <summary>The name of a type, or none when it has no definition; the game data's by default.</summary>
    public Func<ushort, string?> TypeName { get; set; } = static t => LibraryExtensions.GetDefinition(t)?.GetTypeNameString();

    public override void Begin(Vector2 coordinates, MapEditorContext context)
    {
        Sample(coordinates, context);
        UpdateLabel(coordinates, context);
    }

    public override void Update(Vector2 coordinates, MapEditorContext context)
    {
        Sample(coordinates, context);
        UpdateLabel(coordinates, context);
    }

    public override void UpdateInactive(Vector2 coordinates, MapEditorContext context) => UpdateLabel(coordinates, context);

    /// <summary>The topmost shown value other than 0 and its layer; the last layer read when every shown one is empty.</summary>
    public static (ushort? Type, MapObjectType Layer) GetTypeAt(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        CellPoint c = TruncatedCell(coordinates);
        if (!context.InGrid(c))
        {
            return (null, MapObjectType.Object);
        }

        IMapEditorView view = context.View;
        ushort? type = null;
        MapObjectType layer = MapObjectType.Ceiling;
        if (view.ShowsLayer(MapObjectType.Darkness))
        {
            type = context.Get(MapObjectType.Darkness, c) ?? 0;
            layer = MapObjectType.Darkness;
        }

        foreach (MapObjectType below in (ReadOnlySpan<MapObjectType>)[MapObjectType.Ceiling, MapObjectType.Object, MapObjectType.Tile])
        {
            if (type is null or 0 && view.ShowsLayer(below))
            {
                type = context.Get(below, c);
                layer = below;
            }
        }

        return (type, layer);
    }

    public static void Sample(Vector2 coordinates, MapEditorContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        (ushort? type, MapObjectType layer) = GetTypeAt(coordinates, context);
        if (type is { } t)
        {
            context.Palette?.Select(layer, t);
        }
    }

    /// <summary>"Light: 0.749" over darkness, the type's name over the other layers, else nothing.</summary>
    public void UpdateLabel(Vector2 coordinates, MapEditorContext context)
    {
        (ushort? type, MapObjectType layer) = GetTypeAt(coordinates, context);
        // A still pointer over the same value builds no new text.
        if (type == _labelType && layer == _labelLayer)
        {
            return;
        }

        (_labelType, _labelLayer) = (type, layer);
        IndicatorText = type switch
        {
            null => string.Empty,
            { } t when layer == MapObjectType.Darkness => ToolLabels.Light(t),
            { } t => TypeName(t) ?? string.Empty,
        };
    }
}
