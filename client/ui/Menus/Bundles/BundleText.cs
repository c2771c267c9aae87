using System.Globalization;
using Quarn.Api.Model.Bundle;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Model.Definitions;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Bundles;

/// <summary>What a bundle card says the bundle holds, and what its contents are worth bought one by one.</summary>
public static class BundleText
{
    /// <summary>A hat's save price when the loaded definitions do not know it: what a hat below the limited rarity costs.</summary>
    public const int DefaultHatWorth = 350;

    /// <summary>A class's name from the loaded definitions; null for a type they do not hold as a class.</summary>
    public static string? ClassName(ushort type) =>
        LibraryExtensions.GetDefinition(type) is CharacterDefinition definition ? definition.GetNameAndDescription(false).Name : null;

    /// <summary>A hat's save price from the loaded definitions; null when they do not hold it as a hat.</summary>
    public static int? HatWorth(ushort type) =>
        LibraryExtensions.GetDefinition(type) is HatDefinition hat ? hat.SaveCost : null;

    /// <summary>
    /// One line per kind the bundle holds: character slots, bank rows, its classes by name (those the loaded
    /// definitions cannot name are counted instead), the number of wardrobe hats. Empty kinds are left out.
    /// </summary>
    public static string Contents(GetBundleResponse bundle, Func<ushort, string?>? className = null)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        className ??= ClassName;
        var lines = new List<string>(4);
        Count(lines, bundle.CharacterSlots, "menu.bundle.characterslot", "menu.bundle.characterslots");
        Count(lines, bundle.BankRows, "menu.bundle.bankrow", "menu.bundle.bankrows");
        if (bundle.Classes is { Count: > 0 } classes)
        {
            var names = new List<string>(classes.Count);
            int unnamed = 0;
            foreach (ushort type in classes)
            {
                if (className(type) is { Length: > 0 } name)
                {
                    names.Add(Engine.Text.RichText.Escape(name));
                }
                else
                {
                    unnamed++;
                }
            }
            if (names.Count > 0)
            {
                lines.Add(Fill("menu.bundle.classes", string.Join(", ", names)));
                Count(lines, unnamed, "menu.bundle.moreclass", "menu.bundle.moreclasses");
            }
            else
            {
                Count(lines, unnamed, "menu.bundle.unknownclass", "menu.bundle.unknownclasses");
            }
        }
        Count(lines, bundle.Wardrobe?.Count ?? 0, "menu.bundle.hat", "menu.bundle.hats");
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The medallions the contents would cost one by one: each character slot, bank row and class at its medallion
    /// price, each hat at its save price.
    /// </summary>
    public static int Worth(GetBundleResponse bundle, Func<ushort, int?>? hatWorth = null)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        hatWorth ??= HatWorth;
        long worth = (long)Math.Max(0, bundle.CharacterSlots) * Costs.CharacterSlotMedallions()
            + (long)Math.Max(0, bundle.BankRows) * Costs.BankRowMedallions()
            + (long)(bundle.Classes?.Count ?? 0) * Costs.ClassMedallions();
        foreach (ushort hat in bundle.Wardrobe ?? [])
        {
            worth += hatWorth(hat) ?? DefaultHatWorth;
        }
        return (int)Math.Min(worth, int.MaxValue);
    }

    private static void Count(List<string> lines, int count, string one, string many)
    {
        if (count > 0)
        {
            lines.Add(Fill(count == 1 ? one : many, count.ToString(CultureInfo.InvariantCulture).InlineReverseRtl()));
        }
    }

    private static string Fill(string key, string value) =>
        LocalizationMethods.TryLocalize(key).Replace("#", value, StringComparison.Ordinal);
}
