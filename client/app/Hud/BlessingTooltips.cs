using System.Numerics;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Tooltips;
using Quarn.Model.Data;
using Quarn.Model.Definitions;

namespace Quarn.Client.Hud;

/// <summary>
/// A click on a blessing of the HUD's strand opens its tooltip at the pointer, at once and floating (the next
/// release closes it): the blessing at its charge with a remove button, which sends the removal of that slot.
/// </summary>
public sealed class BlessingTooltips(TooltipBuilder builder, IBlessingWorld world, Func<ushort, ObjectDefinition?> definitions) : IBlessingTooltips
{
    private readonly Action<BlessingActionData> _push = data => world.Push(data);

    /// <summary>The tooltip the last click opened, while it is out.</summary>
    public Tooltip? Open => _open != null && builder.ElementsOf(_open) != null ? _open : null;

    private Tooltip? _open;

    public void ShowBlessing(ushort type, int count, int index, Vector2 screenPosition)
    {
        if (definitions(type) is not { } definition || (uint)index >= BlessingsData.MaxBlessingSlots)
        {
            return;
        }
        builder.Return(Open);
        byte slot = (byte)index;
        var tooltip = builder.Build(screenPosition, b => b.BuildBlessing(definition, count, slot, true, _push));
        tooltip.ScreenAnchor = screenPosition;
        tooltip.SetFloating(builder);
        tooltip.ClearScaleAnimation();
        _open = tooltip;
    }
}
