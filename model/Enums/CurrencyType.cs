namespace Quarn.Model.Enums;

/// <summary>Currency of a price or a balance change; carried by BankPurchaseRowData, CurrencyData, PurchasedData, ShopData and by web-service requests.</summary>
public enum CurrencyType : byte
{
    Honor = 0,
    Medallions = 1,
}
