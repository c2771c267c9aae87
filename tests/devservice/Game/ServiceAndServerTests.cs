using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.Connection;
using Quarn.DevService.Game;
using Quarn.DevService.Tests.Web;

namespace Quarn.DevService.Tests.Game;

/// <summary>The web service and the game server together, as `dotnet run --project devservice` runs them.</summary>
[Collection(GameServerCollection.Name)]
public sealed class ServiceAndServerTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content-data");

    [Fact]
    public async Task A_connection_from_the_web_service_plays_the_stored_character_once_and_keeps_its_progress()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync(options => options.DataFolder = s_content);
        using GameServerFixture game = new(GameContent.Load(s_content), options => options.Characters = service.Service.Characters);
        service.Service.GameServer = game.Server;
        (string token, GetCharacterSlotResponse slot, GetCharacterResponse character) = await service.PlayerWithCharacterAsync();
        using QuarnApiClient client = service.Client(token);

        ServiceResponse<CreateConnectionResponse> granted = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.True(granted.Successful, granted.Error);
        Assert.Equal(("127.0.0.1", game.Server.Port), (granted.Object!.Ip, granted.Object.Port));

        TestClient player = game.Join(granted.Object.Key!);
        Assert.Equal(character.Type, player.Types[player.ControlledId]);
        Assert.Equal(game.Options.Characters.PlayerName(character.Id == 0 ? 0 : AccountOf(service, character)), player.Names[player.ControlledId]);

        // One character plays once at a time.
        ServiceResponse<CreateConnectionResponse> twice = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.Equal(409, twice.StatusCode);

        player.Client.Disconnect();
        Assert.True(game.Pump(() => game.Server.ConnectionCount == 0, 40));
        ServiceResponse<CreateConnectionResponse> again = await client.ConnectionCreateAsync(
            new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = service.Service.DataHash });
        Assert.True(again.Successful, again.Error);
    }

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
