namespace Quarn.Client.Core.Extensions;

public static class OrdinalExtensions
{
    /// <summary>"st", "nd", "rd" or "th" for a number; the teens and negative numbers take "th".</summary>
    public static string GetOrdinalExtension(this int n)
    {
        if (n < 0 || n % 100 is >= 10 and <= 19)
        {
            return "th";
        }
        return (n % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }
}
