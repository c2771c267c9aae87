using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud;

/// <summary>
/// An item slot of the HUD's menus: the item's picture and its short count, a selection frame, and a change marker
/// that blinks while <see cref="ChangeEnabled"/> is set. Pointing at a slot that holds an item shows its tooltip.
/// </summary>
public sealed class MenuItemSlot : Behavior, ITooltipItemSlot
{
    /// <summary>The blink's angular rate: the marker shows while the sine of this times the game time is positive.</summary>
    public const float BlinkRate = 6f;

    public Image? Icon { get; set; }

    public Label? CountLabel { get; set; }

    public SceneObject? ChangeMarker { get; set; }

    public SceneObject? SelectionFrame { get; set; }

    /// <summary>The picture of a stack; none leaves the icon hidden.</summary>
    public Func<ItemValue, Sprite?>? IconSource { get; set; }

    /// <summary>The inventory place this slot stands for, where it stands for one.</summary>
    public byte Index { get; set; }

    public ItemValue Item { get; private set; }

    public bool ChangeEnabled { get; set; }

    public bool Selected
    {
        get => SelectionFrame?.ActiveSelf ?? false;
        set => SelectionFrame?.SetActive(value);
    }

    /// <summary>Whether the change marker is showing this frame.</summary>
    public bool MarkerShown => ChangeMarker?.ActiveSelf ?? false;

    /// <summary>A slot whose picture depends on the item type alone.</summary>
    public static MenuItemSlot Create(UiBuilder parent, string name, float side, Func<ushort, Sprite?>? icons) =>
        Create(parent, name, side, icons == null ? null : new Func<ItemValue, Sprite?>(item => icons(item.Type)));

    /// <summary>Builds a square slot of the given side as a child of <paramref name="parent"/>.</summary>
    public static MenuItemSlot Create(UiBuilder parent, string name, float side, Func<ItemValue, Sprite?>? icons = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        MenuItemSlot? slot = null;
        parent.Child(name, s => s.Size(side, side).Prefer(side, side).Panel(new Rgba(22, 26, 44))
            .Child("selection", f => f.Stretch(-2, -2, -2, -2).Image(null, new Rgba(230, 180, 80, 120)))
            .Child("icon", i => i.Stretch(3, 3, 3, 3).Image(null))
            .Child("count", c => c.Stretch(2, 1, 3, 1).Label("", 9, align: Alignment.BottomRight))
            .Child("changed", m => m.Stretch(6, 6, 6, 6).Image(null, new Rgba(230, 80, 70, 160)))
            .Do(o =>
            {
                slot = o.Add(new MenuItemSlot
                {
                    SelectionFrame = o.GetChild(0),
                    Icon = o.GetChild(1).Get<Image>(),
                    CountLabel = o.GetChild(2).Get<Label>(),
                    ChangeMarker = o.GetChild(3),
                    IconSource = icons,
                });
                for (int i = 0; i < o.ChildCount; i++)
                {
                    if (o.GetChild(i).Get<UiGraphic>() is { } graphic)
                    {
                        graphic.RaycastTarget = false;
                    }
                }
                o.Add<SlotTooltipSource>();
                o.Add<TooltipActivator>();
                o.GetChild(0).SetActive(false);
                o.GetChild(1).SetActive(false);
                o.GetChild(2).SetActive(false);
                o.GetChild(3).SetActive(false);
            }));
        return slot!;
    }

    public void SetItemValue(ItemValue item)
    {
        if (item.Equals(Item) && !item.IsEmpty)
        {
            return;
        }
        Item = item;
        // What the open tooltip described is gone.
        Object.Get<TooltipActivator>()?.CloseTooltip();
        Sprite? sprite = item.IsEmpty ? null : IconSource?.Invoke(item);
        if (Icon != null)
        {
            Icon.Sprite = sprite;
            Icon.Object.SetActive(sprite != null);
        }
        if (CountLabel != null)
        {
            // A single item needs no count; an item without a picture still shows what is there.
            bool shown = !item.IsEmpty && (item.Count > 1 || sprite == null);
            CountLabel.Object.SetActive(shown);
            if (shown)
            {
                CountLabel.Text = MerchantPrices.FormatCount(item.Count);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (ChangeMarker == null)
        {
            return;
        }
        bool on = ChangeEnabled && MathF.Sin(BlinkRate * (float)Runtime.Time.Time) > 0f;
        if (ChangeMarker.ActiveSelf != on)
        {
            ChangeMarker.SetActive(on);
        }
    }
}
