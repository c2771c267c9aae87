/*
 * Builds the bank menu's object tree once and returns the BankMenu that drives it. Build nests
 * UiBuilder callbacks that create the objects and hand the scroll view, content, purchase row and
 * prices out through captured locals, then passes them to the menu component it adds. Slot rows
 * are not made here: the menu gets a MakeRow callback and calls it from its row layout when the
 * server reports more rows than it has widgets for. The result starts hidden, and BankMenu.Setup
 * shows it.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>Lays out the bank menu at the HUD's reference size, hidden: a title, the rows, the buy-a-row row and the loading cover.</summary>
public static class BankMenuBuilder
{
    /// <summary>
    /// Both the height of a row and the distance from one slot to the next within it.
    /// </summary>
    public const float RowHeight = InventoryBuilder.SlotSide + InventoryBuilder.SlotGap;
    /// <summary>
    /// The extra 10 covers the 5-unit inset on either side of the slots area, so a full row fits
    /// between them.
    /// </summary>
    public const float Width = (BankRow.Width * RowHeight) + 10;
    public const float Height = 190;

    public static readonly Rgba SlotColor = new(30, 26, 18, 235);

    /// <summary>
    /// The caller still has to set SlotController, and before the first bank information arrives:
    /// the menu copies it to a row's slots only when that row is made.
    /// </summary>
    public static BankMenu Build(UiBuilder parent, IBankWorld? world, Action<string>? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The buy buttons below capture this variable, not its value, so they reach the menu
        // assigned further down, once they are clicked.
        BankMenu menu = null!;
        parent.Child("Bank Menu", m =>
        {
            m.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(1, 0.5f).Position(-60, 0).Size(Width, Height).Panel();
            UiRect content = null!;
            UiRect purchase = null!;
            PurchaseOptions prices = null!;
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-10, 14)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.bank", "Bank"), 11, align: Alignment.Center));
            ScrollView view = null!;
            m.Child("slots", s => s.Stretch(5, 5, 5, 22).Mask().Do(o =>
                {
                    // Must run before the content child is built, whose callback sets
                    // view.Content.
                    view = o.Add<ScrollView>();
                    view.Horizontal = false;
                    view.WheelStep = RowHeight;
                    view.Viewport = o.Get<UiRect>();
                    // Hidden until the bank's information arrives; BankMenu.UpdateVisibility then
                    // swaps it with the loading cover.
                    o.SetActive(false);
                })
                .Child("content", c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(0, 0).Size(0, 0)
                    .Do(o =>
                    {
                        // Starts with no height. The menu's layout sizes it: with 3 rows and the
                        // purchase row showing, that row sits at -3 * RowHeight and the content is
                        // 4 * RowHeight high.
                        content = o.Get<UiRect>()!;
                        view.Content = content;
                    })
                    .Child("purchase", p => p.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(0, 0).Size(0, RowHeight)
                        .Do(o => purchase = o.Get<UiRect>()!)
                        // The price widget fills the row: no spacing of its own, so setting a price keeps the row's size.
                        .Child("prices", q => q.Stretch().Do(o =>
                        {
                            prices = o.Add<PurchaseOptions>();
                            prices.Spacing = 0;
                            // In the world H and M are the player's own keys: only the buttons buy here.
                            prices.HonorKey = Engine.Input.KeyCode.None;
                            prices.MedallionsKey = Engine.Input.KeyCode.None;
                        })
                            .Child("honor", b => b.Anchors(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0, 0.5f).Position(2, 0).Size(-4, RowHeight - 2)
                                .Button("", () => menu.PurchaseHonor())
                                .Do(o => { prices.HonorButton = o; prices.HonorLabel = o.FindChild("caption")!.Get<Label>(); }))
                            .Child("medallions", b => b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f)).Pivot(0, 0.5f).Position(2, 0).Size(-4, RowHeight - 2)
                                .Button("", () => menu.PurchaseMedallions())
                                .Do(o => { prices.MedallionsButton = o; prices.MedallionsLabel = o.FindChild("caption")!.Get<Label>(); }))))));
            m.Child("loading", l => l.Stretch(5, 5, 5, 22)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.loading", "Loading..."), 10, align: Alignment.Center));
            // Found by name, as is the loading cover, so these strings must match the child names
            // above.
            var slotsArea = m.Object.FindChild("slots")!;
            // Kept by the MakeRow callback, so rows made long after Build still land under the
            // scrolled content with the menu's style.
            var contentBuilder = new UiBuilder(content.Object, m.Style);
            menu = m.Object.Add(new BankMenu
            {
                World = world,
                SlotsArea = slotsArea,
                LoadingOverlay = m.Object.FindChild("loading"),
                ScrollContent = content,
                Scroll = view,
                PurchaseRow = purchase,
                Prices = prices,
                RowHeight = RowHeight,
                EscapeToClose = true,
                MakeRow = i => MakeRow(contentBuilder, i, sounds),
            });
            m.Object.SetActive(false);
        });
        return menu;
    }

    /// <summary>
    /// The index only names the object; BankMenu.LayoutRows moves the row to its place after making
    /// it.
    /// </summary>
    private static BankRow MakeRow(UiBuilder content, int index, Action<string>? sounds)
    {
        BankRow row = null!;
        content.Child($"row {index}", r => r.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(0, 0).Size(0, RowHeight).Do(o =>
        {
            var slots = new Slot[BankRow.Width];
            var b = new UiBuilder(o, r.Style);
            for (int i = 0; i < slots.Length; i++)
            {
                slots[i] = InventoryBuilder.BuildSlot(b, $"slot {i}", new Vector2(i * RowHeight, 1), SlotColor, sounds);
            }
            row = new BankRow(o, slots);
        }));
        return row;
    }
}
