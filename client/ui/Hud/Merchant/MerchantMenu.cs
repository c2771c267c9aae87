using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>What the merchant menu needs of the client's world.</summary>
public interface IMerchantWorld
{
    /// <summary>Whether the controlled character may still interact with the entity (the merchant's reach).</summary>
    bool CanInteract(uint entityId);
}

/// <summary>One ware's row: the item, and its price with the gold picture the price calls for.</summary>
public sealed class MerchantSlot : Engine.Scenes.Behavior
{
    public Inventory.Slot? Slot { get; set; }

    /// <summary>Rich text: the inline gold sprite, then the short price.</summary>
    public Label? CostLabel { get; set; }

    public void SetItem(ItemValue item, long cost)
    {
        Slot?.SetItemValue(item);
        if (CostLabel != null)
        {
            CostLabel.Text = MerchantPrices.CostText(cost);
        }
    }

    public static string GetGoldSpriteName(long cost) => MerchantPrices.GetGoldSpriteName(cost);
}

/// <summary>A merchant's wares with their prices in gold; it closes when the player walks out of reach.</summary>
public sealed class MerchantMenu : Menu
{
    private uint _merchantId;

    public IMerchantWorld? World { get; set; }

    public MerchantSlot[] Slots { get; set; } = [];

    public Label? MerchantName { get; set; }

    public uint MerchantId => _merchantId;

    /// <summary>Shows the wares of the merchant entity with this id, name and definition.</summary>
    public void Setup(uint entityId, string entityName, NpcDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Show();
        _merchantId = entityId;
        var shop = definition.Shop;
        for (int i = 0; i < Slots.Length; i++)
        {
            bool shown = i < shop.Length;
            Slots[i].Object.SetActive(shown);
            if (shown)
            {
                Slots[i].SetItem(new ItemValue(shop[i].Item, 1), shop[i].Cost);
            }
        }
        if (MerchantName != null)
        {
            MerchantName.Text = Engine.Text.RichText.Escape(entityName ?? "");
        }
    }

    /// <summary>
    /// A ware's buy control. Merchants' offers are accepted through the world's interaction, so there is nothing to
    /// send from here.
    /// </summary>
    public void Purchase(int index)
    {
    }

    protected override void OnLateUpdate()
    {
        if (World != null && !World.CanInteract(_merchantId))
        {
            Pop();
        }
    }
}
