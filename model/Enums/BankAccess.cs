namespace Quarn.Model.Enums;

/// <summary>What a bank modifier allows.</summary>
public enum BankAccess : int
{
    None = 0,
    Store = 1,
    Take = 2,
}
