/*
 * Drives WebServiceChoice.ResolveAsync with and without an address. Without one it starts a
 * service and a game server in this process, keeping their state in the given folder; the tests
 * then talk to them over HTTP through QuarnApiClient, in the order hello, guest account, slot,
 * character, connection. With one it only hands the address back. StartingGameServer is also
 * tested alone, with a start task the test controls. Tests that start a service dispose it before
 * they delete its folder.
 */
using Brindlecraft.Common.Model;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Hello;
using Quarn.Client.Service;
using Quarn.DevService.Game;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Tests.Service;

public sealed class WebServiceChoiceTests
{
    [Fact]
    public async Task A_world_the_local_game_server_lacks_is_refused_with_the_worlds_it_has_and_stops_the_service()
    {
        string state = Directory.CreateTempSubdirectory("quarn-client-world-").FullName;
        try
        {
            // The null address selects the local service, and the last argument names the world.
            // The message has to list both worlds, so that whoever mistyped the name can see what
            // to choose from.
            var refused = await Assert.ThrowsAsync<ArgumentException>(() => WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Nowhere"));
            Assert.Contains("Hub", refused.Message, StringComparison.Ordinal);
            Assert.Contains("Wilds", refused.Message, StringComparison.Ordinal);

            // The refused start let go of its database, so a second start on the same folder opens it.
            await using WebServiceChoice choice = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "hub");
            // The world is asked for as "hub" although the refusal lists "Hub", so the lookup has
            // to accept a different case. A port above zero shows the game server is up.
            Assert.True(choice.GamePort > 0);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public async Task Without_an_address_the_client_starts_a_local_service_and_game_server_that_hand_out_a_connection()
    {
        string state = Directory.CreateTempSubdirectory("quarn-client-service-").FullName;
        var log = new RecordingLog();
        try
        {
            // The block ends the service before the checks below it, so the database file is
            // looked for after shutdown and the folder is deleted once the service has been
            // disposed.
            await using (WebServiceChoice choice = await WebServiceChoice.ResolveAsync(null, state, log))
            {
                Assert.True(choice.IsLocal);
                Assert.StartsWith("http://127.0.0.1:", choice.BaseUrl, StringComparison.Ordinal);
                using var client = new QuarnApiClient(new ServiceClientOptions(choice.BaseUrl));
                ServiceResponse<HelloResponse> hello = await client.HelloAsync(new HelloRequest { ClientVersion = "0.1.0" });
                ServiceResponse<CreateAccountResponse> guest = await client.AccountCreateAsync();
                Assert.True(hello.Successful, hello.Error);
                Assert.Null(hello.Object!.FailReason);
                Assert.True(guest.Successful, guest.Error);

                Assert.True(choice.GamePort > 0);
                // The account, slot, character and connection calls act for a signed-in guest, so
                // the token has to be set before the first of them.
                client.Token = guest.Object!.Token!.Value;
                GetAccountResponse account = (await client.AccountGetAsync()).Object!;
                GetCharacterSlotResponse slot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Object!;
                // The character goes into the slot just made and takes the first class the account
                // has unlocked, so the test doesn't depend on a fixed class being available to a
                // new guest.
                ServiceResponse<GetCharacterResponse> character = await client.CharacterCreateAsync(new CreateCharacterRequest
                {
                    CharacterSlotId = slot.Id,
                    CharacterType = account.UnlockedClasses![0],
                    BirthBlessing = 40962,
                });
                Assert.True(character.Successful, character.Error);
                // Hello's data hash is sent back here, so the request names the same game data the
                // service announced.
                ServiceResponse<CreateConnectionResponse> connection = await client.ConnectionCreateAsync(new CreateConnectionRequest
                {
                    RegionId = 1,
                    CharacterSlotId = slot.Id,
                    ClientVersion = "0.1.0",
                    DataHash = hello.Object.Hash!.Value,
                });
                Assert.True(connection.Successful, connection.Error);
                // The grant has to lead to the game server this very choice started, and the key
                // must not be empty.
                Assert.Equal(choice.GamePort, connection.Object!.Port);
                Assert.False(string.IsNullOrEmpty(connection.Object.Key));
            }

            Assert.True(File.Exists(Path.Combine(state, "service.db")));
            Assert.Contains(log.Lines, l => l.Contains("started in this process", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public async Task A_connection_asked_for_while_the_game_server_starts_waits_for_the_start_and_one_that_failed_is_unavailable()
    {
        // With asynchronous continuations, SetResult below returns without running the waiting
        // code inside the call.
        var start = new TaskCompletionSource<GameServer?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var broker = new StartingGameServer(start.Task);
        // Grant returns its answer directly and blocks while the start is pending, so it runs on a
        // pool thread; called here it would wait forever for a result that this method sets later.
        Task<GameConnectionGrant> asked = Task.Run(() => broker.Grant(1, 1));
        await Task.Delay(100);
        // Read before the start completes but asserted only after it, so a failing assertion can't
        // leave Grant blocked on its thread.
        bool answeredEarly = asked.IsCompleted;

        start.SetResult(null);

        Assert.False(answeredEarly);
        Assert.Equal(GrantOutcome.Unavailable, (await asked).Outcome);
        // A start that threw has to give the same outcome as one that ended with null, instead of
        // the exception reaching the caller.
        Assert.Equal(GrantOutcome.Unavailable, new StartingGameServer(Task.FromException<GameServer?>(new IOException("no port"))).Grant(1, 1).Outcome);
    }

    [Fact]
    public async Task With_the_server_full_switch_the_local_service_refuses_a_game_connection_as_full()
    {
        string state = Directory.CreateTempSubdirectory("quarn-client-service-").FullName;
        try
        {
            await using WebServiceChoice choice = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, null, serverFull: true);
            using var client = new QuarnApiClient(new ServiceClientOptions(choice.BaseUrl));
            ServiceResponse<HelloResponse> hello = await client.HelloAsync(new HelloRequest { ClientVersion = "0.1.0" });
            client.Token = (await client.AccountCreateAsync()).Object!.Token!.Value;
            GetAccountResponse account = (await client.AccountGetAsync()).Object!;
            GetCharacterSlotResponse slot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Object!;
            // The steps match those of the test that does get a connection, so a refusal below
            // comes from the switch and not from a missing character.
            Assert.True((await client.CharacterCreateAsync(new CreateCharacterRequest
            {
                CharacterSlotId = slot.Id,
                CharacterType = account.UnlockedClasses![0],
                BirthBlessing = 40962,
            })).Successful);

            ServiceResponse<CreateConnectionResponse> connection = await client.ConnectionCreateAsync(new CreateConnectionRequest
            {
                RegionId = 1,
                CharacterSlotId = slot.Id,
                ClientVersion = "0.1.0",
                DataHash = hello.Object!.Hash!.Value,
            });
            // Full is reported as status 436 without a connection object, so the client gets no
            // port or key.
            Assert.Equal(436, connection.StatusCode);
            Assert.Null(connection.Object);
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public async Task A_given_address_starts_nothing()
    {
        // The state folder is neither created nor deleted here, as a given address needs none.
        await using WebServiceChoice choice = await WebServiceChoice.ResolveAsync("http://127.0.0.1:9/", Path.Combine(Path.GetTempPath(), "unused"), NullLogger.Instance);

        Assert.False(choice.IsLocal);
        Assert.Equal("http://127.0.0.1:9/", choice.BaseUrl);
    }
}
