/*
 * Exercises registration from the password bar and the checks, through the date picker, to the
 * calls on the service. Validation runs first and a failure sends nothing. With valid input, a
 * player without a token first gets a guest account, whose token is then used to register; a
 * player with a token goes straight to the register call. The guest's token reaches the
 * preferences only when registration succeeds, yet it is kept for another attempt. The picker
 * narrows from years to months to days and hands its date back through a callback, and it is
 * tested both through the menu and directly.
 */
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Token;
using Quarn.Client.Core.Settings;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Entry;
using Quarn.Client.Ui.Tests.Support;

namespace Quarn.Client.Ui.Tests.Menus.Entry;

/// <summary>The registration menu: its strength bar, its checks in order, the month grid and the calls it makes.</summary>
public sealed class RegisterMenuTests : IDisposable
{
    private readonly EntryFixture _f = new();

    public void Dispose() => _f.Dispose();

    private RegisterMenu Open()
    {
        // Opened through the play menu's own register action, so going back returns there, which
        // the later tests rely on.
        _f.T.AsInFrame(() => Menu.Start(_f.Screens.Play));
        _f.T.AsInFrame(() => _f.Screens.Play.Register());
        _f.T.Frame();
        return _f.Screens.Register;
    }

    /// <summary>
    /// Length comes first: seven characters score nothing even with mixed case and a digit. From
    /// eight on, each further kind of character adds a quarter: lower case 0.25, upper case 0.5, a
    /// digit 0.75 and a symbol 1.
    /// </summary>
    [Theory]
    [InlineData("Abcdef1", 0f)]
    [InlineData("abcdefgh", 0.25f)]
    [InlineData("Abcdefgh", 0.5f)]
    [InlineData("Abcdefg1", 0.75f)]
    [InlineData("Abcdefg1!", 1f)]
    public void The_strength_bar_follows_the_password_as_it_is_typed(string password, float bar)
    {
        var menu = Open();
        menu.PasswordInput!.Text = password;
        _f.T.Frame();
        // The steps are multiples of 0.25, which a float holds exactly, so comparing without a
        // tolerance works here and in the colour lookup below.
        Assert.Equal(bar, menu.PasswordStrengthSlider!.Value);
        // Each strength has its own colour; a blank password shows the grey of none.
        var expected = menu.PasswordStrengthColors.Single(c => (int)c.Strength * 0.25f == bar).Color;
        Assert.Equal(expected, menu.PasswordStrengthSliderImage!.Color);
    }

    private static readonly DateTime s_adult = new(1990, 5, 17);

    /// <summary>
    /// The columns are address, password, confirmation, age in years and the expected message. An
    /// empty address counts as missing and not as invalid, and an empty password as missing and not
    /// as short, so the checks for presence come before those for form. A null age means no date
    /// was chosen.
    /// </summary>
    public static TheoryData<string, string, string?, int?, string> Failures()
    {
        return new()
        {
            { "", "Abcdefg1", "Abcdefg1", 20, "key:error.missingemail" },
            { "wren@example.org", "", "", 20, "key:error.missingpassword" },
            { "wren@example.org", "Abcdefg1", "Abcdefg1", null, "key:error.missingdateofbirth" },
            { "wren+games@example.org", "Abcdefg1", "Abcdefg1", 20, "key:error.invalidemail" },
            { "wren@example", "Abcdefg1", "Abcdefg1", 20, "key:error.invalidemail" },
            { "wren@example.org", "Abc1!", "Abc1!", 20, "key:error.passwordshort" },
            { "wren@example.org", "Abcdefg1", "Abcdefg2", 20, "key:error.passwordnotmatch" },
            { "wren@example.org", "Abcdefg1", null, 20, "key:error.passwordnotmatch" },
            { "wren@example.org", "Abcdefg1", "Abcdefg1", 12, "key:error.13yearsold" },
        };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_first_failing_check_is_reported(string email, string password, string? confirmation, int? age, string expected)
    {
        // The age becomes a birth date relative to today in UTC, so the rows do not go stale as
        // the years pass.
        DateTime? born = age is { } years ? DateTime.UtcNow.Date.AddYears(-years) : null;
        string? message = RegisterMenu.FirstFailure(email, password, confirmation, born);
        // Cutting the four characters of the prefix leaves the localisation key, so
        // "key:error.passwordshort" is looked up as "error.passwordshort".
        Assert.Equal(expected.StartsWith("key:", StringComparison.Ordinal) ? EntryFixture.L(expected[4..]) : expected, message);
    }

    [Fact]
    public void Born_exactly_thirteen_years_ago_passes_and_one_day_less_fails()
    {
        DateTime today = DateTime.UtcNow.Date;
        Assert.Null(RegisterMenu.FirstFailure("wren@example.org", "Abcdefg1", "Abcdefg1", today.AddYears(-13)));
        // The birthday itself counts. If today were 15 June 2026, a birth on 15 June 2013 would
        // pass and one on 16 June 2013 would fail.
        Assert.Equal(EntryFixture.L("error.13yearsold"), RegisterMenu.FirstFailure("wren@example.org", "Abcdefg1", "Abcdefg1", today.AddYears(-13).AddDays(1)));
    }

    /// <summary>
    /// Fills in values that pass the checks on password, confirmation and age, so the address alone
    /// decides whether validation succeeds.
    /// </summary>
    private void Fill(RegisterMenu menu, string email)
    {
        menu.EmailInput!.Text = email;
        menu.PasswordInput!.Text = "Abcdefg1!";
        menu.ConfirmPasswordInput!.Text = "Abcdefg1!";
        menu.DateOfBirthChanged(s_adult);
    }

    [Fact]
    public void Without_a_token_a_guest_is_made_first_then_registered_and_the_menu_closes()
    {
        _f.Answer("POST", "/v1/account", 200, new CreateAccountResponse { Id = 3, Token = new CreateTokenResponse { Value = "new-guest", Expiration = DateTime.UtcNow.AddDays(1) } });
        _f.Answer("POST", "/v1/account/register", 200);
        var menu = Open();
        Fill(menu, "Wren@Example.org");
        _f.T.AsInFrame(() => menu.Register());
        _f.Until(() => !menu.IsOpen, "the registration to close");

        // The order matters: the register call needs the token that the account call returns.
        Assert.Equal(["/v1/account", "/v1/account/register"], _f.Service.Requests.Select(r => r.Path));
        var register = _f.Service.Last;
        // The token travels in the header of the register call although it has not been confirmed
        // in the preferences yet; the refusal test below shows it is not stored on failure.
        Assert.Equal("new-guest", register.Header("Token"));
        Assert.Contains("\"agreedToTerms\":true", register.Body, StringComparison.Ordinal);
        Assert.Contains("1990-05-17", register.Body, StringComparison.Ordinal);
        Assert.Equal("new-guest", Prefs.Token);
    }

    [Fact]
    public void A_refused_registration_signs_no_one_in_and_the_next_attempt_registers_the_same_guest()
    {
        _f.Answer("POST", "/v1/account", 200, new CreateAccountResponse { Id = 3, Token = new CreateTokenResponse { Value = "new-guest", Expiration = DateTime.UtcNow.AddDays(1) } });
        // A 409 is the service's way of saying the address is taken, and the menu turns it into
        // its own message.
        _f.Answer("POST", "/v1/account/register", 409);
        var menu = Open();
        Fill(menu, "taken@example.org");
        _f.T.AsInFrame(() => menu.Register());
        _f.Until(() => menu.ErrorLabel!.Text.Length > 0, "the error");
        Assert.Equal(EntryFixture.L("error.emailtaken"), menu.ErrorLabel!.Text);
        Assert.Equal("new-guest", _f.Service.Last.Header("Token"));
        // The guest exists on the service by now, but storing its token would make the player
        // count as signed in without having registered.
        Assert.False(Prefs.HasToken(), "the refused registration left a guest signed in");

        // Back: the sign-in choice stays, since no one is signed in.
        _f.T.AsInFrame(() => menu.Pop());
        _f.T.Frames(3);
        Assert.True(_f.Screens.Play.IsOpen);
        Assert.False(_f.Screens.Session.IsOpen);

        // The same path now answers with success, so the second attempt differs only in the reply
        // and the address.
        _f.Answer("POST", "/v1/account/register", 200);
        _f.T.AsInFrame(() => _f.Screens.Play.Register());
        _f.T.Frame();
        Fill(menu, "wren@example.org");
        _f.T.AsInFrame(() => menu.Register());
        _f.Until(() => !menu.IsOpen, "the registration to close");
        // One account call over both attempts shows that the guest from the first was reused; a
        // second call would have left an abandoned account behind.
        Assert.Equal(1, _f.Calls("/v1/account"));
        Assert.Equal(2, _f.Calls("/v1/account/register"));
        Assert.Equal("new-guest", _f.Service.Last.Header("Token"));
        Assert.Equal("new-guest", Prefs.Token);
    }

    [Fact]
    public void With_a_token_only_the_register_call_is_made_and_a_taken_address_is_said_so()
    {
        // The stored token is what makes the menu skip the account call.
        Prefs.SetToken(new CreateTokenResponse { Value = "guest", Expiration = DateTime.UtcNow.AddDays(1) });
        _f.Answer("POST", "/v1/account/register", 409);
        _f.T.Context.Session.Account = new GetAccountResponse { Email = "old@example.org" };
        var menu = _f.Screens.Register;
        _f.T.AsInFrame(() => Menu.Start(_f.Screens.EmailVerification));
        // This opens the registration from the email verification menu, the way a player who
        // already has an account gets there to change the address.
        _f.T.AsInFrame(() => _f.Screens.EmailVerification.ChangeEmail());
        Fill(menu, "wren@example.org");
        _f.T.AsInFrame(() => menu.Register());
        _f.Until(() => menu.ErrorLabel!.Text.Length > 0, "the error");

        Assert.Equal(["/v1/account/register"], _f.Service.Requests.Select(r => r.Path));
        Assert.Equal(EntryFixture.L("error.emailtaken"), menu.ErrorLabel!.Text);
        Assert.True(menu.IsOpen);
        // A refused change must leave the session's account as it was, still with the old address.
        Assert.Equal("old@example.org", _f.T.Context.Session.Account!.Email);
    }

    [Fact]
    public void A_validation_failure_sends_nothing_and_entering_again_clears_unless_asked_not_to()
    {
        var menu = Open();
        Fill(menu, "wren+x@example.org");
        _f.T.AsInFrame(() => menu.Register());
        _f.T.Frames(5, 0.05);
        // The plus sign in the address fails validation, and the five frames before this give a
        // stray request time to show.
        Assert.Empty(_f.Service.Requests);
        Assert.Equal(EntryFixture.L("error.invalidemail"), menu.ErrorLabel!.Text);

        // The request not to clear holds for the next entering only: the first return keeps
        // address and date, the second finds them emptied.
        _f.T.AsInFrame(() => menu.NoClear());
        _f.T.AsInFrame(() => menu.Pop());
        _f.T.AsInFrame(() => _f.Screens.Play.Register());
        Assert.Equal("wren+x@example.org", menu.EmailInput!.Text);
        Assert.Equal(s_adult, menu.DateOfBirth);

        _f.T.AsInFrame(() => menu.Pop());
        _f.T.AsInFrame(() => _f.Screens.Play.Register());
        Assert.Equal("", menu.EmailInput.Text);
        Assert.Null(menu.DateOfBirth);
        Assert.Equal(RegisterMenu.GetShortDateString(new DateTime(1970, 1, 1)), menu.DateOfBirthPlaceholder!.Text);
    }

    [Fact]
    public void With_no_date_the_picker_starts_on_the_years_up_to_ten_years_back_then_months_then_days()
    {
        var menu = Open();
        _f.T.AsInFrame(() => menu.SelectDateOfBirth());
        var picker = menu.DatePicker!;
        Assert.True(picker.IsOpen);
        Assert.True(picker.YearsView);
        DateTime now = DateTime.Now;
        // The newest year offered is ten years back and sits in the page's last cell, so the page
        // starts at last - YearsPerPage + 1.
        int last = now.Year - 10;
        Assert.Equal(new DateTime(last - MonthGridPicker.YearsPerPage + 1, 1, 1), picker.Month);
        // The page's last year is ten years back; its days are still to come, so it can be chosen.
        Assert.True(picker.CanChoose(MonthGridPicker.YearsPerPage - 1));

        // 1990 from there: a page or two back, then the year, the month and the day.
        while (picker.Month.Year > 1990)
        {
            // In the years view a step of twelve months turns a whole page, unlike in the days
            // view further down, where it moves one year.
            picker.StepMonths(-12);
        }
        // The distance from the first page must be a multiple of the page size, which shows that
        // pages neither overlap nor skip years.
        Assert.Equal(0, (picker.Month.Year - (last - MonthGridPicker.YearsPerPage + 1)) % MonthGridPicker.YearsPerPage);
        // A cell's index is its offset from the page's first year: on a page starting in 1985, the
        // year 1990 would be cell 5.
        picker.Choose(1990 - picker.Month.Year);
        Assert.True(picker.IsOpen);
        Assert.True(picker.MonthsOnly);
        Assert.Equal(new DateTime(1990, 1, 1), picker.Month);
        // Months count from zero, so 4 is May.
        picker.Choose(4);
        Assert.False(picker.MonthsOnly);
        Assert.Equal(new DateTime(1990, 5, 1), picker.Month);
        // The cell is looked up from the date, because the days before the first of the month
        // shift the indexes from month to month.
        picker.Choose(picker.CellOf(new DateTime(1990, 5, 17)));
        Assert.False(picker.IsOpen);
        Assert.Equal(new DateTime(1990, 5, 17), menu.DateOfBirth);
        Assert.Equal(RegisterMenu.GetShortDateString(new DateTime(1990, 5, 17)), menu.DateOfBirthInput!.Text);

        // With a date chosen it opens on that date's month and steps a month and a year.
        _f.T.AsInFrame(() => menu.SelectDateOfBirth());
        Assert.False(picker.YearsView);
        Assert.Equal(new DateTime(1990, 5, 1), picker.Month);
        picker.StepMonths(-12);
        picker.StepMonths(1);
        // A year back from May 1990 is May 1989, and a month on is June 1989.
        Assert.Equal(new DateTime(1989, 6, 1), picker.Month);
        picker.Close();

        // On the years, the page after today's year offers nothing to choose.
        var years = new List<DateTime>();
        // The first date places the view and the second is the latest that may be chosen. The page
        // ends in 2020, so the next one starts in 2021 and lies wholly beyond the limit.
        picker.OpenYears(new DateTime(2020, 3, 10), new DateTime(2020, 3, 15), System.Globalization.CultureInfo.InvariantCulture, years.Add);
        picker.StepMonths(12);
        Assert.Equal(2021, picker.Month.Year);
        Assert.False(picker.CanChoose(0));
        picker.StepMonths(-12);
        // 2020 can be chosen although the year is not over at the limit, since some of its days
        // are allowed.
        Assert.True(picker.CanChoose(MonthGridPicker.YearsPerPage - 1));
        picker.Close();
        // Closing without a choice must not call back.
        Assert.Empty(years);

        // A day after the latest cannot be chosen; the latest itself can.
        var chosen = new List<DateTime>();
        picker.Open(new DateTime(2020, 3, 10), new DateTime(2020, 3, 15), System.Globalization.CultureInfo.InvariantCulture, chosen.Add);
        // The 16th is one day past the limit: choosing it neither closes the picker nor calls
        // back, while the 15th below does both.
        picker.Choose(picker.CellOf(new DateTime(2020, 3, 16)));
        Assert.True(picker.IsOpen);
        Assert.Empty(chosen);
        picker.Choose(picker.CellOf(new DateTime(2020, 3, 15)));
        Assert.False(picker.IsOpen);
        Assert.Equal([new DateTime(2020, 3, 15)], chosen);
    }

    [Fact]
    public void The_grid_starts_on_the_cultures_first_day_of_the_week()
    {
        // 1 June 2026 is a Monday: a Sunday-first grid starts on 31 May, a Monday-first one on 1 June.
        var us = MonthGridPicker.GridOf(new DateTime(2026, 6, 15), System.Globalization.CultureInfo.GetCultureInfo("en-US"));
        var de = MonthGridPicker.GridOf(new DateTime(2026, 6, 15), System.Globalization.CultureInfo.GetCultureInfo("de-DE"));
        Assert.Equal(new DateTime(2026, 5, 31), us[0]);
        Assert.Equal(new DateTime(2026, 6, 1), de[0]);
        Assert.Equal(MonthGridPicker.Cells, us.Length);
        // From 31 May to 11 July is 42 days, six full weeks, so the grid keeps its size and fills
        // up with days of the neighbouring months.
        Assert.Equal(new DateTime(2026, 7, 11), us[^1]);
    }
}
