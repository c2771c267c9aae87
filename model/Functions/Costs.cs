using Quarn.Model.Definitions;
using Quarn.Model.Types;

namespace Quarn.Model.Functions;

/// <summary>
/// Prices of account purchases. The n-th purchase of a kind is priced by the definition of type base + n;
/// medallion prices are the same for every purchase.
/// </summary>
public static class Costs
{
    // Object types are 16-bit, so no kind can offer more purchases than this; it bounds the search for the last price.
    private const int MaxPurchases = 0x10000;

    /// <summary>The honor price of purchase number <paramref name="count"/>, or −1 when no definition prices it.</summary>
    public static int GetHonorPrice(int count, ushort baseType, Func<ushort, ObjectDefinition?> libraryFunc)
    {
        ArgumentNullException.ThrowIfNull(libraryFunc);
        ObjectDefinition? definition = libraryFunc(unchecked((ushort)(baseType + count)));
        return definition is null ? -1 : definition.Cost.Honor;
    }

    public static int CharacterSlotHonor(int count, Func<ushort, ObjectDefinition?> libraryFunc)
        => GetHonorPrice(count, ObjectTypes.PriceCharacterSlot, libraryFunc);

    public static int BankRowHonor(int count, Func<ushort, ObjectDefinition?> libraryFunc)
        => GetHonorPrice(count, ObjectTypes.PriceBankRow, libraryFunc);

    public static int ClassHonor(int count, Func<ushort, ObjectDefinition?> libraryFunc)
        => GetHonorPrice(count, ObjectTypes.PriceClass, libraryFunc);

    public static int CharacterSlotMedallions() => 1000;

    public static int BankRowMedallions() => 500;

    public static int ClassMedallions() => 500;

    /// <summary>The price of the last purchase on offer: the last non-negative price from count 0 on, or −1.</summary>
    public static int GetMax(Func<int, int> costGetter)
    {
        ArgumentNullException.ThrowIfNull(costGetter);
        int last = -1;
        for (int count = 0; count < MaxPurchases; count++)
        {
            int price = costGetter(count);
            if (price < 0)
            {
                break;
            }
            last = price;
        }
        return last;
    }

    public static int MaxCharacterSlotHonor(Func<ushort, ObjectDefinition?> libraryFunc)
    {
        ArgumentNullException.ThrowIfNull(libraryFunc);
        return GetMax(count => CharacterSlotHonor(count, libraryFunc));
    }

    public static int MaxBankRowHonor(Func<ushort, ObjectDefinition?> libraryFunc)
    {
        ArgumentNullException.ThrowIfNull(libraryFunc);
        return GetMax(count => BankRowHonor(count, libraryFunc));
    }

    public static int MaxClassHonor(Func<ushort, ObjectDefinition?> libraryFunc)
    {
        ArgumentNullException.ThrowIfNull(libraryFunc);
        return GetMax(count => ClassHonor(count, libraryFunc));
    }
}
