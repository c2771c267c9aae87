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

    // Classes and hats are the content set's own (every class but the one a new account starts with, the wardrobe
    // hats but the straw hat every character carries), so that no bundle sells what the game does not have.
    private static readonly Dictionary<int, GetBundleResponse> s_bundles = new GetBundleResponse[]
    {
        new() { Id = 1, Cost = 2000, CharacterSlots = 2, BankRows = 2, Classes = [770, 771], Wardrobe = [] },
        new() { Id = 2, Cost = 2100, CharacterSlots = 3, BankRows = 0, Classes = [], Wardrobe = [] },
        new() { Id = 3, Cost = 2100, CharacterSlots = 0, BankRows = 7, Classes = [], Wardrobe = [] },
        new() { Id = 4, Cost = 2100, CharacterSlots = 0, BankRows = 0, Classes = [769, 770, 771], Wardrobe = [] },
        new()
        {
            Id = 5, Cost = 2000, CharacterSlots = 0, BankRows = 0, Classes = [],
            Wardrobe = [45057, 45058, 45059, 45060],
        },
    }.ToDictionary(static b => b.Id);

    public static GetBundleResponse? Find(int id) => s_bundles.GetValueOrDefault(id);

    public static IEnumerable<GetBundleResponse> All => s_bundles.Values;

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
