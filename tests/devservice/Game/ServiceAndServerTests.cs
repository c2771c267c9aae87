/*
 * Runs the web service and the game server in one process and follows a player through both: a
 * connection is requested over the API, its key opens a game session, and what play changes is
 * read back through the API. The two are joined in both directions, the game server working on the
 * service's character store and the service holding the game server it grants connections to. The
 * service therefore starts first, and the game server is assigned to it before a connection is
 * requested. The birth blessing test stays on the web side and needs no game server.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Connection;
using Quarn.DevService.Game;
using Quarn.DevService.Tests.Web;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Game;

/// <summary>The web service and the game server together, as `dotnet run --project devservice` runs them.</summary>
public sealed class ServiceAndServerTests
{
    /// <summary>
    /// Both the service and the game load this one folder, so the classes and items they speak of
    /// agree.
    /// </summary>
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content-data");

    [Fact]
    public async Task A_connection_from_the_web_service_plays_the_stored_character_once_and_keeps_its_progress()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(options => options.DataFolder = s_content);
        using GameServerFixture game = new(GameContent.Load(s_content), options => options.Characters = service.Service.Characters);
        // The store went to the game through its options; this closes the loop, so that a granted
        // key is one this very server accepts.
        service.Service.GameServer = game.Server;
        (string token, GetCharacterSlotResponse slot, GetCharacterResponse character) = await service.PlayerWithCharacterAsync();
        using QuarnApiClient client = service.Client(token);

        ServiceResponse<CreateConnectionResponse> granted = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.True(granted.Successful, granted.Error);
        Assert.Equal(("127.0.0.1", game.Server.Port), (granted.Object!.Ip, granted.Object.Port));

        TestClient player = game.Join(granted.Object.Key!);
        Assert.Equal(character.Type, player.Types[player.ControlledId]);
        // The response carries no account number, so the expected name is looked up in the store
        // through the account that AccountOf finds.
        Assert.Equal(game.Options.Characters.PlayerName(character.Id == 0 ? 0 : AccountOf(service, character)), player.Names[player.ControlledId]);

        // One character plays once at a time.
        ServiceResponse<CreateConnectionResponse> twice = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.Equal(409, twice.StatusCode);

        // The server learns of the disconnect only as it is pumped, so the count must fall to zero
        // before the character is asked for again; earlier, the request could still meet the 409.
        player.Client.Disconnect();
        Assert.True(game.Pump(() => game.Server.ConnectionCount == 0, 40));
        ServiceResponse<CreateConnectionResponse> again = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.True(again.Successful, again.Error);
    }

    [Fact]
    public async Task A_shops_price_comes_off_the_stored_accounts_honor_and_a_price_beyond_it_buys_nothing()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(options => options.DataFolder = s_content);
        // This copy is loaded for the game alone and changed before the fixture takes it, which
        // leaves the folder on disk as it was.
        GameContent content = GameContent.Load(s_content);
        WorldMap hub = content.Maps.Single(map => map.Name == "Hub");
        // Two stalls beside the village's first arrival: one within the new account's honor, one far beyond it.
        hub.Shops.Add(new MapShop(new Ixen.Game.Shared.Int2(25, 17), 9486, 3369, 300, CurrencyType.Honor));
        hub.Shops.Add(new MapShop(new Ixen.Game.Shared.Int2(23, 15), 9486, 3368, 1_000_000, CurrencyType.Honor));
        using GameServerFixture game = new(content, options =>
        {
            options.Characters = service.Service.Characters;
            // The player has to arrive on the map that was given the stalls, or no offer would
            // come into view.
            options.StartWorld = "Hub";
        });
        service.Service.GameServer = game.Server;
        (string token, GetCharacterSlotResponse slot, _) = await service.PlayerWithCharacterAsync();
        using QuarnApiClient client = service.Client(token);
        // Read before anything is bought, as the base for the balance check at the end.
        long honor = (await client.AccountGetAsync()).Object!.Honor;
        ServiceResponse<CreateConnectionResponse> granted = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.True(granted.Successful, granted.Error);

        TestClient player = game.Join(granted.Object!.Key!);
        Assert.True(game.Pump(() => player.Offers.Count >= 2), "the stalls never came into view");
        // Price is what tells the stalls apart, and Single also fails if another offer in view has
        // the same one.
        uint cheap = player.Offers.Single(o => o.Value.Price == 300).Key;
        uint dear = player.Offers.Single(o => o.Value.Price == 1_000_000).Key;
        // The refused purchase goes first, so the cheap one also shows that a refusal does not
        // stop the next. The wait below needs both outcomes: item 3369 in the first bag slot and
        // the error in the chat.
        player.Push(new Model.Data.ActivateData(dear));
        player.Push(new Model.Data.ActivateData(cheap));
        Assert.True(game.Pump(() => player.Bag is { } bag && bag[0].Type == 3369 && player.Chat.Contains("[Error] error.notenoughhonor")));
        Assert.Equal(300, player.Spent(CurrencyType.Honor));
        // Asked of the web service, not the game client, so it proves that the shared store itself
        // was charged 300 and nothing for the dear stall.
        Assert.Equal(honor - 300, (await client.AccountGetAsync()).Object!.Honor);
    }

    /// <summary>
    /// Each row is a blessing and the HTTP status expected for it: 40962 is accepted, the other
    /// three are refused with 400.
    /// </summary>
    public static TheoryData<ushort, int> BirthBlessings => new() { { 40962, 200 }, { 65535, 400 }, { 0, 400 }, { 40976, 400 } };

    [Theory]
    [MemberData(nameof(BirthBlessings))]
    public async Task Only_a_birth_blessing_of_the_content_makes_a_character(ushort blessing, int status)
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(options => options.DataFolder = s_content);
        (_, string token) = await service.GuestAsync();
        using QuarnApiClient client = service.Client(token);
        GetCharacterSlotResponse slot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Object!;
        // The class is one the account has unlocked, which leaves the blessing as the only reason
        // for a refusal.
        ushort type = (await client.AccountGetAsync()).Object!.UnlockedClasses![0];

        ServiceResponse<GetCharacterResponse> made = await client.CharacterCreateAsync(
            new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = type, BirthBlessing = blessing });
        Assert.Equal(status, made.StatusCode);
        // A refused blessing leaves the slot empty for a right one.
        Assert.Equal(status == 200, (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Any(s => s.Id == slot.Id && s.Character is not null));
    }

    /// <summary>
    /// Tries accounts 1 to 999 in turn and returns the first under which the store finds the
    /// character; it throws if none does.
    /// </summary>
    private static long AccountOf(ServiceFixture service, GetCharacterResponse character)
    {
        // The store names characters by account; the guest's account is the one that owns the character.
        for (long account = 1; account < 1000; account++)
        {
            if (service.Service.Characters.FindCharacter(account, character.Id) is not null)
            {
                return account;
            }
        }

        throw new InvalidOperationException("No account owns character " + character.Id);
    }
}
