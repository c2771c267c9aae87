/*
 * Configures a pooled item slot for a tooltip through chained calls. TooltipBuilder.Slot takes the
 * object from its pool, the constructor resets it, the build action sets class, item and looks,
 * and AddElement then applies the position and asks GetRect how far to move the cursor. The
 * background's enabled state is what picks the slot's size.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>An item slot in a tooltip: 28 × 16 on its plate, 14 × 14 without it.</summary>
public sealed class SlotBuilder : ElementBuilder
{
    public static readonly Vector2 PlateSize = new(28, 16);
    public static readonly Vector2 BareSize = new(14, 14);

    private readonly TooltipSlot _slot;
    private readonly Image? _background;

    public SlotBuilder(TooltipBuilder builder, SceneObject element)
        : base(element)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // The search includes inactive children, so a slot that is switched off is still found; an
        // element with none at all throws here.
        _slot = element.GetInChildren<TooltipSlot>(includeInactive: true) ?? throw new InvalidOperationException("A slot element carries a slot.");
        _background = element.Get<Image>();
        if (_background != null)
        {
            // The object comes from a pool, and an earlier HideBackground would otherwise still
            // hold.
            _background.Enabled = true;
        }
        _slot.Pictures = builder.Look.ItemPictures;
        _slot.GraphicRaycast = false;
        if (_slot.Icon != null)
        {
            _slot.Icon.Material = Library.Material?.ObjectUIMaterial;
        }
        // These defaults stand for whatever the build action doesn't set, in place of values left
        // by the slot's previous use.
        _slot.Index = -1;
        _slot.SetClass(0, 0);
        _slot.SetCountSize(5);
        _slot.SetItemValue(ItemValue.Empty);
    }

    public TooltipSlot TargetSlot => _slot;

    public bool BackgroundShown => _background?.Enabled ?? false;

    public SlotBuilder Class(ushort classType, ushort threadType)
    {
        _slot.SetClass(classType, threadType);
        return this;
    }

    public SlotBuilder CountSize(float size)
    {
        _slot.SetCountSize(size);
        return this;
    }

    public SlotBuilder Index(int index)
    {
        _slot.Index = index;
        return this;
    }

    public SlotBuilder Item(ItemValue item)
    {
        _slot.SetItemValue(item);
        return this;
    }

    public SlotBuilder HideBackground()
    {
        if (_background != null)
        {
            _background.Enabled = false;
        }
        return this;
    }

    public SlotBuilder Material(Material? material)
    {
        if (_slot.Icon != null)
        {
            _slot.Icon.Material = material;
        }
        return this;
    }

    public SlotBuilder Offset(Vector2 offset)
    {
        SetOffset(offset);
        return this;
    }

    public SlotBuilder Offset(float x, float y) => Offset(new Vector2(x, y));

    public SlotBuilder Scale(Vector2 scale)
    {
        SetScale(scale);
        return this;
    }

    /// <summary>Lets the slot's picture take the pointer, so the slot shows a tooltip of its own.</summary>
    public SlotBuilder Tooltip(bool enabled)
    {
        _slot.GraphicRaycast = enabled;
        return this;
    }

    public override RectF GetRect()
    {
        // Chosen after the build action has run, so HideBackground counts wherever it stands in
        // the chain. An element without a background image also takes the 14 × 14 size.
        Rect.SizeDelta = BackgroundShown ? PlateSize : BareSize;
        return base.GetRect();
    }
}
