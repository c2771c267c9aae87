/*
 * Checks the bundle screen: the cards' texts and prices, buying with its confirming question, the
 * rim of the focused card, and the text and worth helpers. The constructor puts a recording sender
 * in the UI state, so a purchase ends in its list and is answered with success at once. Tests of
 * the screen set the session's account first, then build the menu, start it and run a frame before
 * reading the cards. A purchase goes from a button press to an alert, and only the answer to that
 * alert reaches the sender and changes the account.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.Purchase;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Menus.Bundles;
using Quarn.Client.Ui.Tests.Hud.Support;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Menus.Bundles;

public sealed class BundleMenuTests : IDisposable
{
    private readonly UiRuntime _t = new();
    /// <summary>
    /// The # is where the number or list goes. Counted parts come in pairs, one text for exactly
    /// one and one for more, so a wrong choice shows up in the expected card text.
    /// </summary>
    private readonly HudStrings _strings = new(
        "menu.value=Worth #",
        "menu.bundle.characterslot=# character slot",
        "menu.bundle.characterslots=# character slots",
        "menu.bundle.bankrow=# bank row",
        "menu.bundle.bankrows=# bank rows",
        "menu.bundle.classes=Classes: #",
        "menu.bundle.moreclass=# more class",
        "menu.bundle.moreclasses=# more classes",
        "menu.bundle.unknownclass=# class",
        "menu.bundle.unknownclasses=# classes",
        "menu.bundle.hat=# wardrobe hat",
        "menu.bundle.hats=# wardrobe hats");
    private readonly Sender _sender = new();

    public BundleMenuTests()
    {
        // Has to be in place before a purchase is made. With the web delays off too, a few frames
        // are enough for a purchase to finish.
        UiState.Current.BundlePurchases = _sender;
        _t.Context.WebService.Delays = Core.Services.RandomDelays.None;
    }

    public void Dispose()
    {
        _strings.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void Opened_the_screen_shows_one_card_per_bundle_with_its_contents_worth_and_price_for_the_account()
    {
        // Mage and Rogue owned: bundle 1 loses 100 a class, bundle 4 300 a class.
        _t.Context.Session.Account = new GetAccountResponse { Medallions = 5000, UnlockedClasses = [770, 771] };
        var menu = BundleMenuBuilder.Build(_t.Canvas);
        Assert.False(menu.IsOpen);
        Menu.Start(menu);
        _t.Frame();

        // The cards stand by rising bundle id, and the lists of texts and prices below rely on
        // that order.
        Assert.Equal(Session.Bundles.Keys.Order(), menu.Displays.Select(static d => d.BundleId));
        Assert.Equal(
        [
            "2 character slots\n2 bank rows\n2 classes",
            "3 character slots",
            "7 bank rows",
            "3 classes",
            "4 wardrobe hats",
        ], menu.ContentLabels.Select(static l => l!.Text));
        // A slot is worth 1000, a bank row 500 and a class 500. The first card is therefore 2 *
        // 1000 + 2 * 500 + 2 * 500 = 4000, and the four hats come to 1400. Classes already owned
        // don't lower the worth, only the price.
        Assert.Equal(["4000", "3000", "3500", "1500", "1400"], menu.Displays.Select(static d => Plain(d.ValueLabel!.Text, "Worth ")));
        // Two owned classes take 2 * 100 off the first card, 2000 to 1800, and 2 * 300 off the
        // fourth, 2100 to 1500. The others hold no class and keep their price.
        Assert.Equal(["1800", "2100", "2100", "1500", "2000"], menu.Displays.Select(static d => Plain(d.PriceLabel!.Text, "")));
        Assert.All(menu.Displays, d => Assert.Equal((true, true, false), (d.PriceLabel!.Object.ActiveInHierarchy, d.PurchaseButton!.Interactable, d.PurchasedLabel!.Object.ActiveInHierarchy)));
        // Tab reaches every buy button, then Back.
        Assert.Equal(menu.Displays.Length + 1, menu.Fields.Length);
    }

    [Fact]
    public void A_buy_button_buys_its_own_bundle_once_and_the_other_prices_follow_what_the_account_now_owns()
    {
        var account = new GetAccountResponse { Medallions = 5000, UnlockedClasses = [] };
        _t.Context.Session.Account = account;
        var menu = BundleMenuBuilder.Build(_t.Canvas);
        Menu.Start(menu);
        _t.Frame();
        var first = menu.Displays.Single(static d => d.BundleId == 1);
        var allClasses = menu.Displays.Single(static d => d.BundleId == 4);
        // The label has markup in front of the number, so only its end is compared. Nothing is
        // owned yet, hence the full 2100.
        Assert.EndsWith(">2100", allClasses.PriceLabel!.Text, StringComparison.Ordinal);

        // Pressed as in a frame, so what the purchase awaits resumes in the frames.
        _t.AsInFrame(first.PurchaseButton!.Press);
        _t.Frames(3);
        // Nothing is bought until the player says so.
        Assert.Empty(_sender.Sent);
        // Answers count the alert's buttons from 0: 0 is Cancel and 1 is Buy.
        _t.Answer(1);
        _t.Frames(3);

        Assert.Equal([1], _sender.Sent);
        // The sender's reply carries no balance, so the menu itself takes the price of 2000 off
        // the account object the session holds: 5000 - 2000 = 3000.
        Assert.Equal(3000, account.Medallions);
        // Bundle 1 brought classes 3 and 4, which bundle 4 holds too.
        Assert.EndsWith(">1500", allClasses.PriceLabel.Text, StringComparison.Ordinal);
        Assert.True(first.PurchasedLabel!.Object.ActiveInHierarchy);
        Assert.False(first.PriceLabel!.Object.ActiveInHierarchy);
        Assert.False(first.PurchaseButton.Interactable);

        // Bought, neither its button nor the menu's purchase answers for it again.
        first.PurchaseButton.Press();
        // Calls the menu directly as well, since a button that is no longer interactable would
        // hide a missing check in the menu.
        menu.Purchase(1);
        _t.Frames(3);
        Assert.Equal([1], _sender.Sent);
        Assert.Equal(3000, account.Medallions);
    }

    [Fact]
    public void A_buy_asks_once_and_Cancel_or_a_repeated_press_buys_nothing_while_Buy_by_Enter_buys_one()
    {
        var account = new GetAccountResponse { Medallions = 5000, UnlockedClasses = [] };
        _t.Context.Session.Account = account;
        var menu = BundleMenuBuilder.Build(_t.Canvas);
        Menu.Start(menu);
        _t.Frame();
        var first = menu.Displays.Single(static d => d.BundleId == 1);

        // The stray Enter: on the screen's first button, opened with the keyboard there.
        _t.Tap(Engine.Input.KeyCode.Enter);
        // Nothing was selected by the test, so this also shows that starting the menu puts the
        // keyboard on the first card's button.
        var asked = Assert.Single(_t.OpenAlerts());
        Assert.Equal(BundleMenu.ConfirmText(Session.Bundles[1]), asked.MessageLabel!.Text);
        Assert.Equal(["Cancel", "Buy"], asked.Buttons.Select(static b => b.Label!.Text));
        // Pressed again under the question: still one question, nothing sent.
        _t.AsInFrame(() =>
        {
            first.PurchaseButton!.Press();
            menu.Purchase(1);
        });
        _t.Frame();
        Assert.Single(_t.OpenAlerts());
        _t.Answer(0);
        _t.Frames(3);
        // Cancel has to leave the sender, the balance and the open screen as they were, and the
        // purchase must still be possible afterwards.
        Assert.Empty(_sender.Sent);
        Assert.Equal(5000, account.Medallions);
        Assert.True(menu.IsOpen);

        // Asked again, Enter on the question takes its last button, Buy.
        _t.AsInFrame(first.PurchaseButton!.Press);
        _t.Frame();
        _t.Tap(Engine.Input.KeyCode.Enter);
        _t.Frames(3);
        Assert.Equal([1], _sender.Sent);
        Assert.Equal(3000, account.Medallions);
    }

    [Fact]
    public void The_card_whose_button_the_keyboard_is_on_wears_the_light_rim()
    {
        _t.Context.Session.Account = new GetAccountResponse { Medallions = 5000 };
        var menu = BundleMenuBuilder.Build(_t.Canvas);
        Menu.Start(menu);
        _t.Frame();
        // Starting the menu already focuses the first buy button, so its card is lit without a key
        // press.
        Assert.Equal([true, false, false, false, false], Focused(menu));

        Menu.SelectObject(menu.Displays[3].PurchaseButton!.Object);
        _t.Frame();
        Assert.Equal([false, false, false, true, false], Focused(menu));

        // On Back no card is lit.
        Menu.SelectObject(menu.Fields[^1].Object);
        _t.Frame();
        Assert.DoesNotContain(true, Focused(menu));
    }

    /// <summary>
    /// One flag for each card, in card order. A rim counts as lit only when its colour equals the
    /// menu's focus colour exactly.
    /// </summary>
    private static bool[] Focused(BundleMenu menu) => [.. menu.CardRims.Select(r => r!.Color == menu.FocusRimColor)];

    /// <summary>
    /// Covers singular forms, known classes by name, unknown ones as a count, and both together.
    /// With no known name the "more" wording is dropped: a lone unknown class gives "1 class". The
    /// opening bracket of "&lt;Rogue&gt;" is escaped so that the label can't take the name for
    /// markup. Lists left unset and counts of zero add no line.
    /// </summary>
    public static TheoryData<GetBundleResponse, string> Contents => new()
    {
        { new GetBundleResponse { Id = 9, CharacterSlots = 1, BankRows = 1, Classes = [], Wardrobe = [45102] }, "1 character slot\n1 bank row\n1 wardrobe hat" },
        { new GetBundleResponse { Id = 9, Classes = [768, 770] }, "Classes: Warrior, Mage" },
        { new GetBundleResponse { Id = 9, Classes = [768, 3] }, "Classes: Warrior\n1 more class" },
        { new GetBundleResponse { Id = 9, Classes = [3] }, "1 class" },
        { new GetBundleResponse { Id = 9, Classes = [771] }, "Classes: &lt;Rogue>" },
        { new GetBundleResponse { Id = 9, CharacterSlots = 0, BankRows = 0 }, "" },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_contents_name_the_classes_the_definitions_know_and_count_the_rest(GetBundleResponse bundle, string expected)
    {
        // Null means that the definitions don't know the class, which sends it to the counted
        // rest.
        string? Name(ushort type) => type switch { 768 => "Warrior", 770 => "Mage", 771 => "<Rogue>", _ => null };
        Assert.Equal(expected, BundleText.Contents(bundle, Name));
    }

    [Fact]
    public void The_worth_prices_each_part_one_by_one_and_unknown_hats_at_the_common_save_price()
    {
        var bundle = new GetBundleResponse { Id = 9, CharacterSlots = 1, BankRows = 2, Classes = [768], Wardrobe = [45102, 45103] };
        // One slot 1000, two rows 2 * 500, one class 500 and the known hat 1000; 45103 has no
        // price, so the default is added for it.
        Assert.Equal(1000 + (2 * 500) + 500 + 1000 + BundleText.DefaultHatWorth, BundleText.Worth(bundle, static h => h == 45102 ? 1000 : null));
    }

    /// <summary>
    /// Strips the prefix and the medallion sign so that tests compare bare numbers. It asserts that
    /// both are there first, so a label without them fails here instead of being cut in the wrong
    /// place.
    /// </summary>
    private static string Plain(string text, string prefix)
    {
        Assert.StartsWith(prefix + BundleDisplay.Medallion, text, StringComparison.Ordinal);
        return text[(prefix.Length + BundleDisplay.Medallion.Length)..];
    }

    /// <summary>
    /// Keeps the ids in the order sent and returns a finished task with status 200, so no test here
    /// covers a refused purchase.
    /// </summary>
    private sealed class Sender : IBundlePurchaseSender
    {
        public List<int> Sent { get; } = [];

        public Task<ServiceResponse<BundlePurchaseResponse>> Send(BundlePurchaseRequest request)
        {
            Sent.Add(request.BundleId);
            return Task.FromResult(new ServiceResponse<BundlePurchaseResponse>(200, new BundlePurchaseResponse()));
        }
    }
}
