using Quarn.Api.Model.Bundle;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>Buys the bundle whose purchase button was pressed, behind the loading cover.</summary>
public sealed class BundleMenu : Menu
{
    /// <summary>The purchase button of the bundle with this id; an unknown bundle does nothing.</summary>
    public void Purchase(int bundleId)
    {
        if (!Session.Bundles.TryGetValue(bundleId, out var bundle))
        {
            return;
        }
        if (!BundlePurchase.CanAfford(bundle))
        {
            _ = AlertNotEnoughMedallionsAsync(null);
            return;
        }
        var task = PurchaseAsync(bundle);
        if (ShowLoading(task, LocalizationMethods.GetLocalString("menu.purchasing", false)) == null)
        {
            // Without a cover the task is still tracked so a failure inside it reaches the log.
            TrackTask(task);
        }
    }

    /// <summary>Runs the purchase and tells the player how it went.</summary>
    public async Task PurchaseAsync(GetBundleResponse bundle)
    {
        var outcome = await BundlePurchase.PurchaseAsync(bundle);
        Alert(outcome.Title, outcome.Message);
    }
}
