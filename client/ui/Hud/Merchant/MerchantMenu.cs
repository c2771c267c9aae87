using Quarn.Client.Ui.Frame;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Rewards;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Merchant;

/// <summary>What the merchant menu needs of the client's world.</summary>
public interface IMerchantWorld
{
    /// <summary>Whether the controlled character may still interact with the entity (the merchant's reach).</summary>
    bool CanInteract(uint entityId);

    /// <summary>Sends the acceptance of the merchant's offer; the server settles it from the bag.</summary>
    void AcceptOffer(uint entityId, byte index, MerchantOffer offer);

    /// <summary>How many of the item type the controlled character carries in its bag.</summary>
    long CountOf(ushort itemType);
}

/// <summary>One ware's row: the item, and its price with the gold picture the price calls for.</summary>
public sealed class MerchantSlot : Engine.Scenes.Behavior
{
    public Inventory.Slot? Slot { get; set; }

    /// <summary>Rich text: the inline gold sprite, then the short price.</summary>
    public Label? CostLabel { get; set; }

    /// <summary>The row's buy or sell control.</summary>
    public Button? Action { get; set; }

    /// <summary>The caption of <see cref="Action"/>.</summary>
    public Label? ActionLabel { get; set; }

    public void SetItem(ItemValue item, long cost)
    {
        Slot?.SetItemValue(item);
        if (CostLabel != null)
        {
            CostLabel.Text = MerchantPrices.CostText(cost);
        }
    }

    /// <summary>The control's caption, and whether the merchant has an offer behind it.</summary>
    public void SetAction(string caption, bool available)
    {
        if (ActionLabel != null)
        {
            ActionLabel.Text = caption;
        }
        if (Action != null)
        {
            Action.Interactable = available;
        }
    }

    /// <summary>Whether the row's control answers now (the bag can pay).</summary>
    public void SetAffordable(bool affordable)
    {
        if (Action != null && Action.Interactable != affordable)
        {
            Action.Interactable = affordable;
        }
    }

    public static string GetGoldSpriteName(long cost) => MerchantPrices.GetGoldSpriteName(cost);
}

/// <summary>
/// A merchant's wares with their prices in gold, then what it buys for gold; it closes when the player walks out
/// of reach. Every trade is one of the merchant's offers, which the server settles from the bag.
/// </summary>
public sealed class MerchantMenu : Menu
{
    private uint _merchantId;
    private NpcDefinition? _definition;
    private int[] _rowOffers = [];

    public IMerchantWorld? World { get; set; }

    public MerchantSlot[] Slots { get; set; } = [];

    public Label? MerchantName { get; set; }

    public uint MerchantId => _merchantId;

    public string BuyText { get; set; } = "Buy";

    public string SellText { get; set; } = "Sell";

    /// <summary>The offer each shown row takes, -1 for a ware the merchant has no gold offer for.</summary>
    public IReadOnlyList<int> RowOffers => _rowOffers;

    /// <summary>Shows the wares of the merchant entity with this id, name and definition, then what it buys.</summary>
    public void Setup(uint entityId, string entityName, NpcDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Show();
        _merchantId = entityId;
        _definition = definition;
        if (_rowOffers.Length != Slots.Length)
        {
            _rowOffers = new int[Slots.Length];
        }
        var shop = definition.Shop;
        int row = 0;
        for (; row < Slots.Length && row < shop.Length; row++)
        {
            _rowOffers[row] = FindPurchase(definition.Offers, shop[row].Item, shop[row].Cost);
            Slots[row].Object.SetActive(true);
            Slots[row].SetItem(new ItemValue(shop[row].Item, 1), shop[row].Cost);
            Slots[row].SetAction(BuyText, _rowOffers[row] >= 0);
        }
        var offers = definition.Offers;
        for (int i = 0; i < offers.Length && row < Slots.Length; i++)
        {
            if (offers[i] is { } offer && IsSale(offer, out ItemValue given, out long gold))
            {
                _rowOffers[row] = i;
                Slots[row].Object.SetActive(true);
                Slots[row].SetItem(given, gold);
                Slots[row].SetAction(SellText, true);
                row++;
            }
        }
        for (; row < Slots.Length; row++)
        {
            _rowOffers[row] = -1;
            Slots[row].Object.SetActive(false);
        }
        if (MerchantName != null)
        {
            MerchantName.Text = Engine.Text.RichText.Escape(entityName ?? "");
        }
        UpdateAffordable();
    }

    /// <summary>A row's control: the offer behind it goes to the server, which answers with the bag.</summary>
    public void Purchase(int index)
    {
        if (_definition == null || World == null || (uint)index >= (uint)_rowOffers.Length || _rowOffers[index] < 0)
        {
            return;
        }
        int offer = _rowOffers[index];
        if (offer < _definition.Offers.Length && _definition.Offers[offer] is { } chosen)
        {
            World.AcceptOffer(_merchantId, (byte)offer, chosen);
        }
    }

    /// <summary>The offer whose only cost is <paramref name="cost"/> gold and whose only reward is one of the item; -1 for none.</summary>
    public static int FindPurchase(MerchantOffer?[] offers, ushort item, long cost)
    {
        ArgumentNullException.ThrowIfNull(offers);
        for (int i = 0; i < offers.Length && i <= byte.MaxValue; i++)
        {
            if (offers[i] is { } offer && Single(offer.Costs) is ItemMerchantCost { Item: var paid } && paid.Type == MerchantPrices.GoldType
                && paid.Count == cost && Single(offer.Rewards) is ItemReward { Item: var got } && got.Type == item && got.Count == 1)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>An offer that takes one kind of item (not gold) and gives only gold: the merchant buying it.</summary>
    public static bool IsSale(MerchantOffer offer, out ItemValue given, out long gold)
    {
        ArgumentNullException.ThrowIfNull(offer);
        given = default;
        gold = 0;
        if (Single(offer.Costs) is not ItemMerchantCost { Item: { Type: not 0 and not MerchantPrices.GoldType, Count: > 0 } paid }
            || Single(offer.Rewards) is not ItemReward { Item: { Type: MerchantPrices.GoldType, Count: > 0 } got })
        {
            return false;
        }
        given = paid;
        gold = got.Count;
        return true;
    }

    private static T? Single<T>(T?[] entries) where T : class
    {
        T? found = null;
        foreach (var entry in entries)
        {
            if (entry == null)
            {
                continue;
            }
            if (found != null)
            {
                return null;
            }
            found = entry;
        }
        return found;
    }

    protected override void OnLateUpdate()
    {
        if (World != null && !World.CanInteract(_merchantId))
        {
            Pop();
            return;
        }
        UpdateAffordable();
    }

    /// <summary>A row answers only while the bag holds what its offer takes, as the server will count it.</summary>
    public void UpdateAffordable()
    {
        if (World == null || _definition == null)
        {
            return;
        }
        var offers = _definition.Offers;
        for (int row = 0; row < _rowOffers.Length && row < Slots.Length; row++)
        {
            int index = _rowOffers[row];
            if (index < 0 || index >= offers.Length || offers[index] is not { } offer)
            {
                continue;
            }
            bool affordable = true;
            foreach (var cost in offer.Costs)
            {
                if (cost is ItemMerchantCost { Item: var item } && World.CountOf(item.Type) < item.Count)
                {
                    affordable = false;
                }
            }
            Slots[row].SetAffordable(affordable);
        }
    }
}
