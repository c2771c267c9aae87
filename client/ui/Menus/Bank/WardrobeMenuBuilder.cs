/*
 * Builds the wardrobe window as a hidden child of the given builder and returns its WardrobeMenu.
 * The parts are laid out first and captured in locals, because the menu's initializer copies the
 * progress label, save cell and cost label as they stand at that moment. Create then calls back
 * through MakeCell for one cell per shelf hat. From there on the menu itself drives these parts.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>Lays out the wardrobe menu at the HUD's reference size, hidden: a title, the progress, the shelf, the save cell and a button to take the hat off.</summary>
public static class WardrobeMenuBuilder
{
    public const float Cell = InventoryBuilder.SlotSide + InventoryBuilder.SlotGap;
    public const int Columns = 6;

    public static readonly Rgba ShelfColor = new(52, 36, 24, 235);

    public static WardrobeMenu Build(UiBuilder parent, IWardrobeWorld? world, SlotController? controller, Action<string>? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // The remove button's handler captures this variable, not its value, so it may be wired
        // before the menu exists and reads it only when clicked.
        WardrobeMenu menu = null!;
        parent.Child("Wardrobe Menu", m =>
        {
            m.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(1, 0.5f).Position(-60, 0).Size((Columns * Cell) + 12, 190).Panel();
            Label progress = null!;
            Label cost = null!;
            Slot save = null!;
            m.Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-10, 14)
                .Label(LocalizationMethods.GetLocalStringWithFallback("menu.wardrobe", "Wardrobe"), 11, align: Alignment.Center));
            m.Child("progress", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -18).Size(-10, 10)
                .Label("", 8, align: Alignment.Center).Get(out progress));
            // Height starts at zero because the menu's CreateSlots sets it and keeps the width: 13
            // hats in 6 columns make 3 rows, so 3.5 cells high.
            m.Child("shelf", s => s.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(6, -30).Size(Columns * Cell, 0));
            m.Child("remove", b => b.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0).Position(6, 6).Size(96, 18)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.removehat", "Remove hat"), () => menu.RemoveHat()));
            m.Child("save", s => s.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-6, 6).Size(60, 18).Image(null, new Rgba(60, 80, 50, 235))
                .Child("cost", c => c.Stretch(2, 0, 2, 0).Label("", 8, align: Alignment.Center).Get(out cost))
                .Do(o =>
                {
                    save = o.Add(new Slot { ControlType = SlotControlType.SaveWardrobe, Graphic = o.Get<Image>(), Swappable = false, Index = -1, SlotController = controller });
                    // The label lies over the save cell, so it must not catch the pointer in place
                    // of the slot's own image.
                    cost.RaycastTarget = false;
                    o.SetActive(false);
                }));
            var shelf = m.Object.FindChild("shelf")!;
            var shelfBuilder = new UiBuilder(shelf, m.Style);
            int n = 0;
            menu = m.Object.Add(new WardrobeMenu
            {
                World = world,
                SlotController = controller,
                ColumnCount = Columns,
                CellSize = new Vector2(Cell, Cell),
                SlotContent = shelf.Get<UiRect>(),
                ProgressLabel = progress,
                DragHandler = save.Object,
                CostLabel = cost,
                EscapeToClose = true,
                MakeCell = () =>
                {
                    var cell = InventoryBuilder.BuildSlot(shelfBuilder, $"hat {n++}", Vector2.Zero, ShelfColor, sounds);
                    cell.ControlType = SlotControlType.Wardrobe;
                    cell.Swappable = false;
                    // Cells are placed by their centres.
                    cell.Object.Get<UiRect>()!.Pivot = new Vector2(0.5f);
                    // CreateSlots measures from the shelf's top left corner with y going down as
                    // negative, so the first centre is at (Cell / 2, -Cell / 2); other anchors
                    // would shift the grid.
                    cell.Object.Get<UiRect>()!.AnchorMin = new Vector2(0, 1);
                    cell.Object.Get<UiRect>()!.AnchorMax = new Vector2(0, 1);
                    return cell;
                },
            });
            // Must follow the initializer, since it reads World, MakeCell and SlotContent; with a
            // null world it returns at once and the shelf stays empty.
            menu.Create();
            m.Object.SetActive(false);
        });
        return menu;
    }
}
