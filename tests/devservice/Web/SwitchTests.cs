/*
 * Changes the running service's switches and the fake game server's answer, then checks what a
 * client is told. The hello test steps through maintenance, minimum version and testing redirect
 * on one service; the connection tests make a player and ask to join. The last test covers the
 * platform sign-ins. Where a refusal should come early, the fake's list of grants must stay empty.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.SignIn.Google;
using Quarn.Api.Model.SignIn.Steam;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;

namespace Quarn.DevService.Tests.Web;

/// <summary>The failures the service can be switched to, and the answers the client's screens are built on.</summary>
public sealed class SwitchTests : IAsyncLifetime
{
    /// <summary>
    /// Each test gets its own service, so switches set in one do not carry over to another.
    /// </summary>
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task Hello_reports_maintenance_old_versions_and_testing_redirects()
    {
        using QuarnApiClient client = _fixture.Client();
        // The switches are read while the service runs: each change below shows in the next hello
        // without a restart.
        ServiceSwitches switches = _fixture.Service.Switches;
        var start = new DateTimeOffset(2026, 12, 30, 9, 0, 0, TimeSpan.Zero);

        switches.Maintenance = new MaintenanceWindow(start, 45);
        HelloResponse maintenance = await Hello(client, "1.0.0");
        // A hello reports a single reason, so each condition is lifted before the next one is
        // tried.
        switches.Maintenance = null;
        switches.MinClientVersion = "1.2";
        // Against a minimum of "1.2", 1.1.9 is too old and 1.2.0 is accepted although the minimum
        // has no third part. A version that cannot be read, such as "dev", is treated as
        // unsupported.
        HelloResponse old = await Hello(client, "1.1.9");
        HelloResponse unreadable = await Hello(client, "dev");
        HelloResponse current = await Hello(client, "1.2.0");
        switches.MinClientVersion = null;
        switches.TestingRedirectUrl = "http://127.0.0.1:9/";
        switches.TestingClientVersion = "2.0.0-test";
        // With the testing version set, 2.0.0-test is sent to the other address while 1.2.0 passes
        // as usual.
        HelloResponse testing = await Hello(client, "2.0.0-test");
        HelloResponse released = await Hello(client, "1.2.0");

        Assert.Equal(HelloFailReason.Maintenance, maintenance.FailReason);
        Assert.Equal(start.ToUnixTimeSeconds(), maintenance.Maintenance!.StartEpoch);
        Assert.Equal(45, maintenance.Maintenance.DurationMin);
        Assert.Equal(HelloFailReason.VersionNotSupported, old.FailReason);
        Assert.Equal("1.2", old.MinClientVersion);
        Assert.Equal(HelloFailReason.VersionNotSupported, unreadable.FailReason);
        Assert.Null(current.FailReason);
        Assert.Equal(HelloFailReason.TestingVersion, testing.FailReason);
        Assert.Equal("http://127.0.0.1:9/", testing.RedirectUrl);
        Assert.Null(released.FailReason);
        // This is the hash that a client must send back when it asks for a connection.
        Assert.Equal(_fixture.Service.DataHash, released.Hash);
    }

    /// <summary>
    /// Each row holds a name for messages, the game server's answer, the ServerFull switch and the
    /// expected status. In the second row the game server would grant the request, so the refusal
    /// can only come from the switch.
    /// </summary>
    public static TheoryData<string, GrantOutcome, bool, int> Connections => new()
    {
        { "granted", GrantOutcome.Granted, false, 200 },
        { "server full by switch", GrantOutcome.Granted, true, QuarnStatusCodes.ServerFull },
        { "server full by the game server", GrantOutcome.ServerFull, false, QuarnStatusCodes.ServerFull },
        { "already connected", GrantOutcome.AlreadyConnected, false, 409 },
        { "no game server", GrantOutcome.Unavailable, false, 503 },
    };

    [Theory]
    [MemberData(nameof(Connections))]
    public async Task Connection_answers_follow_the_game_server_and_the_switches(string name, GrantOutcome outcome, bool full, int status)
    {
        (string token, GetCharacterSlotResponse slot, _) = await _fixture.PlayerWithCharacterAsync();
        _fixture.Game.Outcome = outcome;
        _fixture.Service.Switches.ServerFull = full;
        using QuarnApiClient client = _fixture.Client(token);

        ServiceResponse<CreateConnectionResponse> answer = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash });

        // Compared by hand so that a failure names the row as well as the status it got.
        Assert.True(answer.StatusCode == status, name + ": " + answer.StatusCode);
        // The key and the error exclude each other: a key comes only with 200, and an error text
        // with every other status.
        Assert.Equal(status == 200, answer.Object?.Key is not null);
        Assert.Equal(status != 200, !string.IsNullOrEmpty(answer.Error));
    }

    [Fact]
    public async Task Outdated_data_and_unknown_regions_are_refused_before_the_game_server_is_asked()
    {
        (string token, GetCharacterSlotResponse slot, _) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = _fixture.Client(token);

        // One more than the current hash is enough to count as outdated; the region and slot are
        // valid, so nothing else can cause the refusal.
        ServiceResponse<CreateConnectionResponse> outdated = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash + 1 });
        // Here the hash is right and only the region is wrong, as 99 is not among those listed.
        ServiceResponse<CreateConnectionResponse> nowhere = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 99, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash });

        Assert.Equal(QuarnStatusCodes.OutdatedData, outdated.StatusCode);
        Assert.Equal(404, nowhere.StatusCode);
        Assert.Empty(_fixture.Game.Grants);
    }

    [Fact]
    public async Task Platform_sign_ins_say_they_are_not_available_here()
    {
        using QuarnApiClient client = _fixture.Client();

        ServiceResponse<GoogleSignInResponse> google = await client.GoogleSignInAsync(new GoogleSignInRequest { Code = "x" });
        ServiceResponse<SteamSignInResponse> steam = await client.SteamSignInAsync(new SteamSignInRequest { Identity = "x", AuthTicket = [1, 2] });
        // Linking needs a signed-in account, so without a token the answer is 401 and not the 501
        // of the sign-ins.
        ServiceResponse<SteamLinkResponse> unsignedLink = await client.SteamLinkAsync(new SteamLinkRequest());

        Assert.Equal(501, google.StatusCode);
        Assert.Contains("not available here", google.Error, StringComparison.Ordinal);
        Assert.Equal(501, steam.StatusCode);
        Assert.Equal(401, unsignedLink.StatusCode);
        // A nonce is still handed out, even though the platform sign-ins are refused.
        Assert.False(string.IsNullOrEmpty((await client.NonceGetAsync()).Object?.Nonce));
    }

    /// <summary>
    /// A refusal travels inside a successful response, as its FailReason. So this can insist on
    /// success for each version and leave the reason to the caller.
    /// </summary>
    private static async Task<HelloResponse> Hello(QuarnApiClient client, string version)
    {
        ServiceResponse<HelloResponse> hello = await client.HelloAsync(new HelloRequest { ClientVersion = version });
        Assert.True(hello.Successful, hello.Error);
        return hello.Object!;
    }
}
