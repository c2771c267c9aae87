/*
 * Builds the object trees of three HUD menus under one parent and wires their controls to the menu
 * components. Each tree is laid out first, its callbacks storing the created widgets in locals,
 * and the menu component is then added with those locals as its properties. Button and slider
 * handlers capture the menu variables and read them only when they fire, so they can be written
 * before the menus exist. The merchant and split trees end inactive, while the bundle object stays
 * active.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>The merchant, split and bundle menus of the HUD, laid out at the reference size and hidden.</summary>
public readonly record struct MerchantMenus(MerchantMenu Merchant, SplitMenu Split, BundleMenu Bundle);

public static class MerchantMenuBuilder
{
    /// <summary>Rows of wares the merchant menu holds.</summary>
    public const int WareRows = 8;

    /// <summary>
    /// Sets the ware row height, the split previews' height and, through the panel formula, the
    /// merchant panel's height, so a change here moves all three.
    /// </summary>
    public const float SlotSide = 26f;

    /// <summary>
    /// Only the parent is checked for null. Captions are looked up here once, so the texts are
    /// those of the language in force when this runs.
    /// </summary>
    public static MerchantMenus Build(UiBuilder parent, IMerchantWorld merchantWorld, ISplitWorld splitWorld)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // These are assigned inside the child callbacks; the return at the end relies on each
        // callback having run by then.
        MerchantMenu? merchant = null;
        SplitMenu? split = null;
        BundleMenu? bundle = null;
        parent.Child("Merchant Menu", m =>
        {
            // Eight rows of 26 plus 4 each, and 40 for the title and margins, make the panel 280
            // high.
            m.Center(220, 40 + (WareRows * (SlotSide + 4))).Panel();
            var slots = new MerchantSlot[WareRows];
            Label name = null!;
            m.Child("name", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -6).Size(-12, 16)
                .Label("", 12, align: Alignment.Center).Get(out name));
            m.Child("wares", w => w.Stretch(8, 8, 8, 28).Column(4).Do(_ =>
            {
                for (int i = 0; i < WareRows; i++)
                {
                    // A for loop has one shared variable, so capturing i itself would leave every
                    // button calling Purchase(8), which is out of range and does nothing.
                    int index = i;
                    w.Child("ware", r => r.Prefer(height: SlotSide).Do(o =>
                    {
                        var slot = InventoryBuilder.BuildMenuSlot(r, "slot", SlotSide);
                        var rect = slot.Object.Get<UiRect>()!;
                        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
                        rect.Pivot = new Vector2(0, 0.5f);
                        Label cost = null!;
                        // The left inset of 32 clears the 26 wide slot by 6, and the right inset
                        // of 60 clears the 54 wide button by 6.
                        r.Child("cost", c => c.Stretch(SlotSide + 6, 0, 60, 0).Label("", 10, align: Alignment.Left).Get(out cost));
                        Button action = null!;
                        Label caption = null!;
                        // The caption set here is provisional: Setup rewrites it to the buy or
                        // sell text for each row it shows. The lookup needs the button to have a
                        // child named "caption".
                        r.Child("buy", b => b.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Size(54, 20)
                            .Button(LocalizationMethods.GetLocalStringWithFallback("menu.buy", "Buy"), () => merchant!.Purchase(index))
                            .Get(out action).Do(o => caption = o.FindChild("caption")!.Get<Label>()!));
                        slots[index] = o.Add(new MerchantSlot { Slot = slot, CostLabel = cost, Action = action, ActionLabel = caption });
                    }));
                }
            }));
            // Added after the rows, since Slots must already hold a component in every entry when
            // Setup indexes it.
            merchant = m.Object.Add(new MerchantMenu
            {
                World = merchantWorld,
                Slots = slots,
                MerchantName = name,
                EscapeToClose = true,
                BuyText = LocalizationMethods.GetLocalStringWithFallback("menu.buy", "Buy"),
                SellText = LocalizationMethods.GetLocalStringWithFallback("menu.sell", "Sell"),
            });
            m.Object.SetActive(false);
        });
        parent.Child("Split Menu", m =>
        {
            m.Center(220, 120).Panel();
            Slider slider = null!;
            InputField field = null!;
            Label error = null!;
            Slot? source = null, target = null;
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -6).Size(-12, 14)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.split", "Split"), 11, align: Alignment.Center));
            m.Child("previews", p => p.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -24).Size(-20, SlotSide)
                .Row(8, 0, Alignment.Center, expandHeight: false).Do(_ =>
                {
                    source = InventoryBuilder.BuildMenuSlot(p, "source", SlotSide);
                    target = InventoryBuilder.BuildMenuSlot(p, "target", SlotSide);
                }));
            // The range is a placeholder until SplitMenu.Show sets it; a stack of 10 gives 1 to 9,
            // starting at 5. In the 220 wide panel the slider spans 10 to 144 and the count field
            // 154 to 210.
            m.Child("slider", s => s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(10, -60).Size(-86, 10)
                .Slider(1, 1, 1, v => split!.OnSliderChanged(v)).Get(out slider));
            m.Child("count", f => f.Anchors(new Vector2(1, 1), new Vector2(1, 1)).Pivot(1, 1).Position(-10, -54).Size(56, 22)
                .InputField("1", limit: 12).Get(out field));
            m.Child("error", e => e.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 32).Size(-20, 12)
                .Label("", 9, new Rgba(230, 90, 80), Alignment.Center).Get(out error));
            m.Child("cancel", b => b.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0).Position(10, 8).Size(80, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.cancel", "Cancel"), () => split!.Cancel()));
            m.Child("split", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-10, 8).Size(80, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.split", "Split"), () => split!.Split()));
            split = m.Object.Add(new SplitMenu
            {
                Slider = slider,
                CountInput = field,
                SourceSlot = source,
                TargetSlot = target,
                World = splitWorld,
                ErrorLabel = error,
                EscapeToClose = true,
            });
            // Subscribed only now because a method group binds its target at once, unlike the
            // slider's lambda, which reads the variable later.
            field.Edited += split.OnCountChanged;
            m.Object.SetActive(false);
        });
        // No displays are assigned, so the menu's per-display loops have nothing to visit, yet
        // Purchase still works because it finds the bundle by id in the session.
        parent.Child("Bundle Menu", b =>
        {
            // Nothing to see, but it stays active so its tracked purchase is swept and a failure logged.
            bundle = b.Object.Add<BundleMenu>();
        });
        return new MerchantMenus(merchant!, split!, bundle!);
    }
}
