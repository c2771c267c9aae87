using System.Globalization;
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.Purchase;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.WebService;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>What a finished bundle purchase tells the player.</summary>
public readonly record struct BundlePurchaseOutcome(bool Succeeded, string Title, string Message);

/// <summary>
/// Buys a bundle with the account's medallions through the web service. The session's copy of the account, its
/// character slots and its medallions change only once the service confirms.
/// </summary>
public static class BundlePurchase
{
    /// <summary>Sends the purchase through the current context's sender (the web service's client by default).</summary>
    public static Task<ServiceResponse<BundlePurchaseResponse>> Send(BundlePurchaseRequest request) => UiState.Current.BundlePurchases.Send(request);

    /// <summary>Whether the account's medallions cover the bundle's price after what it already owns.</summary>
    public static bool CanAfford(GetBundleResponse bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return (Session.Account?.Medallions ?? 0) >= bundle.GetReducedCost();
    }

    /// <summary>Waits the web client's pacing delay, posts the purchase and applies a confirmed one to the session.</summary>
    public static async Task<BundlePurchaseOutcome> PurchaseAsync(GetBundleResponse bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        await Core.WebService.Api.Delay();
        var response = await Send(new BundlePurchaseRequest { BundleId = bundle.Id });
        if (!response.Successful)
        {
            return new BundlePurchaseOutcome(false, Localized("menu.error"), ErrorMessages.Default(response.StatusCode));
        }

        // The price depends on what the account owns, so it is taken before the account changes.
        int amount = bundle.GetReducedCost();
        if (Session.Account is { } account)
        {
            account.PurchasedBundles = [.. account.PurchasedBundles ?? [], bundle.Id];
            account.UnlockedClasses = [.. account.UnlockedClasses ?? [], .. bundle.Classes ?? []];
            // The service grows the account's room by the slots and rows it gave, so the room left stays as it was.
            account.MaxCharacterSlots += Math.Max(0, bundle.CharacterSlots);
            account.MaxBankRows += Math.Max(0, bundle.BankRows);
        }
        if (response.Object?.CharacterSlots is { } created)
        {
            var session = Core.ClientContext.Current.Session;
            var slots = session.CharacterSlots ??= [];
            foreach (var slot in created)
            {
                // A slot the session already holds is not listed twice.
                if (!slots.Exists(s => s.Id == slot.Id))
                {
                    slots.Add(slot);
                }
            }
        }
        Session.TakeCurrency(CurrencyType.Medallions, amount);
        Session.RecordPurchase(CurrencyType.Medallions, amount, "bundle",
            string.Create(CultureInfo.InvariantCulture, $"bundle-{bundle.Id}"));
        UiState.Current.RaiseCharacterSlotsChanged();
        return new BundlePurchaseOutcome(true, Localized("menu.success"), Localized("menu.bundlesuccess"));
    }

    private static string Localized(string key) => LocalizationMethods.GetLocalString(key, false);
}
