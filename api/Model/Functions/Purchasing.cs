namespace Quarn.Api.Model.Functions;

/// <summary>The price rule of character slots.</summary>
public static class Purchasing
{
    /// <summary>The full price of a character slot.</summary>
    public const int CharacterSlotCost = 1000;

    /// <summary>The slot price for an account with this many characters: full, then 400, 200, then free.</summary>
    public static int GetCharacterSlotDiscount(int characters) => characters switch
    {
        0 => CharacterSlotCost,
        1 => 400,
        2 => 200,
        _ => 0,
    };
}
