namespace Quarn.Model.Enums;

/// <summary>Carried by TradeActionData.</summary>
public enum TradeAction : byte
{
    Cancel = 0,
    Accept = 1,
}
