using Brindlecraft.Common.Http;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Enums;
using Quarn.Api.Model.Graveyard;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Region;
using Quarn.Api.Model.Token;
using Quarn.Model.Enums;

namespace Quarn.Api.Tests;

public sealed class RecordWireTests
{
    private static readonly JsonBodySerializer s_json = new();

    [Fact]
    public void Account_reads_every_member_and_keeps_absent_ones_absent()
    {
        GetAccountResponse account = Read<GetAccountResponse>("""
            {"id":5,"email":"a@b.c","unlockedClasses":[1,65535],"purchasedBundles":[3],"steamId":18446744073709551615,
             "honorClasses":2,"setupStep":3,"maxCharacterSlots":8,"membershipExpirationUtc":1700000000,"honor":-1,
             "medallions":9,"lastThreadEndId":77,"rank":100,
             "stats":{"wardrobe":[18446744073709551615,1],"secondsPlayed":60,"ignoreIds":[8],"ignoreNames":["x"]}}
            """);

        Assert.Equal(5, account.Id);
        Assert.Null(account.Username);
        Assert.Equal([1, 65535], account.UnlockedClasses!);
        Assert.Equal(ulong.MaxValue, account.SteamId);
        Assert.Equal(AccountSetupStep.ChooseUsername, account.SetupStep);
        Assert.Equal(RankType.Admin, account.Rank);
        Assert.Equal(77, account.LastThreadEndId);
        Assert.Null(account.AnalyticsConsent);
        Assert.Null(account.Infraction);
        Assert.Equal(ulong.MaxValue, account.Stats!.Wardrobe![0]);
        Assert.Equal("x", account.Stats.IgnoreNames![0]);
    }

    [Theory]
    [InlineData("{\"analyticsConsent\":false}", false)]
    [InlineData("{\"analyticsConsent\":true}", true)]
    [InlineData("{\"analyticsConsent\":null}", null)]
    [InlineData("{}", null)]
    public void Analytics_consent_is_absent_until_asked(string body, bool? consent) =>
        Assert.Equal(consent, Read<GetAccountResponse>(body).AnalyticsConsent);

    [Theory]
    [InlineData("{\"rank\":100}", RankType.Admin)]
    [InlineData("{\"rank\":9}", RankType.PlayerModerator)]
    [InlineData("{\"rank\":55}", (RankType)55)]
    public void Rank_numbers_read_as_they_are(string body, RankType rank) =>
        Assert.Equal(rank, Read<GetAccountResponse>(body).Rank);

    [Theory]
    [InlineData("{\"failReason\":2,\"redirectUrl\":\"http://test.example/api\"}", HelloFailReason.TestingVersion)]
    [InlineData("{\"failReason\":0,\"maintenance\":{\"startEpoch\":1,\"durationMin\":30}}", HelloFailReason.Maintenance)]
    [InlineData("{\"hash\":1}", null)]
    public void Hello_fail_reason_is_absent_when_the_client_may_go_on(string body, HelloFailReason? reason)
    {
        HelloResponse hello = Read<HelloResponse>(body);
        Assert.Equal(reason, hello.FailReason);
    }

    [Fact]
    public void Hello_without_hash_has_none()
    {
        HelloResponse hello = Read<HelloResponse>("{\"allowGuests\":true}");
        Assert.Null(hello.Hash);
        Assert.True(hello.AllowGuests);
    }

    [Fact]
    public void Character_reads_its_lists_optional_members_and_dates()
    {
        GetCharacterResponse character = Read<GetCharacterResponse>("""
            {"id":1,"type":7,"health":65535,"experience":18446744073709551615,"level":255,"equipTypes":[1,2],
             "equipCounts":[-1,5],"blessingCounts":[255],"deathType":2,"deathTime":"2024-03-01T10:00:00Z",
             "deathHonor":12,"killedByType":300,"previousCharacterId":null,"createdAt":"2024-01-01T00:00:00+02:00",
             "lastPlayedAt":"2024-01-02T03:04:05.1234567"}
            """);

        Assert.Equal(ulong.MaxValue, character.Experience);
        Assert.Equal(255, character.Level);
        Assert.Equal([-1L, 5L], character.EquipCounts!);
        Assert.Equal(DeathType.ThreadEnd, character.DeathType);
        Assert.Equal(DateTimeKind.Utc, character.DeathTime!.Value.Kind);
        Assert.Equal((ushort)300, character.KilledByType);
        Assert.Null(character.PreviousCharacterId);
        Assert.Null(character.DeathNote);
        Assert.Equal(DateTimeKind.Unspecified, character.LastPlayedAt.Kind);
        Assert.Equal(1234567, character.LastPlayedAt.Ticks % 10_000_000);
    }

    [Fact]
    public void Optional_members_are_left_out_when_written()
    {
        Assert.Equal(
            "{\"id\":3,\"ordinal\":1,\"createdAt\":\"2024-01-01T00:00:00Z\"}",
            s_json.Serialize(new GetCharacterSlotResponse { Id = 3, Ordinal = 1, CreatedAt = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc) }));
        Assert.Equal("{\"expiration\":\"0001-01-01T00:00:00\"}", s_json.Serialize(new CreateTokenResponse()));
    }

    [Fact]
    public void Empty_slot_last_page_and_region_lobby()
    {
        Assert.Null(Read<GetCharacterSlotResponse>("{\"id\":1}").Character);
        Assert.Null(Read<GetGraveyardResponse>("{\"characters\":[]}").NextPageId);
        Assert.Equal(-1, Read<GetRegionResponse>("{\"lobbyMax\":-1,\"pingIp\":\"10.0.0.1\"}").LobbyMax);
    }

    [Fact]
    public void Sync_request_and_response_keep_positions()
    {
        var request = new SyncDataRequest { Datas = [new GetDataResponse { Key = "a", Version = "1" }, new GetDataResponse { Key = "b" }] };
        Assert.Equal("{\"datas\":[{\"key\":\"a\",\"version\":\"1\"},{\"key\":\"b\"}]}", s_json.Serialize(request));

        SyncDataResponse response = Read<SyncDataResponse>("{\"removed\":[1,-1,9],\"updated\":[{\"key\":\"c\",\"version\":\"2\"}]}");
        Assert.Equal([1, -1, 9], response.Removed!);
        Assert.Equal("c", response.Updated![0].Key);
    }

    [Fact]
    public void Bundle_offers_round_trip()
    {
        var offer = new GetBundleResponse { Id = 2, Cost = 500, CharacterSlots = 1, BankRows = 2, Classes = [4], Wardrobe = [9, 10] };
        string text = s_json.Serialize(offer)!;
        Assert.Equal("{\"id\":2,\"cost\":500,\"characterSlots\":1,\"bankRows\":2,\"classes\":[4],\"wardrobe\":[9,10]}", text);
        GetBundleResponse back = Read<GetBundleResponse>(text);
        Assert.Equal([9, 10], back.Wardrobe!);
    }

    private static T Read<T>(string body) => s_json.Deserialize<T>(body)!;
}
