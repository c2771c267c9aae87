/*
 * Ties a run of consecutive bank slots to one scene object: Setup gives each its bank, index and
 * class, and HandleData later writes the row's items into them.
 */
using Quarn.Client.Ui.Inventory;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Menus.Bank;

/// <summary>One row of ten bank slots.</summary>
public class BankRow(SceneObject root, Slot[] slots)
{
    public const int Width = 10;

    public SceneObject Root { get; } = root;

    public Slot[] Slots { get; } = slots;

    public UiRect Rect => Root.Get<UiRect>() ?? Root.Add<UiRect>();

    public void Setup(uint bankEntityId, int index, ushort characterType, ushort threadType)
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            Slots[i].EntityId = bankEntityId;
            // Index is the first slot's number, not the row's: 20 numbers ten slots 20 to 29.
            Slots[i].Index = index + i;
            Slots[i].SetClass(characterType, threadType);
        }
    }

    public virtual void HandleData(in BankRowData data)
    {
        for (int i = 0; i < Slots.Length && i < Width; i++)
        {
            Slots[i].SetItemValue(data[i]);
        }
    }
}
