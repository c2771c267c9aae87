/*
 * Starts a real LocalService on loopback for the web tests, with a fake game server behind it that
 * records requests and gives the answer a test picks. A test calls StartAsync, optionally changing
 * the options, then uses the helpers to get a guest or a player with a character and a client that
 * carries the token. RawAsync goes around the client for requests it would not send as written.
 * Disposing the fixture stops the service.
 */
using System.Net.Sockets;
using System.Text;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Web;

/// <summary>A game server stand-in whose answer a test sets.</summary>
internal sealed class FakeGameServer : IGameServerBroker
{
    /// <summary>
    /// Read on each call to Grant, so a test can change the answer while the service is running.
    /// </summary>
    public GrantOutcome Outcome { get; set; } = GrantOutcome.Granted;

    public List<(long Account, long Character)> Grants { get; } = [];

    /// <summary>
    /// Records the request before it answers, whatever the outcome, so Grants counts how often the
    /// server was asked and not how often it agreed. Character 7 gets the key "key-7".
    /// </summary>
    public GameConnectionGrant Grant(long accountId, long characterId)
    {
        Grants.Add((accountId, characterId));
        return new GameConnectionGrant(Outcome, "127.0.0.1", 2050, "key-" + characterId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>A service on 127.0.0.1 over the fixture data, with nothing kept when it stops, and helpers to talk to it.</summary>
internal sealed class ServiceFixture : IAsyncDisposable
{
    private ServiceFixture(LocalService service, FakeGameServer game, string dataFolder)
    {
        Service = service;
        Game = game;
        DataFolder = dataFolder;
    }

    public LocalService Service { get; }

    public FakeGameServer Game { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Lies beside the test assembly, so the data has to be copied to the output folder by the
    /// build.
    /// </summary>
    public static string FixtureData => Path.Combine(AppContext.BaseDirectory, "Web", "Fixtures", "data");

    public static async Task<ServiceFixture> StartAsync(Action<LocalServiceOptions>? configure = null)
    {
        var game = new FakeGameServer();
        // The iteration count is the lowest the hasher names, which keeps password work short in
        // tests.
        var options = new LocalServiceOptions
        {
            DataFolder = FixtureData,
            GameServer = game,
            PasswordIterations = Quarn.DevService.Web.Security.PasswordHasher.MinimumIterations,
        };
        // Runs after the defaults are set, so a test can replace any of them, the data folder
        // included.
        configure?.Invoke(options);
        LocalService service = await LocalService.StartAsync(options);
        return new ServiceFixture(service, game, options.DataFolder!);
    }

    /// <summary>
    /// The caller disposes the client. Without a token it makes its calls unsigned.
    /// </summary>
    public QuarnApiClient Client(string? token = null)
    {
        var client = new QuarnApiClient(new ServiceClientOptions(Service.BaseUrl) { RequestTimeout = TimeSpan.FromSeconds(20) });
        client.Token = token;
        return client;
    }

    /// <summary>A new guest account's token.</summary>
    public async Task<(long Id, string Token)> GuestAsync()
    {
        using QuarnApiClient client = Client();
        ServiceResponse<CreateAccountResponse> created = await client.AccountCreateAsync();
        Assert.True(created.Successful, created.Error);
        return (created.Object!.Id, created.Object.Token!.Value!);
    }

    /// <summary>A guest with one slot and one living character in it.</summary>
    public async Task<(string Token, GetCharacterSlotResponse Slot, GetCharacterResponse Character)> PlayerWithCharacterAsync(ushort thread = 40962)
    {
        (_, string token) = await GuestAsync();
        using QuarnApiClient client = Client(token);
        ServiceResponse<GetCharacterSlotResponse> slot = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor });
        // A failed setup step stops here with the service's own error text, rather than later as a
        // puzzling result in the test.
        Assert.True(slot.Successful, slot.Error);
        ServiceResponse<GetCharacterResponse> character = await client.CharacterCreateAsync(new CreateCharacterRequest
        {
            CharacterSlotId = slot.Object!.Id,
            CharacterType = 768,
            BirthBlessing = thread,
        });
        Assert.True(character.Successful, character.Error);
        return (token, slot.Object, character.Object!);
    }

    /// <summary>Sends bytes exactly as given, so that no client library tidies the request line first.</summary>
    public async Task<(int Status, string Response)> RawAsync(string requestHead, byte[]? body = null)
    {
        using var tcp = await LoopbackTcp.ConnectAsync(Service.Port);
        NetworkStream stream = tcp.GetStream();
        // Latin-1 turns each character up to U+00FF into one byte, so a test can place any byte
        // value in the head.
        byte[] head = Encoding.Latin1.GetBytes(requestHead);
        await stream.WriteAsync(head);
        if (body is not null)
        {
            try
            {
                await stream.WriteAsync(body);
            }
            catch (IOException)
            {
                // A server that refuses the body may answer and close before taking all of it: its answer is read below.
            }
        }

        using var reader = new StreamReader(stream, Encoding.Latin1);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Reading ends only when the server closes the connection. A request that leaves it open
        // runs into the 20 second limit and is cancelled, so the head should ask for it to be
        // closed.
        string text = await reader.ReadToEndAsync(timeout.Token);
        // From "HTTP/1.1 404 Not Found" the second word, 404, is the status. A server that closes
        // without answering leaves no second word, and the next line throws.
        string[] statusLine = text.Split("\r\n", 2)[0].Split(' ');
        return (int.Parse(statusLine[1], System.Globalization.CultureInfo.InvariantCulture), text);
    }

    public async ValueTask DisposeAsync() => await Service.DisposeAsync();
}
