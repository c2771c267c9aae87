using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Functions;

namespace Quarn.Api.Tests;

public sealed class AccountValidationTests
{
    [Theory]
    [InlineData("2011-06-15", "2024-06-14", false)]
    [InlineData("2011-06-15", "2024-06-15", true)]
    [InlineData("2011-06-15", "2024-05-30", false)]
    [InlineData("2011-06-15", "2024-07-01", true)]
    [InlineData("2012-01-01", "2024-12-31", false)]
    [InlineData("2010-12-31", "2024-01-01", true)]
    [InlineData("2008-02-29", "2021-02-28", false)]
    [InlineData("2008-02-29", "2021-03-01", true)]
    [InlineData("2030-01-01", "2024-01-01", false)]
    public void Date_of_birth_needs_thirteen_years_by_calendar_fields(string birth, string today, bool valid)
    {
        DateTime born = DateTime.Parse(birth, System.Globalization.CultureInfo.InvariantCulture);
        DateTime now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(valid, Validation.IsValidDateOfBirth(born, now));
    }

    [Fact]
    public void Date_of_birth_against_the_clock()
    {
        DateTime today = DateTime.UtcNow.Date;
        Assert.True(Validation.IsValidDateOfBirth(today.AddYears(-20)));
        Assert.False(Validation.IsValidDateOfBirth(today.AddYears(-5)));
    }

    [Theory]
    [InlineData("a@b.c", true)]
    [InlineData("A@B.C", true)]
    [InlineData("a@bc", false)]
    [InlineData("a b@c.d", false)]
    [InlineData("a+tag@b.c", false)]
    [InlineData("a@b+c.d", false)]
    [InlineData("a@b@c.d", false)]
    [InlineData("@b.c", false)]
    [InlineData("a@.c", false)]
    [InlineData("a@b.", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("joe@m\u00fcnchen.de", true)]
    [InlineData("joe@b\u00fccher", false)]
    [InlineData("player@example.test", true)]
    public void Email_rules(string? email, bool valid) =>
        Assert.Equal(valid, Validation.IsValidEmail(email));

    [Fact]
    public void Long_hostile_addresses_end_within_the_pattern_limits()
    {
        string hostile = new string('a', 50_000) + "@" + new string('.', 50_000);
        Assert.False(Validation.IsValidEmail(hostile));
    }

    [Theory]
    [InlineData("1234567", PasswordValidationResults.TooShort)]
    [InlineData("12345678", PasswordValidationResults.Valid)]
    [InlineData("        ", PasswordValidationResults.TooShort)]
    [InlineData(null, PasswordValidationResults.TooShort)]
    [InlineData("abcdefgh", PasswordValidationResults.Valid)]
    public void Password_rules(string? password, PasswordValidationResults expected) =>
        Assert.Equal(expected, Validation.IsValidPassword(password));

    [Theory]
    [InlineData("abcdefgh", PasswordStrength.VeryWeak)]
    [InlineData("ABCDEFGH", PasswordStrength.VeryWeak)]
    [InlineData("Abcdefgh", PasswordStrength.Weak)]
    [InlineData("12345678", PasswordStrength.Weak)]
    [InlineData("Abcdefg1", PasswordStrength.Medium)]
    [InlineData("Abcdef1!", PasswordStrength.Strong)]
    [InlineData("abcdef g", PasswordStrength.Weak)]
    [InlineData("Abcdefg", PasswordStrength.Blank)]
    [InlineData("        ", PasswordStrength.Blank)]
    [InlineData(null, PasswordStrength.Blank)]
    [InlineData("\u00c9t\u00e9\u00e9t\u00e9\u0661\u0662", PasswordStrength.Medium)]
    public void Password_strength(string? password, PasswordStrength expected) =>
        Assert.Equal(expected, Password.GetPasswordStrength(password));

    [Theory]
    [InlineData("ab", false)]
    [InlineData("abc", true)]
    [InlineData("Player123", true)]
    [InlineData("a_b", false)]
    [InlineData("caf\u00e9", false)]
    [InlineData("\u0661\u0662\u0663", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Username_rules(string? username, bool valid) =>
        Assert.Equal(valid, Validation.IsValidUsername(username));

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 400)]
    [InlineData(2, 200)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Character_slot_price_by_characters_held(int characters, int price) =>
        Assert.Equal(price, Purchasing.GetCharacterSlotDiscount(characters));
}
