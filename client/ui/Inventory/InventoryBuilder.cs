using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>The inventory group as built: the slots of the controlled character in slot order, its panels and cells.</summary>
public sealed record InventoryParts(
    SlotController Controller,
    Slot[] Slots,
    SceneObject Root,
    SceneObject InventoryTab,
    SceneObject Consumables,
    PickupSlotContainer Pickup,
    Slot DropCell,
    Slot SplitCell,
    Slot CancelUseCell,
    GameTabController Tabs)
{
    /// <summary>The controlled character's six stats, indexed by stat type, on a panel that shows with the tab.</summary>
    public Displays.WorldUIStat[] Stats { get; init; } = [];
}

/// <summary>
/// Builds the inventory group at the lower right of the HUD, in reference units: the inventory tab (the equipment
/// row over two rows of the bag), the consumables row under it, the pickup grid above them, the drop area over the
/// world and the split cell shown while an item is dragged, and the drag image over everything.
/// </summary>
public static class InventoryBuilder
{
    public const float SlotSide = 18f;
    public const float SlotGap = 2f;
    public const int Columns = 5;

    /// <summary>Slots 0 to 4 equipment, 5 to 14 the inventory tab's bag, 15 to 19 the consumables row.</summary>
    public const int SlotCount = 20;

    public static readonly Rgba PanelColor = new(28, 34, 58, 230);
    public static readonly Rgba SlotColor = new(16, 20, 36, 235);
    public static readonly Rgba EquipColor = new(44, 40, 30, 235);
    public static readonly Rgba UnusableColor = new(200, 40, 40, 150);
    public static readonly Rgba SelectionColor = new(230, 180, 80, 140);
    public static readonly Rgba WeaponMarkColor = new(240, 200, 90, 255);
    public static readonly Rgba DropColor = new(200, 60, 50, 40);
    public static readonly Rgba PickupColor = new(34, 44, 30, 235);

    public static float PanelWidth => (Columns * SlotSide) + ((Columns - 1) * SlotGap) + 6;

    public static InventoryParts Build(UiBuilder canvas, IInventoryWorld? world, Action<string>? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var style = canvas.Style;
        SceneObject root = null!;
        canvas.Child("inventory", r => r.Stretch().Do(o => root = o));
        var rootUi = new UiBuilder(root, style);

        // Behind the panels: dropping an item anywhere over the world drops it to the ground.
        Slot drop = null!;
        SceneObject controls = null!;
        rootUi.Child("inventory controls", c => c.Stretch().Do(o => controls = o)
            .Child("drop", d => d.Stretch().Image(null, DropColor).Do(o => drop = o.Add(new Slot
            {
                ControlType = SlotControlType.Drop,
                Graphic = o.Get<Image>(),
                Swappable = false,
                Index = -1,
            }))));

        SceneObject side = null!;
        rootUi.Child("side", s => s.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-6, 36).Size(PanelWidth, 0)
            .Do(o => side = o));
        var sideUi = new UiBuilder(side, style);

        float rowHeight = SlotSide + SlotGap;
        SceneObject consumables = null!;
        sideUi.Child("consumables", c => c.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, 0)
            .Size(PanelWidth, rowHeight + 4).Image(null, PanelColor).Do(o => consumables = o));
        SceneObject tab = null!;
        float tabHeight = (3 * rowHeight) + 14;
        sideUi.Child("inventory tab", t => t.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, rowHeight + 6)
            .Size(PanelWidth, tabHeight).Image(null, PanelColor)
            .Child("title", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(4, -1).Size(-8, 11).Label("Inventory", 8))
            .Do(o => tab = o));

        var slots = new Slot[SlotCount];
        for (int i = 0; i < SlotCount; i++)
        {
            SceneObject parent;
            int column;
            float y;
            if (i < 15)
            {
                parent = tab;
                column = i % Columns;
                y = 3 + ((2 - (i / Columns)) * rowHeight);
            }
            else
            {
                parent = consumables;
                column = i - 15;
                y = 3;
            }
            float x = 3 + (column * (SlotSide + SlotGap));
            slots[i] = BuildSlot(new UiBuilder(parent, style), "slot " + i, new Vector2(x, y), i < 5 ? EquipColor : SlotColor, sounds);
            slots[i].Index = i;
            slots[i].ShowPlaceholder = i < 5;
            slots[i].PlaySfx = true;
        }

        // The split cell sits left of the tab while a stack is dragged; the cancel cell shows while a use is aimed.
        Slot split = null!;
        var controlsUi = new UiBuilder(controls, style);
        controlsUi.Child("split", s => s.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0)
            .Position(-6 - PanelWidth - 4, 36 + rowHeight + 6).Size(30, 18).Image(null, PanelColor)
            .Child("label", l => l.Stretch().Label("Split", 8, align: Alignment.Center))
            .Do(o =>
            {
                o.FindChild("label")!.Get<Label>()!.RaycastTarget = false;
                split = o.Add(new Slot { ControlType = SlotControlType.Split, Graphic = o.Get<Image>(), Swappable = false, Index = -1 });
            }));
        Slot cancel = null!;
        rootUi.Child("cancel use", s => s.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0)
            .Position(-6 - PanelWidth - 4, 36).Size(30, 18).Image(null, PanelColor)
            .Child("label", l => l.Stretch().Label("Cancel", 8, align: Alignment.Center))
            .Do(o =>
            {
                o.FindChild("label")!.Get<Label>()!.RaycastTarget = false;
                cancel = o.Add(new Slot { ControlType = SlotControlType.CancelUse, Graphic = o.Get<Image>(), Swappable = false, Index = -1 });
                o.SetActive(false);
            }));

        PickupSlotContainer pickup = null!;
        sideUi.Child("pickup", p => p.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(0, 26).Size(SlotSide, SlotSide)
            .Do(o => pickup = o.Add(new PickupSlotContainer())));

        // The drag image rides a layer over everything, taking no pointer.
        SceneObject dragLayer = null!;
        rootUi.Child("drag layer", d => d.Stretch().Do(o => dragLayer = o));
        var dragImage = BuildSlot(new UiBuilder(dragLayer, style), "drag image", Vector2.Zero, new Rgba(0, 0, 0, 0), null);
        var dragRect = dragImage.Object.Get<UiRect>()!;
        dragRect.AnchorMin = dragRect.AnchorMax = new Vector2(0.5f, 0.5f);
        dragRect.Pivot = new Vector2(0.5f, 0.5f);
        SetRaycasts(dragImage.Object, false);
        dragImage.Object.SetActive(false);

        SceneObject weaponMark = null!;
        SceneObject armorMark = null!;
        new UiBuilder(root, style).Child("weapon mark", m => m.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(4, 4)
            .Image(null, WeaponMarkColor).Do(o => weaponMark = o));
        new UiBuilder(root, style).Child("armor mark", m => m.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).Position(0, 0).Size(4, 4)
            .Image(null, new Rgba(140, 190, 240)).Do(o => armorMark = o));
        foreach (var mark in (ReadOnlySpan<SceneObject>)[weaponMark, armorMark])
        {
            SetRaycasts(mark, false);
            mark.SetActive(false);
        }

        var controller = root.Add(new SlotController
        {
            World = world,
            InventoryControls = controls,
            SplitControl = split.Object,
            CancelUseControl = cancel.Object,
            InventoryTab = tab,
            DragImageSlot = dragImage,
            DragLayer = dragLayer.Get<UiRect>(),
            SlotWeaponSelection = weaponMark,
            SlotArmorSelection = armorMark,
            SlotSelection = parent =>
            {
                var frame = parent.CreateChild("selection");
                new UiBuilder(frame, style).Stretch(-1, -1, -1, -1).Image(null, SelectionColor);
                frame.Get<Image>()!.RaycastTarget = false;
                return frame;
            },
            AbilitySlots = slots[..5],
        });
        foreach (var slot in slots)
        {
            slot.SlotController = controller;
        }
        foreach (var cell in (ReadOnlySpan<Slot>)[drop, split, cancel])
        {
            cell.SlotController = controller;
        }
        pickup.SlotController = controller;
        pickup.PieceColors = PieceColors();
        pickup.SlotTemplate = parent =>
        {
            var cell = BuildSlot(new UiBuilder(parent, style), "pickup cell", Vector2.Zero, PickupColor, sounds);
            var rect = cell.Object.Get<UiRect>()!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
            rect.Pivot = new Vector2(1, 0);
            rect.SizeDelta = new Vector2(PickupSlotContainer.CellStep, PickupSlotContainer.CellStep);
            cell.ControlType = SlotControlType.Pickup;
            cell.Swappable = true;
            cell.SlotController = controller;
            return cell.Object;
        };
        pickup.Prepare(PickupSlotContainer.PreparedCells);
        controls.SetActive(false);
        split.Object.SetActive(false);
        var tabs = root.Add(new GameTabController { InventoryTab = tab });
        tabs.Tabs.Add(tab);
        tab.SetActive(false);
        return new InventoryParts(controller, slots, root, tab, consumables, pickup, drop, split, cancel, tabs) { Stats = BuildStats(tab, style) };
    }

    public const float StatLineWidth = 40f;
    public const float StatLineHeight = 11f;

    /// <summary>Left of the tab's buttons, its top at the tab's: the stats in two columns of three.</summary>
    public static Vector2 StatsPanelSize => new((2 * StatLineWidth) + 4, (3 * StatLineHeight) + 4);

    private static Displays.WorldUIStat[] BuildStats(SceneObject tab, UiStyle style)
    {
        Displays.WorldUIStat[] lines = null!;
        new UiBuilder(tab, style).Child("stats", s => s.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(1, 1)
            .Position(-StatsPanelGap, 0).Size(StatsPanelSize.X, StatsPanelSize.Y).Image(null, PanelColor)
            .Do(o =>
            {
                o.Get<Image>()!.RaycastTarget = false;
                lines = Displays.StatLines.Build(new UiBuilder(o, style), new Vector2(3, -2), new Vector2(StatLineWidth, StatLineHeight), 2, 7);
            }));
        return lines;
    }

    /// <summary>Room between the tab and the stats panel for the tab buttons.</summary>
    public const float StatsPanelGap = GameTabButtons.Width + 4;

    /// <summary>One slot: its background takes the pointer; the content holds the picture, the count and the unusable marker.</summary>
    public static Slot BuildSlot(UiBuilder parent, string name, Vector2 position, Rgba back, Action<string>? sounds) =>
        Build(parent, name, SlotSide, back, sounds, s => s.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(position.X, position.Y));

    /// <summary>
    /// A display slot of a menu (trade offers, wares, previews, the death screen's equipment), sized for the menu's
    /// layout; its picture and count are an inventory cell's scaled to the side, so an item looks alike in both.
    /// </summary>
    public static Slot BuildMenuSlot(UiBuilder parent, string name, float side) =>
        Build(parent, name, side, SlotColor, null, s => s.Prefer(side, side));

    private static Slot Build(UiBuilder parent, string name, float side, Rgba back, Action<string>? sounds, Action<UiBuilder> place)
    {
        ArgumentNullException.ThrowIfNull(parent);
        float k = side / SlotSide;
        Slot slot = null!;
        parent.Child(name, s =>
        {
            place(s);
            s.Size(side, side).Image(null, back)
                .Child("content", c => c.Stretch()
                    .Child("unusable", u => u.Stretch(k, k, k, k).Image(null, UnusableColor))
                    // The picture's anchor lies 1 left of and 12 under the slot's centre, so a centred pivot shows centred.
                    .Child("anchor", a => a.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Position(-k, -12 * k).Size(0, 0)
                        .Child("item", i => i.Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Size(8, 8).Image(null)))
                    .Child("count", l => l.Stretch(k, 0, k, 0).Label("", 7 * k, align: Alignment.BottomRight)))
                .Do(o =>
                {
                    var content = o.FindChild("content")!;
                    var anchor = content.FindChild("anchor")!;
                    anchor.LocalScale = new Vector3(k, k, 1);
                    var item = anchor.FindChild("item")!;
                    var count = content.FindChild("count")!.Get<Label>()!;
                    count.Wrap = false;
                    // The longest count a cell shows ("99999", "9999k") is laid out the first time without allocating.
                    count.Reserve(5);
                    SetRaycasts(content, false);
                    slot = o.Add(new Slot
                    {
                        Content = content,
                        ItemImage = item.Get<Image>(),
                        CountLabel = count,
                        Background = content.FindChild("unusable"),
                        Graphic = o.Get<Image>(),
                        Sounds = sounds,
                    });
                    item.SetActive(false);
                    count.Object.SetActive(false);
                    content.FindChild("unusable")!.SetActive(false);
                });
        });
        return slot;
    }

    private static Rgba[] PieceColors()
    {
        var colors = new Rgba[PickupSlotContainer.PieceCount];
        Array.Fill(colors, PickupColor);
        return colors;
    }

    private static void SetRaycasts(SceneObject obj, bool on)
    {
        if (obj.Get<UiGraphic>() is { } graphic)
        {
            graphic.RaycastTarget = on;
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SetRaycasts(obj.GetChild(i), on);
        }
    }
}
