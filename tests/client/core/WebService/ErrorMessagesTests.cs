/*
 * Checks the text ErrorMessages picks for a ServiceResponse: the response's own message first,
 * then a text for that kind of request and status, then a general text for the status. The
 * constructor puts a LocalizationService on the shared ClientContext.Current, and Dispose takes it
 * off again. The expected strings come from the string files beside the test assembly, so
 * rewording those files breaks these tests.
 */
using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.WebService;

public sealed class ErrorMessagesTests : CoreTestBase
{
    /// <summary>
    /// Two tests loop over this list, so a message method missing from it is not covered by them.
    /// </summary>
    private static readonly Func<ServiceResponse, string>[] s_kinds =
    [
        ErrorMessages.AccountChangePassword, ErrorMessages.AccountCreate, ErrorMessages.AccountForgotPassword,
        ErrorMessages.AccountRegister, ErrorMessages.ConnectionCreate, ErrorMessages.GoogleSignIn, ErrorMessages.PurchaseThread,
        ErrorMessages.SteamLink, ErrorMessages.SteamSignIn, ErrorMessages.TokenCreate, ErrorMessages.UsernameCreate,
    ];

    public ErrorMessagesTests() => Use("en");

    /// <summary>
    /// "en" stays the default locale whatever is selected, which is what lets a text missing in the
    /// chosen locale still be found.
    /// </summary>
    private void Use(string locale) =>
        ClientContext.Current.Localization = new LocalizationService(Path.Combine(AppContext.BaseDirectory, "Localization", "Strings"), "en", locale, Log);

    public override void Dispose()
    {
        ClientContext.Current.Localization = null!;
        base.Dispose();
    }

    /// <summary>
    /// 401 has no general text of its own and ends in the same one as 500.
    /// </summary>
    [Theory]
    [InlineData(0, "Unable to communicate")]
    [InlineData(400, "Check the field")]
    [InlineData(429, "Slow down")]
    [InlineData(500, "Something went wrong")]
    [InlineData(401, "Something went wrong")]
    public void Default_chooses_by_status_code(int status, string expected) => Assert.Equal(expected, ErrorMessages.Default(status));

    [Fact]
    public void Without_an_answer_every_kind_says_unable_to_communicate_and_logs_the_cause()
    {
        foreach (var kind in s_kinds)
        {
            Assert.Equal("Unable to communicate", kind(new ServiceResponse(0, "connection refused (127.0.0.1:9)")));
        }
        // Status 0 is the exception to showing the response's message: the text goes to the log
        // instead, one error per call, so 11 kinds leave 11 entries.
        Assert.Equal(s_kinds.Length, Log.Entries.Count(static e => e.Level == LogLevel.Error && e.Message == "connection refused (127.0.0.1:9)"));
    }

    [Fact]
    public void The_service_s_own_text_comes_first()
    {
        foreach (var kind in s_kinds)
        {
            Assert.Equal("Your account is on fire", kind(new ServiceResponse(409, "Your account is on fire")));
        }
        // An empty message counts as none, so 409 falls through to the text for registering.
        Assert.Equal("Email taken", ErrorMessages.AccountRegister(new ServiceResponse(409, "")));
    }

    /// <summary>
    /// Pairs such as AccountCreate with 409 show the fall back to the general text when a kind has
    /// nothing for that status.
    /// </summary>
    public static TheoryData<Func<ServiceResponse, string>, int, string> ByKind => new()
    {
        { ErrorMessages.AccountRegister, 409, "Email taken" },
        { ErrorMessages.AccountRegister, 400, "Check the field" },
        { ErrorMessages.AccountForgotPassword, 400, "Not an email" },
        { ErrorMessages.AccountForgotPassword, 409, "Something went wrong" },
        { ErrorMessages.ConnectionCreate, 409, "You are already logged in." },
        { ErrorMessages.TokenCreate, 404, "Wrong sign-in" },
        { ErrorMessages.TokenCreate, 429, "Slow down" },
        { ErrorMessages.UsernameCreate, 409, "Name taken" },
        { ErrorMessages.UsernameCreate, 400, "Name not allowed" },
        { ErrorMessages.UsernameCreate, 500, "Something went wrong" },
        { ErrorMessages.AccountCreate, 409, "Something went wrong" },
    };

    [Theory]
    [MemberData(nameof(ByKind))]
    public void Each_kind_has_its_own_texts(Func<ServiceResponse, string> kind, int status, string expected) =>
        Assert.Equal(expected, kind(new ServiceResponse(status)));

    [Fact]
    public void Texts_follow_the_selected_locale_with_the_default_behind_it()
    {
        Use("fr");
        Assert.Equal("Adresse déjà prise", ErrorMessages.AccountRegister(new ServiceResponse(409)));
        // The French strings give no text for 429, so the English one appears.
        Assert.Equal("Slow down", ErrorMessages.Default(429));
    }
}
