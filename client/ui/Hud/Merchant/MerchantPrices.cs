using System.Globalization;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Definitions;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>How a merchant's price is written: a gold picture chosen by the size of the price, then the price.</summary>
public static class MerchantPrices
{
    /// <summary>The item type whose stack thresholds pick the gold picture.</summary>
    public const ushort GoldType = 1280;

    /// <summary>
    /// "gold-N", N being how many leading thresholds of the gold item the cost reaches; "gold-0" when the gold item
    /// is not defined.
    /// </summary>
    public static string GetGoldSpriteName(long cost)
    {
        int index = Library.Definitions.Get(GoldType) is ItemDefinition gold ? DefinitionExtensions.GetTextureIndex(gold, cost) : 0;
        return string.Create(CultureInfo.InvariantCulture, $"gold-{index}");
    }

    /// <summary>Above 9,999,999 whole millions with "m", above 99,999 whole thousands with "k", else in full.</summary>
    public static string FormatCount(long count) => Inventory.Slot.FormatCount(count);

    /// <summary>The rich text of a price: the inline gold sprite, then the short count.</summary>
    public static string CostText(long cost) => "<sprite name=\"" + GetGoldSpriteName(cost) + "\">" + FormatCount(cost);
}
