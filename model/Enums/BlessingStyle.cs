namespace Quarn.Model.Enums;

/// <summary>Kind of a blessing definition.</summary>
public enum BlessingStyle : int
{
    Standard = 0,
    Birth = 1,
    Divine = 2,
}
