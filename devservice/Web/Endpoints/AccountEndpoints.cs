/*
 * Answers the web requests about accounts: guest creation, registration, sign-in with e-mail and
 * password, usernames, analytics consent and the nonce. Map binds each route to a handler, which
 * works on the shared ServiceState and keeps nothing of its own between calls. Handlers for a
 * signed-in player first run Authenticate and pass on its refusal; then any body they need is read
 * and checked, and the store behind s.Accounts makes the change. Store outcomes become status
 * codes in the switches here, so that is where a client's answer is decided.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Analytics;
using Quarn.Api.Model.Functions;
using Quarn.Api.Model.Nonce;
using Quarn.Api.Model.Token;
using Quarn.Api.Model.Username;
using Quarn.DevService.Web.Http;
using Quarn.DevService.Web.Security;
using Quarn.DevService.Web.Store;

namespace Quarn.DevService.Web.Endpoints;

/// <summary>Accounts, tokens, usernames, consent and the nonce.</summary>
internal static class AccountEndpoints
{
    /// <summary>The longest username the service takes; the client sets only the lower bound.</summary>
    public const int MaxUsernameLength = 16;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/account", (ServiceState s) => CreateGuest(s));
        app.MapGet("/v1/account", (HttpContext c, ServiceState s) => Get(c, s));
        app.MapPost("/v1/account/register", (HttpContext c, ServiceState s) => RegisterAsync(c, s));
        app.MapPost("/v1/account/forgot-password", (HttpContext c, ServiceState s) => ForgotPasswordAsync(c, s));
        app.MapPost("/v1/account/change-password", (HttpContext c, ServiceState s) => ChangePassword(c, s));
        app.MapPost("/v1/account/resend-verification", (HttpContext c, ServiceState s) => ResendVerification(c, s));
        app.MapPost("/v1/token", (HttpContext c, ServiceState s) => TokenAsync(c, s));
        app.MapPost("/v1/username/check", (HttpContext c, ServiceState s) => CheckUsernameAsync(c, s));
        app.MapPost("/v1/username", (HttpContext c, ServiceState s) => CreateUsernameAsync(c, s));
        app.MapPost("/v1/analytics/consent", (HttpContext c, ServiceState s) => ConsentAsync(c, s));
        // What the link in a verification message does; only a service on this machine has it.
        app.MapPost("/dev/verify/{email}", (string email, ServiceState s) => s.Accounts.VerifyEmail(email)
            ? Wire.Ok()
            : Wire.Error(StatusCodes.Status404NotFound, "No account has that e-mail address."));
        // Sixteen random bytes become 32 lowercase hex digits, made fresh for each request and not
        // kept by this handler.
        app.MapGet("/v1/nonce", () => Wire.Ok(new GetNonceResponse { Nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) }));
    }

    /// <summary>
    /// Asks for no token, since this is where a new player gets the first one. The store hands back
    /// just an id, so the row is read again for IssueToken, which works from an AccountRow; the
    /// code relies on the row just created being found.
    /// </summary>
    private static IResult CreateGuest(ServiceState s)
    {
        long id = s.Accounts.CreateGuest(s.NewAccountDefaults(), s.Now);
        AccountRow account = s.Accounts.Find(id)!;
        s.Activity.Guest();
        return Wire.Ok(new CreateAccountResponse { Id = id, Token = s.IssueToken(account) });
    }

    private static IResult Get(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        // The ignore lists come from the characters store, so they are added once the row has been
        // turned into a response. Both are built from one read in the same order, so the id and
        // the name at one index belong to the same player.
        GetAccountResponse response = account!.ToResponse();
        IReadOnlyList<Shared.IgnoredPlayer> ignored = s.Characters.Ignored(account.Id);
        response.Stats!.IgnoreIds = [.. ignored.Select(p => p.Id)];
        response.Stats.IgnoreNames = [.. ignored.Select(p => p.Name)];
        return Wire.Ok(response);
    }

    /// <summary>
    /// Adds an e-mail address, password and date of birth to the account the token names instead of
    /// creating another, so the caller must already hold a token. The first check that fails is the
    /// one reported.
    /// </summary>
    private static async Task<IResult> RegisterAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (RegisterAccountRequest? request, IResult? bad) = await Wire.ReadAsync<RegisterAccountRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // A missing address is checked as an empty string. The trimmed text is both what is
        // checked and what goes to the store.
        string email = request!.Email?.Trim() ?? string.Empty;
        if (!Validation.IsValidEmail(email))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Please enter a valid e-mail address.");
        }

        // The password may still be null here; its later use without a null check relies on Valid
        // meaning that one was given.
        if (Validation.IsValidPassword(request.Password) != Api.Model.Enums.PasswordValidationResults.Valid)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "The password must be at least 8 characters long.");
        }

        // A missing date reads as year 1, which the age rule alone would take as old enough.
        if (request.DateOfBirth.Year < 1900 || request.DateOfBirth > DateTime.UtcNow)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Please enter your date of birth.");
        }

        if (!Validation.IsValidDateOfBirth(request.DateOfBirth))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "You must be at least 13 years old to register.");
        }

        if (!request.AgreedToTerms)
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Please agree to the terms to register.");
        }

        // No task comes back when the hasher takes on no more work, and the client is told so.
        // Hashing is started after the checks above, so a form with a mistake in it costs none.
        if (s.Passwords.TryHash(request.Password!, s.Options.PasswordIterations) is not Task<PasswordHash> hashing)
        {
            return s.PasswordsBusy();
        }

        PasswordHash hash = await hashing.ConfigureAwait(false);
        // With the VerifyEmail switch on, the account starts unverified and the /dev/verify route
        // confirms it. The store's outcome decides, not the row read at the start: another request
        // may have taken the address or registered this account while the hash was being computed.
        return s.Accounts.Register(account!.Id, email, hash, request.DateOfBirth, verified: !s.Switches.VerifyEmail) switch
        {
            ChangeOutcome.Done => Wire.Ok(),
            ChangeOutcome.Taken => Wire.Error(StatusCodes.Status409Conflict, "That e-mail address is already registered."),
            ChangeOutcome.AlreadySet => Wire.Error(StatusCodes.Status409Conflict, "This account is already registered."),
            _ => Wire.Error(StatusCodes.Status401Unauthorized, "The account no longer exists; please sign in again."),
        };
    }

    /// <summary>
    /// Trades an e-mail address and password for a token, so it does not call Authenticate first.
    /// </summary>
    private static async Task<IResult> TokenAsync(HttpContext c, ServiceState s)
    {
        (CreateTokenRequest? request, IResult? bad) = await Wire.ReadAsync<CreateTokenRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        if (string.IsNullOrWhiteSpace(request!.Email) || string.IsNullOrEmpty(request.Password))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Please enter your e-mail address and password.");
        }

        AccountRow? account = s.Accounts.FindByEmail(request.Email);
        // One answer, after the same hashing work, for an unknown address and a wrong password, so neither can be probed.
        string password = request.Password;
        // A missing account and a guest without a password both fail this pattern and take the
        // second branch, which gives false whatever password was sent.
        Task<bool>? checking = account?.Password is PasswordHash stored
            ? s.Passwords.TryVerify(password, stored)
            : s.Passwords.TryRun(() =>
            {
                _ = PasswordHasher.Verify(password, s.DecoyPassword);
                return false;
            });
        // Either branch can give null when no more hashing work is taken. This has to be tested
        // before the await, since awaiting a null task throws.
        if (checking is null)
        {
            return s.PasswordsBusy();
        }

        // A missing account has already come out as false from the decoy branch; the null test
        // lets the code below use the account as present.
        if (!await checking.ConfigureAwait(false) || account is null)
        {
            return Wire.Error(StatusCodes.Status404NotFound, "The e-mail address or password is not correct.");
        }

        return Wire.Ok(s.IssueToken(account));
    }

    /// <summary>
    /// Needs no token, as the caller cannot sign in. Just the form of the address is checked and no
    /// account is looked up, so the answer cannot depend on one.
    /// </summary>
    private static async Task<IResult> ForgotPasswordAsync(HttpContext c, ServiceState s)
    {
        (ForgotPasswordAccountRequest? request, IResult? bad) = await Wire.ReadAsync<ForgotPasswordAccountRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        if (!Validation.IsValidEmail(request!.Email?.Trim()))
        {
            return Wire.Error(StatusCodes.Status400BadRequest, "Please enter a valid e-mail address.");
        }

        // No mail leaves this machine; the answer is the same whether or not the address is known.
        s.Log("Password reset asked for; a local service sends no mail.");
        return Wire.Ok();
    }

    /// <summary>
    /// Checks the token, writes a log line and answers Ok. No body is read and the stored password
    /// stays as it is.
    /// </summary>
    private static IResult ChangePassword(HttpContext c, ServiceState s)
    {
        (_, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        s.Log("Password change asked for; a local service sends no mail.");
        return Wire.Ok();
    }

    private static IResult ResendVerification(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        // Ok means that there is an address to verify, not that a message was sent; the
        // /dev/verify route does the confirming.
        return account!.Email is null
            ? Wire.Error(StatusCodes.Status400BadRequest, "This account has no e-mail address to verify.")
            : Wire.Ok();
    }

    private static async Task<IResult> CheckUsernameAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? _, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (CheckUsernameRequest? request, IResult? bad) = await Wire.ReadAsync<CheckUsernameRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // Trimmed as in CreateUsernameAsync, so both judge the same text: a name sent with spaces
        // around it is checked without them.
        string? name = request!.Username?.Trim();
        if (UsernameProblem(name) is IResult problem)
        {
            return problem;
        }

        // A free name is not reserved by this answer. Someone else may take it before
        // CreateUsernameAsync runs, which is why that method has its own Taken case.
        return s.Accounts.UsernameTaken(name!)
            ? Wire.Error(StatusCodes.Status409Conflict, "That username is taken.")
            : Wire.Ok();
    }

    private static async Task<IResult> CreateUsernameAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (CreateUsernameRequest? request, IResult? bad) = await Wire.ReadAsync<CreateUsernameRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        string? name = request!.Username?.Trim();
        if (UsernameProblem(name) is IResult problem)
        {
            return problem;
        }

        // The store decides whether the name is still free and whether the account already has
        // one, so an earlier successful check is not relied on.
        return s.Accounts.SetUsername(account!.Id, name!) switch
        {
            ChangeOutcome.Done => Wire.Ok(),
            ChangeOutcome.Taken => Wire.Error(StatusCodes.Status409Conflict, "That username is taken."),
            ChangeOutcome.AlreadySet => Wire.Error(StatusCodes.Status400BadRequest, "This account already has a username."),
            _ => Wire.Error(StatusCodes.Status401Unauthorized, "The account no longer exists; please sign in again."),
        };
    }

    private static async Task<IResult> ConsentAsync(HttpContext c, ServiceState s)
    {
        (AccountRow? account, IResult? refusal) = s.Authenticate(c);
        if (refusal is not null)
        {
            return refusal;
        }

        (ConsentAnalyticsRequest? request, IResult? bad) = await Wire.ReadAsync<ConsentAnalyticsRequest>(c.Request).ConfigureAwait(false);
        if (bad is not null)
        {
            return bad;
        }

        // The value is passed on whether true or false, so one route both gives and withdraws
        // consent.
        s.Accounts.SetConsent(account!.Id, request!.Consent);
        return Wire.Ok();
    }

    /// <summary>
    /// Null means the name is acceptable. The length is read only after IsValidUsername has passed,
    /// which must therefore reject null. A valid name of 16 characters passes and one of 17 is
    /// refused; the message repeats the limit as text, so change it together with
    /// MaxUsernameLength.
    /// </summary>
    private static IResult? UsernameProblem(string? name) =>
        !Validation.IsValidUsername(name) || name!.Length > MaxUsernameLength
            ? Wire.Error(StatusCodes.Status400BadRequest, "A username has 3 to 16 letters and digits.")
            : null;
}
