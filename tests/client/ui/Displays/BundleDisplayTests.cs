/*
 * Checks how a bundle display fills its value and price labels and how it switches to the
 * purchased state. Each test puts an account, or none, in the session first, then calls Build,
 * which creates the display with its labels and button. Value and price are read as soon as Build
 * returns, whereas a purchase is noticed on a later frame.
 */
using Quarn.Api.Model.Account;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Displays;

public sealed class BundleDisplayTests : IDisposable
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// The # marks where the medallion sprite and the value go, so 500 reads as "Worth", the
    /// sprite, then "500!".
    /// </summary>
    private readonly HudStrings _strings = new("menu.value=Worth #!");
    private Label _value = null!, _price = null!, _purchased = null!;
    private Button _buy = null!;

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    private BundleDisplay Build(int bundleId, int value)
    {
        BundleDisplay display = null!;
        _t.Canvas.Child("bundle", b => b.Size(120, 60).Do(o => display = o.Add(new BundleDisplay { BundleId = bundleId, Value = value }))
            .Child("value", v => v.Size(100, 12).Label("", 8).Do(o => _value = o.Get<Label>()!))
            .Child("price", p => p.Size(100, 12).Label("", 8).Do(o => _price = o.Get<Label>()!))
            .Child("purchased", p => p.Size(100, 12).Label("Owned", 8).Do(o => _purchased = o.Get<Label>()!))
            .Child("buy", p => p.Size(40, 14).Button("Buy", () => { }).Do(o => _buy = o.Get<Button>()!)));
        // The labels are created after the display they belong to, so it is switched off while
        // they are assigned. Enabling it again lets it fill them with every reference in place.
        display.Enabled = false;
        (display.ValueLabel, display.PriceLabel, display.PurchasedLabel, display.PurchaseButton) = (_value, _price, _purchased, _buy);
        display.Enabled = true;
        return display;
    }

    /// <summary>
    /// Without an account the full price shows. For bundle 4, owning classes 769 and 770 takes 600
    /// off 2100, leaving 1500.
    /// </summary>
    [Theory]
    [InlineData(4, null, "<sprite name=\"medallion\">2100")]
    [InlineData(4, new int[] { 769, 770 }, "<sprite name=\"medallion\">1500")]
    [InlineData(1, new int[] { 770 }, "<sprite name=\"medallion\">1900")]
    public void Shown_it_reads_its_value_and_the_price_less_what_the_account_owns(int bundleId, int[]? owned, string price)
    {
        _t.Context.Session.Account = owned == null ? null : new GetAccountResponse { UnlockedClasses = [.. owned.Select(static c => (ushort)c)] };
        Build(bundleId, 500);
        Assert.Equal("Worth <sprite name=\"medallion\">500!", _value.Text);
        Assert.Equal(price, _price.Text);
    }

    [Fact]
    public void Once_bought_the_price_and_value_give_way_to_the_purchased_mark_and_the_button_no_longer_answers()
    {
        var account = new GetAccountResponse { PurchasedBundles = [2] };
        _t.Context.Session.Account = account;
        var display = Build(3, 700);
        _t.Frame();
        Assert.False(display.Purchased);
        Assert.Equal((true, true, false, true), (_price.Object.ActiveSelf, _value.Object.ActiveSelf, _purchased.Object.ActiveSelf, _buy.Interactable));

        // The list changes on the same account object and nothing tells the display, so it has to
        // look again during the frame.
        account.PurchasedBundles = [2, 3];
        _t.Frame();
        Assert.True(display.Purchased);
        Assert.Equal((false, false, true, false), (_price.Object.ActiveSelf, _value.Object.ActiveSelf, _purchased.Object.ActiveSelf, _buy.Interactable));

        // Signed out, the display keeps what it last showed.
        _t.Context.Session.Account = null;
        _t.Frame();
        Assert.True(_purchased.Object.ActiveSelf);
    }
}
