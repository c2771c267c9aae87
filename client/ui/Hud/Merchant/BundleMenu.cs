using Quarn.Api.Model.Bundle;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>
/// The bundle offers, one display per bundle, and the purchase of the one whose button was pressed, behind the
/// loading cover once the player has said yes.
/// </summary>
public sealed class BundleMenu : Menu
{
    /// <summary>The offers shown, one per bundle.</summary>
    public BundleDisplay[] Displays { get; set; } = [];

    /// <summary>Beside each display (same index), the label that says what its bundle holds; any may be absent.</summary>
    public Label?[] ContentLabels { get; set; } = [];

    /// <summary>Called with the sprite-drawing labels on entering, once the libraries may be there.</summary>
    public Action<Label>? UseSprites { get; set; }

    /// <summary>Labels of the menu's own, besides the displays', that draw inline sprites.</summary>
    public Label[] SpriteLabels { get; set; } = [];

    /// <summary>Beside each display (same index), the rim of its card; any may be absent.</summary>
    public Image?[] CardRims { get; set; } = [];

    public Engine.Rgba RimColor { get; set; } = FrontEndStyle.Rim;

    /// <summary>The rim of the card whose buy button the keyboard or pad is on.</summary>
    public Engine.Rgba FocusRimColor { get; set; } = FrontEndStyle.Text;

    /// <summary>What a bundle holds, in words.</summary>
    public Func<GetBundleResponse, string> Describe { get; set; } = static _ => "";

    /// <summary>The medallions a bundle's contents are worth, shown as the display's value.</summary>
    public Func<GetBundleResponse, int> Worth { get; set; } = static b => b.Cost;

    protected override void OnEnter()
    {
        if (UseSprites != null)
        {
            foreach (var label in SpriteLabels)
            {
                UseSprites(label);
            }
        }
        for (int i = 0; i < Displays.Length; i++)
        {
            var display = Displays[i];
            if (!Session.Bundles.TryGetValue(display.BundleId, out var bundle))
            {
                continue;
            }
            if (UseSprites != null)
            {
                foreach (var label in (ReadOnlySpan<Label?>)[display.ValueLabel, display.PriceLabel])
                {
                    if (label != null)
                    {
                        UseSprites(label);
                    }
                }
            }
            if (i < ContentLabels.Length && ContentLabels[i] is { } contents)
            {
                contents.Text = Describe(bundle);
            }
            display.Value = Worth(bundle);
            display.LanguageChanged();
            display.UpdatePrice();
        }
    }

    protected override void OnLateUpdate()
    {
        var selected = Runtime.Ui.Selected;
        int n = Math.Min(Displays.Length, CardRims.Length);
        for (int i = 0; i < n; i++)
        {
            if (CardRims[i] is { } rim)
            {
                bool focused = selected != null && ReferenceEquals(Displays[i].PurchaseButton?.Object, selected);
                var color = focused ? FocusRimColor : RimColor;
                if (rim.Color != color)
                {
                    rim.Color = color;
                }
            }
        }
    }

    /// <summary>The purchase button of the bundle with this id; an unknown bundle does nothing.</summary>
    public void Purchase(int bundleId)
    {
        // A bundle is bought once: its button no longer answers, and neither does its key.
        if (!Session.Bundles.TryGetValue(bundleId, out var bundle) || Session.Account?.PurchasedBundles?.Contains(bundleId) == true)
        {
            return;
        }
        if (!BundlePurchase.CanAfford(bundle))
        {
            _ = AlertNotEnoughMedallionsAsync(null);
            return;
        }
        if (Confirming != null && !Confirming.IsCompleted)
        {
            return;
        }
        // A purchase spends medallions for good: it is asked for, so a stray second Enter on the screen's first
        // button does not buy.
        Confirming = ConfirmAndPurchaseAsync(bundle);
        TrackTask(Confirming);
    }

    /// <summary>The question before a purchase and the purchase if the player said Buy (or the last one asked).</summary>
    public Task? Confirming { get; private set; }

    /// <summary>The question asked before buying: the price this account pays.</summary>
    public static string ConfirmText(GetBundleResponse bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return LocalizationMethods.GetLocalStringWithFallback("menu.bundleconfirm", "Buy this bundle for # medallions?")
            .Replace("#", bundle.GetReducedCost().ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private async Task ConfirmAndPurchaseAsync(GetBundleResponse bundle)
    {
        int answer = await AlertAsync(LocalizationMethods.GetLocalStringWithFallback("menu.bundles", "Bundles"), ConfirmText(bundle),
            [new AlertButtonDescriptor(AlertButtonType.Normal, LocalizationMethods.GetLocalStringWithFallback("menu.cancel", "Cancel")),
             new AlertButtonDescriptor(AlertButtonType.Green, LocalizationMethods.GetLocalStringWithFallback("menu.buy", "Buy"))]);
        // Bought meanwhile (another press), or left: nothing more to do.
        if (answer != 1 || !IsOpen || Session.Account?.PurchasedBundles?.Contains(bundle.Id) == true)
        {
            return;
        }
        var task = PurchaseAsync(bundle);
        if (ShowLoading(task, LocalizationMethods.GetLocalString("menu.purchasing", false)) == null)
        {
            // Without a cover the task is still tracked so a failure inside it reaches the log.
            TrackTask(task);
        }
        await task;
    }

    /// <summary>Runs the purchase and tells the player how it went.</summary>
    public async Task PurchaseAsync(GetBundleResponse bundle)
    {
        var outcome = await BundlePurchase.PurchaseAsync(bundle);
        if (outcome.Succeeded)
        {
            // The classes and hats bought lower what the other bundles still cost this account.
            foreach (var display in Displays)
            {
                display.UpdatePrice();
            }
        }
        Alert(outcome.Title, outcome.Message);
    }
}
