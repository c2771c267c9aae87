namespace Quarn.Model.Classes;

/// <summary>The actions run when an item is consumed.</summary>
public sealed class Consumable : ActionContainer
{
    /// <summary>Shared by definitions without a consumable use; never changed.</summary>
    public static readonly Consumable New = new();
}
