using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Hud.Mobile;
using Quarn.Client.World.Control;
using Quarn.Client.World.UiManager;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Structs;

namespace Quarn.Client.Hud;

/// <summary>
/// One item slot of the bar as the manager fills it every frame (0 to 4 the equipment, which the touch ability
/// buttons and the slot bar's squares mirror; 15 to 19 the consumables of the bar): the item's picture, fitted into
/// the touch button's icon square. The picture is looked up again only when the item changes. It stands in for the
/// inventory's item slots until they exist.
/// </summary>
public sealed class AbilitySlot(int index, Func<ItemValue, Sprite?> pictures) : ISlotDisplay, IAbilitySlotPicture
{
    /// <summary>The side of the icon square inside a touch ability button, in reference units.</summary>
    public const float IconSide = MobileControlsBuilder.AbilitySide - 10;

    private ItemValue _item;

    public int Index => index;

    public bool ImageShown => Sprite != null;

    public Sprite? Sprite { get; private set; }

    public Vector2 Size { get; private set; }

    /// <summary>The item last set.</summary>
    public ItemValue Item => _item;

    public void SetOwner(uint entityId, int index)
    {
    }

    public void SetClass(ushort classType, ushort threadType)
    {
    }

    public void SetItem(ItemValue item, bool playSfx)
    {
        if (item == _item)
        {
            return;
        }
        _item = item;
        Show();
    }

    public void Reload() => Show();

    /// <summary>The equipment slots, one per touch ability button.</summary>
    public static AbilitySlot[] CreateAll(Func<ItemValue, Sprite?> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var slots = new AbilitySlot[UIManager.EquipSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new AbilitySlot(i, pictures);
        }
        return slots;
    }

    /// <summary>The size that fits the sprite's own rectangle into the icon square, keeping its proportions.</summary>
    public static Vector2 Fit(Sprite? sprite)
    {
        if (sprite == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0)
        {
            return new Vector2(IconSide, IconSide);
        }
        float scale = IconSide / Math.Max(sprite.Rect.Width, sprite.Rect.Height);
        return new Vector2(sprite.Rect.Width * scale, sprite.Rect.Height * scale);
    }

    private void Show()
    {
        Sprite = _item.IsEmpty ? null : pictures(_item);
        Size = Fit(Sprite);
    }
}

/// <summary>
/// The slot bar's controller as the manager drives it, standing in for the inventory's until that exists: the
/// ability energy of the five equipment slots shows on their squares; selection and the equipped marks have no
/// picture yet and are only kept.
/// </summary>
public sealed class HudSlotController(SlotSquare[] equipment) : ISlotController
{
    public int EquippedArmor { get; private set; } = -1;

    public int EquippedWeapon { get; private set; } = -1;

    public void Clear()
    {
    }

    public void SetEquippedArmor(int slot) => EquippedArmor = slot;

    public void SetEquippedWeapon(int slot) => EquippedWeapon = slot;

    public void UpdateCooldown(int index, float progress, int charges, int maxCharges)
    {
        if ((uint)index < (uint)equipment.Length)
        {
            equipment[index].SetEnergy(progress, charges, maxCharges);
        }
    }
}

/// <summary>A press on a touch ability button starts the use of its slot through the use manager.</summary>
public sealed class TouchAbilityUse(UseManager use) : IAbilityUse
{
    public void StartUse(int slotIndex, object sender, int pointerId)
    {
        if ((uint)slotIndex > UseManager.LastSlot)
        {
            return;
        }
        use.StartUse((byte)slotIndex, sender as SceneObject, InputType.Touchscreen, pointerId);
    }
}
