using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Interaction;

/// <summary>A world object that sells one item: its price, the item and the currency.</summary>
public interface IShop
{
    ShopData Offer { get; }
}
