using System.Globalization;
using Quarn.Client.Core.ApiModel;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Displays;

/// <summary>
/// One bundle offer priced in medallions: its value and price while the account has not bought it, the
/// purchased mark once it has (and then the purchase button no longer answers).
/// </summary>
public sealed class BundleDisplay : Behavior
{
    public const string ValueKey = "menu.value";
    public const string Medallion = "<sprite name=\"medallion\">";

    private bool _purchased;

    public int BundleId { get; set; }

    /// <summary>The medallion value shown.</summary>
    public int Value { get; set; }

    public Label? ValueLabel { get; set; }

    public Label? PriceLabel { get; set; }

    public Label? PurchasedLabel { get; set; }

    public Button? PurchaseButton { get; set; }

    public Button? BackgroundButton { get; set; }

    public bool Purchased => _purchased;

    protected override void OnEnabled()
    {
        LanguageChanged();
        UpdatePrice();
    }

    public void LanguageChanged()
    {
        if (ValueLabel == null)
        {
            return;
        }
        string value = Medallion + Value.ToString(CultureInfo.InvariantCulture).InlineReverseRtl();
        ValueLabel.Text = LocalizationMethods.TryLocalize(ValueKey).Replace("#", value, StringComparison.Ordinal);
    }

    /// <summary>The price for this account: the bundle's cost less what the account already owns of it.</summary>
    public void UpdatePrice()
    {
        if (PriceLabel != null && Session.Bundles.TryGetValue(BundleId, out var bundle))
        {
            PriceLabel.Text = Medallion + bundle.GetReducedCost().ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Session.Account is not { } account)
        {
            return;
        }
        _purchased = account.PurchasedBundles is { } bought && bought.Contains(BundleId);
        SetShown(PriceLabel, !_purchased);
        SetShown(ValueLabel, !_purchased);
        SetShown(PurchasedLabel, _purchased);
        if (PurchaseButton != null && PurchaseButton.Interactable == _purchased)
        {
            PurchaseButton.Interactable = !_purchased;
        }
    }

    private static void SetShown(Label? label, bool shown)
    {
        if (label != null && label.Object.ActiveSelf != shown)
        {
            label.Object.SetActive(shown);
        }
    }
}
