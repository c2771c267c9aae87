namespace Quarn.Api.Model.Enums;

/// <summary>What is wrong with a password; only <see cref="TooShort"/> is ever set by the client's rules.</summary>
[Flags]
public enum PasswordValidationResults : int
{
    Valid = 0,
    NoLower = 1,
    NoUpper = 2,
    NoSymbol = 4,
    TooShort = 8,
}

/// <summary>The strength rating shown while a password is typed.</summary>
public enum PasswordStrength : int
{
    Blank = 0,
    VeryWeak = 1,
    Weak = 2,
    Medium = 3,
    Strong = 4,
}
