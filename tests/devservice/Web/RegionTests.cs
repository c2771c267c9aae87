/*
 * Checks the region list and what happens when a player tries to join each region. Every test
 * starts a fixture, makes a player with a character and calls the service as that player. The fake
 * game server records each request for a grant, which shows whether a refusal was decided before
 * it was asked.
 */
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Region;

namespace Quarn.DevService.Tests.Web;

/// <summary>The regions the local service lists: its game server's, which can be joined, and a far one that cannot.</summary>
public sealed class RegionTests : IAsyncLifetime
{
    /// <summary>
    /// Made anew for each test, so the list of grants starts out empty.
    /// </summary>
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task The_local_region_and_a_far_one_are_listed_in_separate_groups_each_with_a_status()
    {
        (string token, _, _) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = _fixture.Client(token);

        IReadOnlyList<GetRegionResponse> regions = (await client.RegionGetAllAsync()).Object!.Regions!;
        IReadOnlyList<GetStatusRegionResponse> statuses = (await client.RegionGetAllStatusAsync()).Object!.Statuses!;

        // The far region has no address to ping, while the local one answers on loopback.
        Assert.Equal([(1L, "127.0.0.1"), (2L, "")], regions.Select(static r => (r.Id, r.PingIp)));
        Assert.Equal(2, regions.Select(static r => r.Group).Distinct().Count());
        Assert.All(regions, static r => Assert.True(r.LobbyMax > 0));
        Assert.Equal([1L, 2], statuses.Select(static s => s.Id));
    }

    [Fact]
    public async Task Joining_the_far_region_is_refused_before_the_game_server_is_asked_and_the_local_one_is_granted()
    {
        (string token, GetCharacterSlotResponse slot, _) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = _fixture.Client(token);

        // The slot and the data hash are valid, so the region is the only ground for the refusal.
        ServiceResponse<CreateConnectionResponse> far = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 2, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash });
        Assert.Equal(503, far.StatusCode);
        Assert.False(string.IsNullOrEmpty(far.Error));
        Assert.Empty(_fixture.Game.Grants);

        ServiceResponse<CreateConnectionResponse> local = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash });
        Assert.Equal(200, local.StatusCode);
        // Exactly one entry: the local join reached the game server and the far one left nothing
        // behind.
        Assert.Single(_fixture.Game.Grants);
    }
}
