using Quarn.Api.Model.Bundle;
using Quarn.Client.Core.State;
using Quarn.Model.Functions;

namespace Quarn.Client.Core.ApiModel;

/// <summary>The price of a bundle for the signed-in account.</summary>
public static class BundleExtensions
{
    /// <summary>
    /// The bundle's cost less what the account already owns: 100 for each owned class of bundle 1 and 300 for any
    /// other bundle's, 175 for each owned wardrobe item. There is no lower bound. Without an account nothing is
    /// owned and the full cost stands.
    /// </summary>
    public static int GetReducedCost(this GetBundleResponse bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        int cost = bundle.Cost;
        var account = Session.Account;
        if (account == null)
        {
            return cost;
        }
        if (bundle.Classes is { Count: > 0 } classes)
        {
            var unlocked = account.UnlockedClasses ?? [];
            foreach (ushort type in classes)
            {
                if (unlocked.Contains(type))
                {
                    cost -= bundle.Id == 1 ? 100 : 300;
                }
            }
        }
        if (bundle.Wardrobe is { Count: > 0 } wardrobe)
        {
            var owned = account.Stats?.Wardrobe is { } bits ? bits as List<ulong> ?? [.. bits] : null;
            foreach (ushort item in wardrobe)
            {
                if (Wardrobe.IsUnlocked(item, owned))
                {
                    cost -= 175;
                }
            }
        }
        return cost;
    }
}
