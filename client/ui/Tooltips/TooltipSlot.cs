using System.Globalization;
using System.Numerics;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// The item slot drawn inside tooltips: the stack's picture fitted into its square and the count of a stack. It
/// carries its own tooltip when asked (an item inside an offer shows what it is).
/// </summary>
public sealed class TooltipSlot : Behavior, ITooltipItemSlot
{
    /// <summary>The side of the item's picture.</summary>
    public const float PictureSide = 14f;

    public Image? Icon { get; set; }

    public Label? CountLabel { get; set; }

    /// <summary>The picture of a stack; none leaves the picture hidden.</summary>
    public Func<ItemValue, Sprite?>? Pictures { get; set; }

    public int Index { get; set; } = -1;

    public ushort ClassType { get; private set; }

    public ushort ThreadType { get; private set; }

    public ItemValue Item { get; private set; }

    public void SetClass(ushort classType, ushort threadType)
    {
        ClassType = classType;
        ThreadType = threadType;
    }

    public void SetItemValue(ItemValue item)
    {
        Item = item;
        Sprite? sprite = item.IsEmpty ? null : Pictures?.Invoke(item);
        if (Icon != null)
        {
            Icon.Sprite = sprite;
            Icon.Object.SetActive(sprite != null);
            if (sprite != null)
            {
                Icon.Rect.SizeDelta = SlotSquare.Fit(sprite, PictureSide);
            }
        }
        if (CountLabel != null)
        {
            bool shown = !item.IsEmpty && item.Count > 1;
            CountLabel.Object.SetActive(shown);
            if (shown)
            {
                CountLabel.SetText(item.Count);
            }
        }
    }

    /// <summary>The slot's own picture answers the pointer (its own tooltip) or lets it through.</summary>
    public bool GraphicRaycast
    {
        get => Icon?.RaycastTarget ?? false;
        set
        {
            if (Icon != null)
            {
                Icon.RaycastTarget = value;
            }
        }
    }

    public void SetCountSize(float size)
    {
        if (CountLabel != null)
        {
            CountLabel.Size = size;
        }
    }

    internal static readonly Vector2 CountMargin = new(1, 0);

    internal static string FormatIndex(int index) => index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>An item slot a tooltip source reads.</summary>
public interface ITooltipItemSlot
{
    ItemValue Item { get; }
}
