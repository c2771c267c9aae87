/*
 * Builds the closed bundle window from the bundles held in Session and returns the BundleMenu that
 * runs it. Build makes the window first, calling Card once per bundle id and gathering each card's
 * display, contents label, rim and buy button into lists. Only then does it add the menu and hand
 * it those lists, so the button handlers reach the menu through a captured variable that is filled
 * last. Card leaves the value, price and contents texts empty; the menu is given the BundleText
 * functions that word the contents and the worth.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Displays;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Menus.Account;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Bundles;

/// <summary>
/// Builds the bundle offers screen in the account screens' look: one card per bundle on offer, side by side, each
/// saying what it holds, what that is worth, its price for this account and its buy button (the purchased mark
/// once bought); the medallions the account holds and a Back button below. The card whose button the keyboard or
/// pad is on shows a light rim. It starts closed.
/// </summary>
public static class BundleMenuBuilder
{
    public const float Width = 620;
    public const float Height = 326;
    public const float CardWidth = 112;
    public const float CardGap = 9;
    public const float CardHeight = 262;
    public static readonly Rgba CardBack = new(40, 48, 78);
    public static readonly Rgba PurchasedColor = new(120, 210, 140);

    public static BundleMenu Build(UiBuilder canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        BundleMenu? menu = null;
        Button? back = null;
        Label? balanceIcon = null;
        var displays = new List<BundleDisplay>();
        var contents = new List<Label?>();
        var rims = new List<Image?>();
        var buttons = new List<Selectable>();
        // Read once, so Session.Bundles must be filled before Build for a bundle to get a card
        // here; sorting by id fixes the order from left to right.
        var ids = Session.Bundles.Keys.Order().ToArray();
        // Five bundles give 5 * 112 + 4 * 9 = 596, within the window's 620, while six would need
        // 717. Max keeps the gap count from going to -1 when there are no bundles.
        float row = ids.Length * CardWidth + Math.Max(0, ids.Length - 1) * CardGap;
        var obj = AccountMenusBuilder.Window(canvas, "Bundle Menu", Width, Height, L("menu.bundles", "Bundles"), c =>
        {
            c.Child("cards", r => r.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, 0).Size(row, CardHeight).Do(o =>
            {
                var cards = new UiBuilder(o, r.Style);
                for (int i = 0; i < ids.Length; i++)
                {
                    // Declared inside the loop so that each buy handler captures its own id;
                    // capturing i would leave every handler with the loop's final value.
                    int id = ids[i];
                    // Cards step by 112 + 9 = 121 units, so the third starts at 242. The menu is
                    // still null here and is read only when the button is pressed.
                    var (display, label) = Card(cards, id, i * (CardWidth + CardGap), () => menu!.Purchase(id));
                    displays.Add(display);
                    contents.Add(label);
                    // The rim is the image on the card's root object; the body covers all but one
                    // unit at each edge, so recolouring this image changes just the outline.
                    rims.Add(display.Object.Get<Image>());
                    buttons.Add(display.PurchaseButton!);
                }
            }));
            c.Child("balance", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(0, 1).Size(120, 16)
                .Do(o => balanceIcon = AccountMenusBuilder.Balance<Widgets.Displays.Medallions>(new UiBuilder(o, b.Style), "medallion", 0)));
            c.Child("back", b => AccountMenusBuilder.BottomButton(b, 0, 88, L("menu.back", "Back"), FrontEndStyle.ButtonNormal, () => menu!.Pop())
                .Do(o => back = o.Get<Button>()));
        });
        // Displays, ContentLabels and CardRims are parallel: entry i of each belongs to the same
        // card, so they must be filled together. Fields holds the buy buttons in card order and
        // Back last, so with no bundles Back is the first field.
        menu = obj.Add(new BundleMenu
        {
            Displays = [.. displays],
            ContentLabels = [.. contents],
            CardRims = [.. rims],
            Describe = static b => BundleText.Contents(b),
            Worth = static b => BundleText.Worth(b),
            UseSprites = AccountText.UseInlineSprites,
            SpriteLabels = balanceIcon == null ? [] : [balanceIcon],
            Fields = [.. buttons, back!],
            SelectFirstFieldOnEnter = true,
            EscapeToClose = true,
        });
        obj.SetActive(false);
        return menu;
    }

    /// <summary>One offer at <paramref name="x"/> along the row: its display and the label of its contents.</summary>
    private static (BundleDisplay Display, Label? Contents) Card(UiBuilder row, int bundleId, float x, Action purchase)
    {
        // The Do callbacks below fill these locals while the card is being built, so they are set
        // by the time the code after the chain uses them.
        BundleDisplay? display = null;
        Label? contents = null, value = null, price = null, purchased = null;
        Button? buy = null;
        row.Child("bundle " + bundleId.ToString(System.Globalization.CultureInfo.InvariantCulture), card => card
            .Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(x, 0).Size(CardWidth, CardHeight).Image(null, FrontEndStyle.Rim)
            .Child("body", p => p.Stretch(1, 1, 1, 1).Image(null, CardBack))
            .Child("contents", l => l.Stretch(8, 96, 8, 10).Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Center)
                .Do(o => contents = o.Get<Label>()))
            .Child("value", l => Line(l, 70, 14).Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center)
                .Do(o => value = o.Get<Label>()))
            .Child("price", l => Line(l, 44, 20).Label("", FrontEndStyle.TitleSize + 4, FrontEndStyle.Rim, Alignment.Center)
                .Do(o => price = o.Get<Label>()))
            .Child("purchased", l => Line(l, 48, 16).Label(L("menu.purchased", "Purchased"), FrontEndStyle.TitleSize, PurchasedColor, Alignment.Center)
                .Do(o => purchased = o.Get<Label>()))
            .Child("buy", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 10).Size(84, AccountMenusBuilder.ButtonHeight)
                .Button(L("menu.buy", "Buy"), purchase).Do(o => { AccountMenusBuilder.Dress(o, FrontEndStyle.ButtonGreen); buy = o.Get<Button>(); }))
            .Do(o => display = o.Add(new BundleDisplay { BundleId = bundleId })));
        // Each of these texts has a strip of fixed height, 14 to 20 units, so it is kept to one
        // line instead of wrapping out of it.
        foreach (var label in (ReadOnlySpan<Label?>)[value, price, purchased])
        {
            label!.Wrap = false;
        }
        display!.ValueLabel = value;
        display.PriceLabel = price;
        // The purchased line spans 48 to 64 units from the bottom, inside the price's 44 to 64, so
        // the two should not show together.
        display.PurchasedLabel = purchased;
        display.PurchaseButton = buy;
        // Until an account says otherwise the offer is not bought.
        purchased!.Object.SetActive(false);
        // The contents label is returned beside the display because it is not stored on it; Build
        // passes it to the menu separately.
        return (display, contents);
    }

    /// <summary>A full-width line of a card, <paramref name="bottom"/> units up from its bottom edge.</summary>
    private static UiBuilder Line(UiBuilder b, float bottom, float height) =>
        b.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, bottom).Size(-8, height);

    private static string L(string key, string fallback) => LocalizationMethods.GetLocalStringWithFallback(key, fallback);
}
