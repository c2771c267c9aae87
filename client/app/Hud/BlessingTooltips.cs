using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Hud.Context;
using Quarn.Engine.Text;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>
/// A click on a blessing of the HUD's strand opens the context pop-up at the pointer: the blessing's name and
/// count, and the option to remove it (not for the birth blessing in slot 0), which sends the removal.
/// </summary>
public sealed class BlessingTooltips(ContextActions popup, IBlessingWorld world, Func<ushort, ObjectDefinition?> definitions) : IBlessingTooltips
{
    public const string RemoveKey = "menu.remove";

    private readonly List<ContextActionsOptionState> _options = [];

    /// <summary>The last choice asked for; tests await it.</summary>
    public Task? Pending { get; private set; }

    public void ShowBlessing(ushort type, int count, int index, Vector2 screenPosition)
    {
        string name = RichText.Escape(definitions(type)?.Name ?? type.ToString(CultureInfo.InvariantCulture));
        string title = count > 1 ? name + " ×" + count.ToString(CultureInfo.InvariantCulture) : name;
        _options.Clear();
        if (index >= 1 && index < BlessingsData.MaxBlessingSlots)
        {
            _options.Add(new ContextActionsOptionState(null, LocalizationMethods.GetLocalStringWithFallback(RemoveKey, "Remove")));
        }
        Pending = ChooseAsync(popup.GetOptionAsync(screenPosition, title, _options), index);
    }

    private async Task ChooseAsync(Task<int> choice, int index)
    {
        if (await choice == 0)
        {
            world.Push(new BlessingActionData(BlessingAction.Remove, (byte)index, 0));
        }
    }
}
