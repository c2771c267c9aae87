/*
 * Checks, endpoint by endpoint, whether the service asks for a token. The Calls table pairs a
 * client method's name with the expected answer, and the theory runs one row at a time through
 * Call, which turns the name into a real request from a client without a token. A separate fact
 * compares the table with the client's methods by reflection, so a new endpoint fails the tests
 * until it has a row. Adding one therefore takes two edits: a row in Calls and an arm in Call.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Analytics;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Purchase;
using Quarn.Api.Model.SignIn.Apple;
using Quarn.Api.Model.SignIn.Google;
using Quarn.Api.Model.SignIn.Steam;
using Quarn.Api.Model.Token;
using Quarn.Api.Model.Username;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>Which calls a player may make before signing in; every other one needs a valid token.</summary>
public sealed class AuthenticationTableTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private ServiceFixture _fixture = null!;

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each row of the table runs
    /// against a service of its own and no call can influence another.
    /// </summary>
    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// The key is the method's name and the value tells whether a call without a token must answer
    /// 401. Using nameof makes a renamed client method a compile error here instead of a row that
    /// no longer matches. False does not promise success: such a call may be refused for other
    /// reasons, but not with 401.
    /// </summary>
    public static TheoryData<string, bool> Calls => new()
    {
        { nameof(QuarnApiClient.HelloAsync), false },
        { nameof(QuarnApiClient.DataSyncAsync), false },
        { nameof(QuarnApiClient.DataFetchAsync), false },
        { nameof(QuarnApiClient.AccountCreateAsync), false },
        { nameof(QuarnApiClient.TokenCreateAsync), false },
        { nameof(QuarnApiClient.AccountForgotPasswordAsync), false },
        { nameof(QuarnApiClient.NonceGetAsync), false },
        { nameof(QuarnApiClient.GoogleSignInAsync), false },
        { nameof(QuarnApiClient.AppleSignInAsync), false },
        { nameof(QuarnApiClient.SteamSignInAsync), false },
        { nameof(QuarnApiClient.AccountGetAsync), true },
        { nameof(QuarnApiClient.AccountRegisterAsync), true },
        { nameof(QuarnApiClient.AccountChangePasswordAsync), true },
        { nameof(QuarnApiClient.AccountResendVerificationAsync), true },
        { nameof(QuarnApiClient.AnalyticsConsentAsync), true },
        { nameof(QuarnApiClient.UsernameCheckAsync), true },
        { nameof(QuarnApiClient.UsernameCreateAsync), true },
        { nameof(QuarnApiClient.CharacterSlotGetAllAsync), true },
        { nameof(QuarnApiClient.CharacterSlotCreateAsync), true },
        { nameof(QuarnApiClient.CharacterCreateAsync), true },
        { nameof(QuarnApiClient.CharacterGetAsync), true },
        { nameof(QuarnApiClient.CharacterLineageAsync), true },
        { nameof(QuarnApiClient.PurchaseClassAsync), true },
        { nameof(QuarnApiClient.PurchaseBundleAsync), true },
        { nameof(QuarnApiClient.RegionGetAllAsync), true },
        { nameof(QuarnApiClient.RegionGetAllStatusAsync), true },
        { nameof(QuarnApiClient.ConnectionCreateAsync), true },
        { nameof(QuarnApiClient.GraveyardGetAsync), true },
        { nameof(QuarnApiClient.LeaderboardGetAsync), true },
        { nameof(QuarnApiClient.SteamLinkAsync), true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Calls_after_sign_in_answer_401_without_a_token_and_the_others_do_not(string call, bool needsToken)
    {
        using QuarnApiClient client = _fixture.Client();

        // No account is made and no token is passed, so the request's own content is all the
        // service has to go by.
        ServiceResponse response = await Call(client, call);
        // A fetched file arrives as an open stream, which has to be released here because the test
        // reads only the status.
        if (response is ServiceResponse<Stream> stream)
        {
            stream.Object?.Dispose();
        }

        // The comparison works in both directions: a row with true fails on anything but 401, and
        // a row with false fails on 401 alone. Signing in with an unknown address and password is
        // a false row, so it must be refused with some other status. The call's name is in the
        // message because the values alone would not tell which endpoint failed.
        Assert.True(needsToken == (response.StatusCode == 401), call + " answered " + response.StatusCode);
        // Without this check and the next one, a row with false would pass on a status of 0 or
        // 500, since both differ from 401.
        Assert.NotEqual(0, response.StatusCode);
        Assert.NotEqual(500, response.StatusCode);
    }

    [Fact]
    public void The_table_names_every_endpoint_of_the_client()
    {
        // GetMethods also returns inherited public methods, so the declaring type is compared to
        // keep only those the client itself declares. The suffix then leaves out its members that
        // are not calls.
        IEnumerable<string> endpoints = typeof(QuarnApiClient).GetMethods()
            .Where(m => m.DeclaringType == typeof(QuarnApiClient) && m.Name.EndsWith("Async", StringComparison.Ordinal))
            .Select(m => m.Name);

        // Reflection promises no order, so both sides are sorted the same way first. Comparing
        // sequences instead of sets also catches a name listed twice, and an overload of an
        // endpoint would appear twice on the left and fail.
        Assert.Equal(endpoints.Order(StringComparer.Ordinal), Calls.Select(row => (string)row[0]).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Maps a name from the table to a call with small, well-formed arguments. They need not name
    /// anything that exists: for the rows that need a token, the expected 401 has to come before
    /// any answer about the content. The differently typed responses are returned as their common
    /// base, which is enough for reading the status. A name without an arm throws, so a row added
    /// only to the table fails in the theory.
    /// </summary>
    private static async Task<ServiceResponse> Call(QuarnApiClient c, string call) => call switch
    {
        nameof(QuarnApiClient.HelloAsync) => await c.HelloAsync(new HelloRequest { ClientVersion = "1" }),
        nameof(QuarnApiClient.DataSyncAsync) => await c.DataSyncAsync(new SyncDataRequest { Datas = [] }),
        nameof(QuarnApiClient.DataFetchAsync) => await c.DataFetchAsync("readme.txt"),
        nameof(QuarnApiClient.AccountCreateAsync) => await c.AccountCreateAsync(),
        nameof(QuarnApiClient.TokenCreateAsync) => await c.TokenCreateAsync(new CreateTokenRequest { Email = "a@example.org", Password = "12345678" }),
        nameof(QuarnApiClient.AccountForgotPasswordAsync) => await c.AccountForgotPasswordAsync(new ForgotPasswordAccountRequest { Email = "a@example.org" }),
        nameof(QuarnApiClient.NonceGetAsync) => await c.NonceGetAsync(),
        nameof(QuarnApiClient.GoogleSignInAsync) => await c.GoogleSignInAsync(new GoogleSignInRequest { Code = "c" }),
        nameof(QuarnApiClient.AppleSignInAsync) => await c.AppleSignInAsync(new AppleSignInRequest { IdentityToken = "i" }),
        nameof(QuarnApiClient.SteamSignInAsync) => await c.SteamSignInAsync(new SteamSignInRequest { Identity = "i" }),
        nameof(QuarnApiClient.AccountGetAsync) => await c.AccountGetAsync(),
        nameof(QuarnApiClient.AccountRegisterAsync) => await c.AccountRegisterAsync(new RegisterAccountRequest { Email = "a@example.org" }),
        nameof(QuarnApiClient.AccountChangePasswordAsync) => await c.AccountChangePasswordAsync(),
        nameof(QuarnApiClient.AccountResendVerificationAsync) => await c.AccountResendVerificationAsync(),
        nameof(QuarnApiClient.AnalyticsConsentAsync) => await c.AnalyticsConsentAsync(new ConsentAnalyticsRequest { Consent = true }),
        nameof(QuarnApiClient.UsernameCheckAsync) => await c.UsernameCheckAsync(new CheckUsernameRequest { Username = "abc" }),
        nameof(QuarnApiClient.UsernameCreateAsync) => await c.UsernameCreateAsync(new CreateUsernameRequest { Username = "abc" }),
        nameof(QuarnApiClient.CharacterSlotGetAllAsync) => await c.CharacterSlotGetAllAsync(),
        nameof(QuarnApiClient.CharacterSlotCreateAsync) => await c.CharacterSlotCreateAsync(new CreateCharacterSlotRequest()),
        nameof(QuarnApiClient.CharacterCreateAsync) => await c.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = 1 }),
        nameof(QuarnApiClient.CharacterGetAsync) => await c.CharacterGetAsync(1),
        nameof(QuarnApiClient.CharacterLineageAsync) => await c.CharacterLineageAsync(new LineageCharacterRequest { CharacterId = 1 }),
        nameof(QuarnApiClient.PurchaseClassAsync) => await c.PurchaseClassAsync(new ClassPurchaseRequest { ClassType = 768 }),
        nameof(QuarnApiClient.PurchaseBundleAsync) => await c.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 1 }),
        nameof(QuarnApiClient.RegionGetAllAsync) => await c.RegionGetAllAsync(),
        nameof(QuarnApiClient.RegionGetAllStatusAsync) => await c.RegionGetAllStatusAsync(),
        nameof(QuarnApiClient.ConnectionCreateAsync) => await c.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = 1 }),
        nameof(QuarnApiClient.GraveyardGetAsync) => await c.GraveyardGetAsync(0),
        nameof(QuarnApiClient.LeaderboardGetAsync) => await c.LeaderboardGetAsync(LeaderboardSpan.All, 40962, DateTime.UtcNow),
        nameof(QuarnApiClient.SteamLinkAsync) => await c.SteamLinkAsync(new SteamLinkRequest()),
        _ => throw new ArgumentOutOfRangeException(nameof(call)),
    };
}
