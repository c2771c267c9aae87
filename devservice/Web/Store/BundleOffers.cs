using Quarn.Api.Model.Bundle;

namespace Quarn.DevService.Web.Store;

/// <summary>
/// The bundles the service sells: the same table the client shows, so that what a player is offered is what the
/// purchase gives and costs.
/// </summary>
internal static class BundleOffers
{
    /// <summary>What an owned class takes off the price: less for the first bundle, whose classes come cheap.</summary>
    public const int FirstBundleClassDiscount = 100;

    public const int ClassDiscount = 300;

    public const int WardrobeDiscount = 175;

    private static readonly Dictionary<int, GetBundleResponse> s_bundles = new GetBundleResponse[]
    {
        new() { Id = 1, Cost = 2000, CharacterSlots = 2, BankRows = 2, Classes = [3, 4], Wardrobe = [] },
        new() { Id = 2, Cost = 2100, CharacterSlots = 3, BankRows = 0, Classes = [], Wardrobe = [] },
        new() { Id = 3, Cost = 2100, CharacterSlots = 0, BankRows = 7, Classes = [], Wardrobe = [] },
        new() { Id = 4, Cost = 2100, CharacterSlots = 0, BankRows = 0, Classes = [2, 3, 4, 5, 6, 7, 8], Wardrobe = [] },
        new()
        {
            Id = 5, Cost = 2000, CharacterSlots = 0, BankRows = 0, Classes = [],
            Wardrobe = [45102, 45103, 45104, 45105, 45106, 45107, 45108, 45116, 45117, 45118],
        },
    }.ToDictionary(static b => b.Id);

    public static GetBundleResponse? Find(int id) => s_bundles.GetValueOrDefault(id);

    /// <summary>
    /// The bundle's price for the account: its cost less a discount for every class and wardrobe item the account
    /// already owns. A price below zero charges nothing; it never pays the account.
    /// </summary>
    public static long Price(GetBundleResponse bundle, AccountRow account)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(account);
        long cost = bundle.Cost;
        foreach (ushort type in bundle.Classes ?? [])
        {
            if (account.UnlockedClasses.Contains(type))
            {
                cost -= bundle.Id == 1 ? FirstBundleClassDiscount : ClassDiscount;
            }
        }

        List<ulong> wardrobe = [.. account.Wardrobe];
        foreach (ushort item in bundle.Wardrobe ?? [])
        {
            if (Model.Functions.Wardrobe.IsUnlocked(item, wardrobe))
            {
                cost -= WardrobeDiscount;
            }
        }

        return Math.Max(0, cost);
    }
}
