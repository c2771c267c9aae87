using Quarn.Api.Model.CharacterSlot;
using Quarn.Model.Enums;

namespace Quarn.Api.Model.Purchase;

/// <summary>Body of "/v1/purchase/class"; the result is a status only.</summary>
public sealed class ClassPurchaseRequest
{
    public ushort ClassType { get; set; }

    public CurrencyType CurrencyType { get; set; }
}

/// <summary>Body of "/v1/purchase/bundle".</summary>
public sealed class BundlePurchaseRequest
{
    public int BundleId { get; set; }
}

public sealed class BundlePurchaseResponse
{
    /// <summary>The account's character slots after the purchase.</summary>
    public IReadOnlyList<GetCharacterSlotResponse>? CharacterSlots { get; set; }
}
