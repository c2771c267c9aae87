using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>The map colours of definitions: the mean colour and see-through share of the display sprite at a tile.</summary>
public sealed class MinimapColors(Func<ushort, ObjectDefinition?> definitions) : IMinimapColors
{
    public bool TryGetColor(ushort type, int x, int y, out MinimapColor color)
    {
        if (type != 0 && definitions(type) is { } definition && definition.GetDisplayMetaData(x, y) is { } meta)
        {
            color = new MinimapColor(meta.MeanColor, meta.TransparentRatio, (definition.Flags & ObjectFlags.HideMinimap) != 0);
            return true;
        }
        color = default;
        return false;
    }
}
