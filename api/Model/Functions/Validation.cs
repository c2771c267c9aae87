using Brindlecraft.Common;
using Quarn.Api.Model.Enums;

namespace Quarn.Api.Model.Functions;

/// <summary>
/// The client's rules for what a player types before the account calls. None raises an error;
/// text lengths are counted in UTF-16 units.
/// </summary>
public static class Validation
{
    public const int MinimumAge = 13;
    public const int MinimumPasswordLength = 8;
    public const int MinimumUsernameLength = 3;

    /// <summary>At least 13 years old today (UTC), by calendar fields, without time-zone conversion.</summary>
    public static bool IsValidDateOfBirth(DateTime dateOfBirth) => IsValidDateOfBirth(dateOfBirth, DateTime.UtcNow);

    internal static bool IsValidDateOfBirth(DateTime dateOfBirth, DateTime today)
    {
        int years = today.Year - dateOfBirth.Year;
        if (years != MinimumAge)
        {
            return years > MinimumAge;
        }

        int months = today.Month - dateOfBirth.Month;
        if (months != 0)
        {
            return months > 0;
        }

        return today.Day >= dateOfBirth.Day;
    }

    /// <summary>An address as <see cref="Email.IsValidAddress"/> takes it, without a "+" anywhere.</summary>
    public static bool IsValidEmail(string? email) =>
        !string.IsNullOrWhiteSpace(email) && !email.Contains('+', StringComparison.Ordinal) && Email.IsValidAddress(email);

    public static PasswordValidationResults IsValidPassword(string? password) =>
        string.IsNullOrWhiteSpace(password) || password.Length < MinimumPasswordLength
            ? PasswordValidationResults.TooShort
            : PasswordValidationResults.Valid;

    /// <summary>Three or more ASCII letters and digits; the service applies any upper limit itself.</summary>
    public static bool IsValidUsername(string? username)
    {
        if (string.IsNullOrWhiteSpace(username) || username.Length < MinimumUsernameLength)
        {
            return false;
        }

        foreach (char c in username)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
