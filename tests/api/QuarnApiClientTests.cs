using System.Globalization;
using System.Text;
using Brindlecraft.Common.Http;
using Brindlecraft.Common.Model;
using Brindlecraft.Common.Model.Abstract;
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
using Quarn.Api.Tests.Fixtures;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Api.Tests;

public sealed class QuarnApiClientTests : IAsyncLifetime
{
    private FakeQuarnService _service = null!;

    public static TheoryData<string, string, string> Endpoints => new()
    {
        { nameof(QuarnApiClient.AccountChangePasswordAsync), "POST", "/api/v1/account/change-password" },
        { nameof(QuarnApiClient.AccountCreateAsync), "POST", "/api/v1/account" },
        { nameof(QuarnApiClient.AccountForgotPasswordAsync), "POST", "/api/v1/account/forgot-password" },
        { nameof(QuarnApiClient.AccountGetAsync), "GET", "/api/v1/account" },
        { nameof(QuarnApiClient.AccountRegisterAsync), "POST", "/api/v1/account/register" },
        { nameof(QuarnApiClient.AccountResendVerificationAsync), "POST", "/api/v1/account/resend-verification" },
        { nameof(QuarnApiClient.AppleSignInAsync), "POST", "/api/v1/sign-in/apple" },
        { nameof(QuarnApiClient.AnalyticsConsentAsync), "POST", "/api/v1/analytics/consent" },
        { nameof(QuarnApiClient.CharacterCreateAsync), "POST", "/api/v1/character" },
        { nameof(QuarnApiClient.CharacterGetAsync), "GET", "/api/v1/character/42" },
        { nameof(QuarnApiClient.CharacterLineageAsync), "POST", "/api/v1/character/lineage" },
        { nameof(QuarnApiClient.CharacterSlotCreateAsync), "POST", "/api/v1/character-slot" },
        { nameof(QuarnApiClient.CharacterSlotGetAllAsync), "GET", "/api/v1/character-slot" },
        { nameof(QuarnApiClient.ConnectionCreateAsync), "POST", "/api/v1/connection" },
        { nameof(QuarnApiClient.DataFetchAsync), "GET", "/api/v1/data/fetch/definitions" },
        { nameof(QuarnApiClient.DataSyncAsync), "POST", "/api/v1/data/sync" },
        { nameof(QuarnApiClient.GoogleSignInAsync), "POST", "/api/v1/sign-in/google" },
        { nameof(QuarnApiClient.GraveyardGetAsync), "GET", "/api/v1/graveyard/0" },
        { nameof(QuarnApiClient.HelloAsync), "POST", "/api/v1/hello" },
        { nameof(QuarnApiClient.LeaderboardGetAsync), "GET", "/api/v1/leaderboard/Week/3/2024-03-01" },
        { nameof(QuarnApiClient.NonceGetAsync), "GET", "/api/v1/nonce" },
        { nameof(QuarnApiClient.PurchaseClassAsync), "POST", "/api/v1/purchase/class" },
        { nameof(QuarnApiClient.PurchaseBundleAsync), "POST", "/api/v1/purchase/bundle" },
        { nameof(QuarnApiClient.RegionGetAllAsync), "GET", "/api/v1/region" },
        { nameof(QuarnApiClient.RegionGetAllStatusAsync), "GET", "/api/v1/region/status" },
        { nameof(QuarnApiClient.SteamLinkAsync), "POST", "/api/v1/sign-in/steam/link" },
        { nameof(QuarnApiClient.SteamSignInAsync), "POST", "/api/v1/sign-in/steam" },
        { nameof(QuarnApiClient.TokenCreateAsync), "POST", "/api/v1/token" },
        { nameof(QuarnApiClient.UsernameCheckAsync), "POST", "/api/v1/username/check" },
        { nameof(QuarnApiClient.UsernameCreateAsync), "POST", "/api/v1/username" },
    };

    /// <summary>The endpoints whose bodies carry passwords, tokens or keys.</summary>
    public static TheoryData<string> SecretEndpoints => new()
    {
        nameof(QuarnApiClient.AccountChangePasswordAsync),
        nameof(QuarnApiClient.AccountCreateAsync),
        nameof(QuarnApiClient.AccountForgotPasswordAsync),
        nameof(QuarnApiClient.AccountRegisterAsync),
        nameof(QuarnApiClient.AppleSignInAsync),
        nameof(QuarnApiClient.AnalyticsConsentAsync),
        nameof(QuarnApiClient.ConnectionCreateAsync),
        nameof(QuarnApiClient.GoogleSignInAsync),
        nameof(QuarnApiClient.SteamLinkAsync),
        nameof(QuarnApiClient.SteamSignInAsync),
        nameof(QuarnApiClient.TokenCreateAsync),
    };

    public async Task InitializeAsync()
    {
        _service = await FakeQuarnService.StartAsync();
        _service.DataFiles["definitions"] = [1, 2, 3];
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Every_endpoint_sends_its_method_and_path_and_succeeds(string operation, string method, string target)
    {
        using QuarnApiClient client = NewClient();

        ServiceResponse response = await Call(client, operation, new ServiceRequestOptions());

        Assert.Equal(method, _service.Last.Method);
        Assert.Equal(target, _service.Last.RawTarget);
        Assert.True(response.Successful, $"{operation}: {response.StatusCode} {response.Error}");
        if (response is ServiceResponse<Stream> stream)
        {
            stream.Object?.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(SecretEndpoints))]
    public async Task Secret_endpoints_switch_both_body_logs_off(string operation)
    {
        var lines = new RecordingLog();
        using QuarnApiClient client = NewClient(o => o.Logger = lines);
        client.Token = "header-secret";
        var options = new ServiceRequestOptions { LogRequestBody = true, LogResponseBody = true };

        await Call(client, operation, options);

        Assert.False(options.LogRequestBody);
        Assert.False(options.LogResponseBody);
        Assert.Equal(2, lines.Lines.Count);
        Assert.DoesNotContain(lines.Lines, l => l.Contains("with request", StringComparison.Ordinal) || l.Contains("with content", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Lines, l => l.Contains("secret", StringComparison.OrdinalIgnoreCase) || l.Contains("token-for", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Default_endpoints_keep_the_callers_switches_and_log_bodies()
    {
        var lines = new RecordingLog();
        using QuarnApiClient client = NewClient(o => o.Logger = lines);
        var options = new ServiceRequestOptions();

        await client.HelloAsync(new HelloRequest { ClientVersion = "1.2.3" }, options);

        Assert.True(options.LogRequestBody && options.LogResponseBody);
        Assert.Contains(lines.Lines, l => l.Contains("with request: {\"ClientVersion\":\"1.2.3\"}", StringComparison.Ordinal));
        Assert.Contains(lines.Lines, l => l.Contains("with content: {\"hash\":123456789", StringComparison.Ordinal));
    }

    [Fact]
    public void Get_request_options_changes_the_callers_object_or_makes_one()
    {
        var mine = new ServiceRequestOptions();
        Assert.Same(mine, QuarnApiClient.GetRequestOptions(mine, false));
        Assert.False(mine.LogResponseBody);
        Assert.True(mine.LogRequestBody);

        ServiceRequestOptions fresh = QuarnApiClient.GetRequestOptions(null);
        Assert.True(fresh.LogRequestBody && fresh.LogResponseBody);
        Assert.Null(fresh.HeaderProvider);
    }

    [Fact]
    public async Task Client_id_and_token_headers_are_sent_when_not_blank()
    {
        using QuarnApiClient client = NewClient();

        client.ClientId = "device-1";
        client.Token = "tok";
        await client.AccountGetAsync();
        SeenWebRequest both = _service.Last;

        client.ClientId = "   ";
        client.Token = string.Empty;
        await client.AccountGetAsync();
        SeenWebRequest neither = _service.Last;

        Assert.Equal("device-1", both.Header("ClientId"));
        Assert.Equal("tok", both.Header("Token"));
        Assert.Null(neither.Header("ClientId"));
        Assert.Null(neither.Header("Token"));
    }

    [Fact]
    public async Task A_header_provider_set_before_construction_is_replaced()
    {
        var stray = new CountingProvider();
        var options = new ServiceClientOptions(_service.BaseUrl) { HeaderProvider = stray };
        using var client = new QuarnApiClient(options);

        await client.NonceGetAsync();

        Assert.Equal(0, stray.Calls);
        Assert.NotSame(stray, options.HeaderProvider);
    }

    [Fact]
    public async Task Account_create_posts_without_body_and_reads_the_token()
    {
        using QuarnApiClient client = NewClient();

        ServiceResponse<CreateAccountResponse> response = await client.AccountCreateAsync();

        Assert.Equal(string.Empty, _service.Last.Body);
        Assert.Null(_service.Last.Header("Content-Type"));
        Assert.Equal(FakeQuarnData.AccountId, response.Object?.Id);
        Assert.Equal("token-for-1001", response.Object?.Token?.Value);
        Assert.Equal(DateTimeKind.Utc, response.Object?.Token?.Expiration.Kind);
    }

    [Fact]
    public async Task Request_bodies_use_the_wire_names()
    {
        using QuarnApiClient client = NewClient();

        await client.AccountRegisterAsync(new RegisterAccountRequest { Email = null, Password = "pw", DateOfBirth = new DateTime(2000, 2, 29, 0, 0, 0, DateTimeKind.Utc), AgreedToTerms = true });
        string register = _service.Last.Body;
        await client.SteamLinkAsync(new SteamLinkRequest { Identity = "id", AuthTicket = [0xFB, 0xFF] });
        string link = _service.Last.Body;
        await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = 2, ClientVersion = "v", DataHash = -5 });
        string connection = _service.Last.Body;
        await client.TokenCreateAsync(new CreateTokenRequest { Email = "a@b.c", Password = "pw", Platform = PlatformType.Mobile });
        string token = _service.Last.Body;

        Assert.Equal("{\"password\":\"pw\",\"dateOfBirth\":\"2000-02-29T00:00:00Z\",\"agreedToTerms\":true}", register);
        Assert.Equal("{\"override\":0,\"identity\":\"id\",\"authTicket\":\"+/8=\"}", link);
        Assert.Equal("{\"regionId\":1,\"characterSlotId\":2,\"clientVersion\":\"v\",\"dataHash\":-5}", connection);
        Assert.Equal("{\"email\":\"a@b.c\",\"password\":\"pw\",\"platform\":1}", token);
        Assert.StartsWith("application/json", _service.Last.Header("Content-Type"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Records_come_back_whole_from_the_service()
    {
        using QuarnApiClient client = NewClient();

        GetAccountResponse account = (await client.AccountGetAsync()).Object!;
        var slots = (await client.CharacterSlotGetAllAsync()).Object!;
        var regions = (await client.RegionGetAllAsync()).Object!;
        var graveyard = (await client.GraveyardGetAsync(1)).Object!;
        var leaderboard = (await client.LeaderboardGetAsync(LeaderboardSpan.All, 7, new DateTime(2024, 12, 31, 23, 59, 0, DateTimeKind.Local))).Object!;

        Assert.Equal("Player1", account.Username);
        Assert.Equal(RankType.Player, account.Rank);
        Assert.Equal([1, 2], account.UnlockedClasses!);
        // The fake writes nulls; they leave the members absent.
        Assert.Null(account.AnalyticsConsent);
        Assert.Null(account.Infraction);
        Assert.Null(account.Stats);
        Assert.Equal(2, slots.CharacterSlots!.Count);
        Assert.Null(slots.CharacterSlots[1].Character);
        Assert.Equal(FakeQuarnData.FirstCharacterId, slots.CharacterSlots[0].Character?.Id);
        Assert.Equal(-1, regions.Regions![0].LobbyMax);
        Assert.Null(graveyard.NextPageId);
        Assert.Equal("All-7-2024-12-31", leaderboard.Names![0]);
    }

    [Theory]
    [InlineData(LeaderboardSpan.Week, 3, 2024, 3, 1, "/v1/leaderboard/Week/3/2024-03-01")]
    [InlineData(LeaderboardSpan.All, 0, 999, 12, 31, "/v1/leaderboard/All/0/0999-12-31")]
    [InlineData(LeaderboardSpan.Month, 65535, 2025, 1, 9, "/v1/leaderboard/Month/65535/2025-01-09")]
    public void Leaderboard_path_names_the_span_and_drops_the_time(LeaderboardSpan span, ushort thread, int year, int month, int day, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal(expected, QuarnApiClient.LeaderboardPath(span, thread, new DateTime(year, month, day, 17, 45, 0, DateTimeKind.Utc)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(-7L, "/api/v1/character/-7")]
    [InlineData(long.MaxValue, "/api/v1/character/9223372036854775807")]
    public async Task Character_id_is_written_in_decimal(long id, string target)
    {
        using QuarnApiClient client = NewClient();
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negative numbers with U+2212; the path must not.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            await client.CharacterGetAsync(id);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }

        Assert.Equal(target, _service.Last.RawTarget);
    }

    [Theory]
    [InlineData("a/b", "/api/v1/data/fetch/a%2Fb")]
    [InlineData("../account", "/api/v1/data/fetch/..%2Faccount")]
    [InlineData("x?y#z", "/api/v1/data/fetch/x%3Fy%23z")]
    [InlineData("with space", "/api/v1/data/fetch/with%20space")]
    public async Task Data_key_travels_as_one_escaped_segment(string key, string target)
    {
        using QuarnApiClient client = NewClient();

        ServiceResponse<Stream> response = await client.DataFetchAsync(key);
        response.Object?.Dispose();

        Assert.Equal(target, _service.Last.RawTarget);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    public async Task Data_keys_that_name_another_path_are_refused_without_a_call(string key)
    {
        using QuarnApiClient client = NewClient();

        ServiceResponse<Stream> response = await client.DataFetchAsync(key);

        Assert.Equal(400, response.StatusCode);
        Assert.Null(response.Error);
        Assert.Null(response.Object);
        Assert.Empty(_service.Host.Requests);
    }

    [Fact]
    public async Task Data_fetch_hands_over_the_file_and_an_error_status_with_its_body()
    {
        using QuarnApiClient client = NewClient();

        ServiceResponse<Stream> found = await client.DataFetchAsync("definitions");
        ServiceResponse<Stream> missing = await client.DataFetchAsync("nothing");

        using (var copy = new MemoryStream())
        {
            await found.Object!.CopyToAsync(copy);
            found.Object.Dispose();
            Assert.Equal([1, 2, 3], copy.ToArray());
        }

        Assert.Equal(404, missing.StatusCode);
        using var reader = new StreamReader(missing.Object!);
        Assert.Contains("No such data", await reader.ReadToEndAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Not_found_with_error_body_gives_the_error_text()
    {
        _service.Answer("GET", "/v1/account", 404, "{\"error\":\"x\"}");
        using QuarnApiClient client = NewClient();

        ServiceResponse<GetAccountResponse> response = await client.AccountGetAsync();

        Assert.Equal(404, response.StatusCode);
        Assert.Equal("x", response.Error);
        Assert.Null(response.Object);
    }

    [Fact]
    public async Task Service_own_status_codes_come_back_as_they_are()
    {
        _service.Answer("POST", "/v1/connection", QuarnStatusCodes.ServerFull, "{\"error\":\"full\"}");
        _service.Answer("POST", "/v1/hello", QuarnStatusCodes.OutdatedData);
        using QuarnApiClient client = NewClient();

        ServiceResponse<CreateConnectionResponse> full = await client.ConnectionCreateAsync(new CreateConnectionRequest());
        ServiceResponse<HelloResponse> outdated = await client.HelloAsync(new HelloRequest());

        Assert.Equal((436, "full"), (full.StatusCode, full.Error));
        Assert.Equal(435, outdated.StatusCode);
        Assert.Null(outdated.Error);
    }

    [Fact]
    public async Task Html_error_page_gives_status_without_error_text()
    {
        _service.Answer("POST", "/v1/hello", 502, "<html><body>Bad gateway</body></html>", "text/html");
        using QuarnApiClient client = NewClient();

        ServiceResponse<HelloResponse> response = await client.HelloAsync(new HelloRequest());

        Assert.Equal(502, response.StatusCode);
        Assert.Null(response.Error);
    }

    [Fact]
    public async Task Unreadable_success_body_is_a_failure_the_caller_sees()
    {
        _service.Answer("GET", "/v1/region", 200, "<html>maintenance page</html>", "text/html");
        using QuarnApiClient client = NewClient();

        var response = await client.RegionGetAllAsync();

        Assert.False(response.Successful);
        Assert.NotNull(response.Error);
    }

    [Fact]
    public async Task Post_to_an_unreachable_port_gives_status_zero_with_the_transport_text()
    {
        int port = LoopbackTcp.FreePort();

        using var client = new QuarnApiClient(new ServiceClientOptions($"http://127.0.0.1:{port}/api"));

        ServiceResponse<HelloResponse> hello = await client.HelloAsync(new HelloRequest());
        ServiceResponse<GetAccountResponse> account = await client.AccountGetAsync();

        Assert.Equal(0, hello.StatusCode);
        Assert.Contains("HttpRequestException", hello.Error, StringComparison.Ordinal);
        Assert.Equal(0, account.StatusCode);
        Assert.Null(account.Error);
    }

    [Fact]
    public async Task A_call_times_out_with_status_zero()
    {
        _service.Answer("POST", "/v1/hello", async context => await Task.Delay(TimeSpan.FromSeconds(10), context.RequestAborted));
        using QuarnApiClient client = NewClient(o => o.RequestTimeout = TimeSpan.FromMilliseconds(250));

        ServiceResponse<HelloResponse> response = await client.HelloAsync(new HelloRequest());

        Assert.Equal(0, response.StatusCode);
        Assert.Contains("CanceledException", response.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Redirect_that_keeps_its_body_is_not_followed_to_another_host_and_others_carry_neither_token_nor_client_id()
    {
        await using FakeQuarnService other = await FakeQuarnService.StartAsync();
        _service.Answer("POST", "/v1/hello", context =>
        {
            context.Response.StatusCode = 307;
            context.Response.Headers.Location = other.BaseUrl + "/v1/hello";
            return Task.CompletedTask;
        });
        _service.Answer("GET", "/v1/account", context =>
        {
            context.Response.StatusCode = 302;
            context.Response.Headers.Location = "/api/v1/region";
            return Task.CompletedTask;
        });
        using QuarnApiClient client = NewClient();
        client.ClientId = "device";
        client.Token = "tok";

        ServiceResponse<HelloResponse> hello = await client.HelloAsync(new HelloRequest { ClientVersion = "9" });
        await client.AccountGetAsync();

        // The request body stays with the service it was meant for: the 307 answer itself comes back.
        Assert.Equal(307, hello.StatusCode);
        Assert.Null(hello.Object);
        Assert.Empty(other.Host.Requests);
        Assert.Equal("/api/v1/region", _service.Last.RawTarget);
        Assert.Equal("tok", _service.Last.Header("Token"));
    }

    [Fact]
    public async Task Redirect_to_another_host_name_on_the_same_port_drops_the_headers_too()
    {
        string elsewhere = new UriBuilder(_service.BaseUrl) { Host = "localhost" }.Uri.AbsoluteUri.TrimEnd('/') + "/v1/nonce";
        _service.Answer("GET", "/v1/account", context =>
        {
            context.Response.StatusCode = 301;
            context.Response.Headers.Location = elsewhere;
            return Task.CompletedTask;
        });
        using QuarnApiClient client = NewClient();
        client.ClientId = "device";
        client.Token = "tok";

        await client.AccountGetAsync();

        SeenWebRequest landed = _service.Last;
        Assert.Equal("/api/v1/nonce", landed.RawTarget);
        Assert.StartsWith("localhost:", landed.Header("Host"), StringComparison.Ordinal);
        Assert.Null(landed.Header("Token"));
        Assert.Null(landed.Header("ClientId"));
    }

    private QuarnApiClient NewClient(Action<ServiceClientOptions>? configure = null)
    {
        var options = new ServiceClientOptions(_service.BaseUrl);
        configure?.Invoke(options);
        return new QuarnApiClient(options);
    }

    private static async Task<ServiceResponse> Call(QuarnApiClient client, string operation, ServiceRequestOptions options) => operation switch
    {
        nameof(QuarnApiClient.AccountChangePasswordAsync) => await client.AccountChangePasswordAsync(options),
        nameof(QuarnApiClient.AccountCreateAsync) => await client.AccountCreateAsync(options),
        nameof(QuarnApiClient.AccountForgotPasswordAsync) => await client.AccountForgotPasswordAsync(new ForgotPasswordAccountRequest { Email = "secret@example.test" }, options),
        nameof(QuarnApiClient.AccountGetAsync) => await client.AccountGetAsync(options),
        nameof(QuarnApiClient.AccountRegisterAsync) => await client.AccountRegisterAsync(new RegisterAccountRequest { Email = "a@b.c", Password = "secret-pw" }, options),
        nameof(QuarnApiClient.AccountResendVerificationAsync) => await client.AccountResendVerificationAsync(options),
        nameof(QuarnApiClient.AppleSignInAsync) => await client.AppleSignInAsync(new AppleSignInRequest { IdentityToken = "secret-id", AuthorizationCode = "secret-code" }, options),
        nameof(QuarnApiClient.AnalyticsConsentAsync) => await client.AnalyticsConsentAsync(new ConsentAnalyticsRequest { Consent = true }, options),
        nameof(QuarnApiClient.CharacterCreateAsync) => await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = 1, CharacterType = 2 }, options),
        nameof(QuarnApiClient.CharacterGetAsync) => await client.CharacterGetAsync(42, options),
        nameof(QuarnApiClient.CharacterLineageAsync) => await client.CharacterLineageAsync(new LineageCharacterRequest { CharacterId = 42 }, options),
        nameof(QuarnApiClient.CharacterSlotCreateAsync) => await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Medallions }, options),
        nameof(QuarnApiClient.CharacterSlotGetAllAsync) => await client.CharacterSlotGetAllAsync(options),
        nameof(QuarnApiClient.ConnectionCreateAsync) => await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1 }, options),
        nameof(QuarnApiClient.DataFetchAsync) => await client.DataFetchAsync("definitions", options),
        nameof(QuarnApiClient.DataSyncAsync) => await client.DataSyncAsync(new SyncDataRequest { Datas = [new GetDataResponse { Key = "definitions", Version = "1" }] }, options),
        nameof(QuarnApiClient.GoogleSignInAsync) => await client.GoogleSignInAsync(new GoogleSignInRequest { Code = "secret-code" }, options),
        nameof(QuarnApiClient.GraveyardGetAsync) => await client.GraveyardGetAsync(0, options),
        nameof(QuarnApiClient.HelloAsync) => await client.HelloAsync(new HelloRequest { ClientVersion = "1.0" }, options),
        nameof(QuarnApiClient.LeaderboardGetAsync) => await client.LeaderboardGetAsync(LeaderboardSpan.Week, 3, new DateTime(2024, 3, 1, 8, 0, 0, DateTimeKind.Utc), options),
        nameof(QuarnApiClient.NonceGetAsync) => await client.NonceGetAsync(options),
        nameof(QuarnApiClient.PurchaseClassAsync) => await client.PurchaseClassAsync(new ClassPurchaseRequest { ClassType = 3 }, options),
        nameof(QuarnApiClient.PurchaseBundleAsync) => await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 1 }, options),
        nameof(QuarnApiClient.RegionGetAllAsync) => await client.RegionGetAllAsync(options),
        nameof(QuarnApiClient.RegionGetAllStatusAsync) => await client.RegionGetAllStatusAsync(options),
        nameof(QuarnApiClient.SteamLinkAsync) => await client.SteamLinkAsync(new SteamLinkRequest { Identity = "secret-identity", AuthTicket = Encoding.UTF8.GetBytes("secret") }, options),
        nameof(QuarnApiClient.SteamSignInAsync) => await client.SteamSignInAsync(new SteamSignInRequest { Identity = "secret-identity", AuthTicket = [1] }, options),
        nameof(QuarnApiClient.TokenCreateAsync) => await client.TokenCreateAsync(new CreateTokenRequest { Email = "a@b.c", Password = "secret-pw" }, options),
        nameof(QuarnApiClient.UsernameCheckAsync) => await client.UsernameCheckAsync(new CheckUsernameRequest { Username = "abc" }, options),
        nameof(QuarnApiClient.UsernameCreateAsync) => await client.UsernameCreateAsync(new CreateUsernameRequest { Username = "abc" }, options),
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
    };

    private sealed class CountingProvider : IHeaderProvider
    {
        public int Calls { get; private set; }

        public void AddHeaders(ServiceHttpRequest request) => Calls++;
    }
}
