/*
 * Builds the two trading windows under one parent and wires them together. The trade menu comes
 * first because the amount menu stores a reference to it, and Slots fills the two offer grids with
 * cells that carry a hidden change marker. Child callbacks run during the build and collect
 * widgets in locals, which are then handed to TradeMenu and AmountMenu; button and slider handlers
 * capture the menu variables and read them when they fire. Both menus end inactive and are
 * returned as a pair.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Trade;

/// <summary>Lays out the trade menu and its amount menu at the HUD's reference size, both hidden.</summary>
public static class TradeMenuBuilder
{
    public const float SlotSide = 26f;

    /// <summary>The marker over an offer cell the other side has just emptied.</summary>
    public static readonly Rgba ChangeColor = new(230, 80, 70, 160);

    public static (TradeMenu Trade, AmountMenu Amount) Build(UiBuilder parent, ITradeWorld world)
    {
        ArgumentNullException.ThrowIfNull(parent);
        TradeMenu? trade = null;
        AmountMenu? amount = null;
        parent.Child("Trade Menu", m =>
        {
            m.Center(300, 230).Panel();
            // Slots fills these arrays in place and TradeMenu receives the same instances, so
            // element i is the cell that shows item i of an offer.
            var offers = new TradeSlot[TradeOffer.OfferItemLength];
            var others = new TradeSlot[TradeOffer.OfferItemLength];
            Slider slider = null!;
            Button accept = null!;
            Label status = null!;
            Label otherName = null!;
            Image outline = null!;
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -6).Size(-12, 16)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.trade", "Trade"), 12, align: Alignment.Center));
            m.Child("you", t => t.Anchors(new Vector2(0, 1), new Vector2(0.5f, 1)).Pivot(0, 1).Position(10, -24).Size(-14, 14)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.tradeyou", "You"), 10));
            m.Child("other name", t => t.Anchors(new Vector2(0.5f, 1), new Vector2(1, 1)).Pivot(0, 1).Position(6, -24).Size(-14, 14)
                .Label("", 10).Get(out otherName));
            // Five cells of 26 with four gaps of 2 need 138, which fits the width of 140; a larger
            // SlotSide needs a wider grid and menu.
            m.Child("offers", g => g.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(10, -40).Size(140, 140)
                .Grid(new Vector2(SlotSide, SlotSide), new Vector2(2, 2), 5)
                .Do(_ => Slots(g, offers, "offer")));
            m.Child("other offers", g => g.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-10, -40).Size(140, 140)
                .Grid(new Vector2(SlotSide, SlotSide), new Vector2(2, 2), 5)
                .Do(_ => Slots(g, others, "other offer")));
            // The text is a child of the outline, so hiding the outline hides both. The colour
            // given here lasts until TradeMenu.UpdateStatus has a line to show, when it writes
            // GreenColor or RedColor over it.
            m.Child("status outline", o => o.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 36).Size(-20, 18)
                .Image(null, new Rgba(220, 80, 70, 90)).Get(out outline)
                .Child("status", s => s.Stretch(4, 1, 4, 1).Label("", 10, align: Alignment.Center).Get(out status)));
            m.Child("cancel", b => b.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0).Position(10, 8).Size(90, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.cancel", "Cancel"), () => trade!.Cancel()));
            // The countdown bar is a child of the button with its own object, so TradeMenu can
            // hide the bar and leave the button visible. It takes no input because TradeMenu
            // drives it from 1 down to 0 as the delay runs out.
            m.Child("accept", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-10, 8).Size(90, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.accept", "Accept"), () => trade!.Accept()).Get(out accept)
                .Child("countdown", s => s.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, -4).Size(0, 3)
                    .Slider(0, 1, 1).Do(o => o.Get<Slider>()!.Interactable = false).Get(out slider)));
            // Added after the children, because the initializer copies the locals that their
            // callbacks have set by now.
            trade = m.Object.Add(new TradeMenu
            {
                Offers = offers,
                OtherOffers = others,
                OtherName = otherName,
                AcceptSlider = slider,
                AcceptButton = accept,
                Status = status,
                StatusOutline = outline,
                World = world,
            });
            // TradeMenu.InTrade reads the object's active state, so a menu left active here would
            // count as a running trade.
            m.Object.SetActive(false);
        });
        parent.Child("Amount Menu", m =>
        {
            m.Center(200, 110).Panel();
            Slider slider = null!;
            InputField field = null!;
            Slot? target = null;
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -6).Size(-12, 14)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.tradeamount", "How many?"), 11, align: Alignment.Center));
            m.Child("preview", p => p.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(10, -26)
                .Do(_ => target = InventoryBuilder.BuildMenuSlot(p, "target", SlotSide)));
            // The range stays 1 to 1 until AmountMenu.Show sets the maximum to the stack's count.
            // With the menu 200 wide, the slider runs from 44 to 134 and the number field starts
            // at 138.
            m.Child("slider", s => s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(44, -32).Size(-110, 10)
                .Slider(1, 1, 1, v => amount!.OnSliderChanged(v), wholeNumbers: true).Get(out slider));
            m.Child("count", f => f.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-10, -26).Size(52, 22)
                .InputField("1", limit: 12).Get(out field));
            m.Child("cancel", b => b.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0).Position(10, 8).Size(80, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.cancel", "Cancel"), () => amount!.Cancel()));
            m.Child("ok", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-10, 8).Size(80, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.ok", "OK"), () => amount!.Ok()));
            amount = m.Object.Add(new AmountMenu { Slider = slider, CountInput = field, TargetSlot = target, TradeMenu = trade });
            // Subscribed once the menu exists, since the method is bound to that instance here.
            // With a stack of 20, typing 50 moves the slider to 20 and writes 20 back into the
            // field.
            field!.Edited += amount.OnCountChanged;
            m.Object.SetActive(false);
        });
        return (trade!, amount!);
    }

    /// <summary>
    /// Fills the array in index order, which the blinking relies on: TradeMenu counts empty cells
    /// from index 0 to decide which markers blink.
    /// </summary>
    private static void Slots(UiBuilder grid, TradeSlot[] into, string name)
    {
        for (int i = 0; i < into.Length; i++)
        {
            var slot = InventoryBuilder.BuildMenuSlot(grid, name, SlotSide);
            SceneObject marker = null!;
            new UiBuilder(slot.Object, grid.Style).Child("changed", m => m.Stretch(6, 6, 6, 6).Image(null, ChangeColor).Do(o => marker = o));
            // The marker lies over the slot, so it is taken out of raycasts to let the pointer
            // reach the slot beneath.
            marker.Get<Image>()!.RaycastTarget = false;
            marker.SetActive(false);
            // The TradeSlot sits on the slot's own object, and its late update switches the marker
            // on and off from here on.
            into[i] = slot.Object.Add(new TradeSlot { Slot = slot, ChangeIndicator = marker });
        }
    }
}
