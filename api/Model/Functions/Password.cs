/*
 * Rates a password from Blank to Strong. GetPasswordStrength first applies the length limit held
 * in Validation, then adds points for the kinds of characters found by the Has tests, which share
 * the scan in Any. The rating is separate from Validation.IsValidPassword, which checks only for
 * blank or short text.
 */
using Quarn.Api.Model.Enums;

namespace Quarn.Api.Model.Functions;

/// <summary>The strength rating of a password and the character tests behind it.</summary>
public static class Password
{
    public static PasswordStrength GetPasswordStrength(string? password)
    {
        if (string.IsNullOrWhiteSpace(password) || password.Length < Validation.MinimumPasswordLength)
        {
            return PasswordStrength.Blank;
        }

        int score = 1;
        if (HasUppercaseLetter(password) && HasLowercaseLetter(password))
        {
            score++;
        }

        if (HasDigit(password))
        {
            score++;
        }

        if (HasSpecialCharacter(password))
        {
            score++;
        }

        // The score runs from 1 to 4 and must match the numbers of PasswordStrength: "Password1"
        // gets 1 + 1 + 1 = 3, which is Medium.
        return (PasswordStrength)score;
    }

    public static bool HasUppercaseLetter(string? text) => Any(text, char.IsUpper);

    public static bool HasLowercaseLetter(string? text) => Any(text, char.IsLower);

    public static bool HasDigit(string? text) => Any(text, char.IsDigit);

    /// <summary>Anything that is neither a letter nor a decimal digit: white space and punctuation count.</summary>
    public static bool HasSpecialCharacter(string? text) => Any(text, c => !char.IsLetter(c) && !char.IsDigit(c));

    private static bool Any(string? text, Func<char, bool> test)
    {
        if (text is null)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (test(c))
            {
                return true;
            }
        }

        return false;
    }
}
