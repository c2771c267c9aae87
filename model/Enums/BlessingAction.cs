namespace Quarn.Model.Enums;

/// <summary>Carried by BlessingActionData.</summary>
public enum BlessingAction : byte
{
    Remove = 0,
    Swap = 1,
}
