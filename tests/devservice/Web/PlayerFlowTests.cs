/*
 * Walks a player's path through the web client: guest, registration, user name, slots, characters,
 * connection, data download, death and graveyard. Most steps are HTTP calls made with a client for
 * one token, while progress and deaths are recorded directly on the service's character ledger and
 * then read back over HTTP. InitializeAsync gives each test a fresh service with its own accounts;
 * the slot purchase test starts a second one with its own prices to spend against.
 */
using System.IO.Compression;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Analytics;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Graveyard;
using Quarn.Api.Model.Hello;
using Quarn.Api.Model.Leaderboard;
using Quarn.Api.Model.Region;
using Quarn.Api.Model.Token;
using Quarn.Api.Model.Username;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>The road a player takes, through the real web-service client against the service on 127.0.0.1.</summary>
public sealed class PlayerFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task A_guest_registers_signs_in_and_walks_the_setup_steps()
    {
        (long id, string guestToken) = await _fixture.GuestAsync();
        using QuarnApiClient guest = _fixture.Client(guestToken);

        GetAccountResponse asGuest = (await guest.AccountGetAsync()).Object!;
        Assert.Equal(id, asGuest.Id);
        Assert.Equal(RankType.Guest, asGuest.Rank);
        Assert.Equal(AccountSetupStep.Register, asGuest.SetupStep);
        // Null means the question has not been answered yet, which differs from the false stored
        // further down.
        Assert.Null(asGuest.AnalyticsConsent);

        ServiceResponse registered = await guest.AccountRegisterAsync(new RegisterAccountRequest
        {
            Email = "ada@example.org",
            Password = "correct horse",
            DateOfBirth = new DateTime(1990, 5, 1, 0, 0, 0, DateTimeKind.Utc),
            AgreedToTerms = true,
        });
        Assert.True(registered.Successful, registered.Error);

        using QuarnApiClient anonymous = _fixture.Client();
        ServiceResponse<CreateTokenResponse> wrong = await anonymous.TokenCreateAsync(new CreateTokenRequest { Email = "ada@example.org", Password = "wrong horse!" });
        ServiceResponse<CreateTokenResponse> unknown = await anonymous.TokenCreateAsync(new CreateTokenRequest { Email = "nobody@example.org", Password = "correct horse" });
        ServiceResponse<CreateTokenResponse> right = await anonymous.TokenCreateAsync(new CreateTokenRequest { Email = "ADA@example.org", Password = "correct horse" });
        Assert.Equal(404, wrong.StatusCode);
        Assert.Equal(404, unknown.StatusCode);
        // A wrong password and an unknown address give the same status and the same text, so the
        // answer does not tell whether an address is registered.
        Assert.Equal(wrong.Error, unknown.Error);
        Assert.True(right.Successful, right.Error);
        Assert.True(right.Object!.Expiration > DateTime.UtcNow.AddDays(1));

        using QuarnApiClient player = _fixture.Client(right.Object.Value);
        // Registration moves the setup step from Register to ChooseUsername; the name moves it to
        // AnalyticsConsent, and the answer to None.
        Assert.Equal(AccountSetupStep.ChooseUsername, (await player.AccountGetAsync()).Object!.SetupStep);
        // A malformed name gives 400, a taken one 409. Checking a free name does not take it, as
        // the create call after it still succeeds.
        Assert.Equal(400, (await player.UsernameCheckAsync(new CheckUsernameRequest { Username = "a!" })).StatusCode);
        Assert.True((await player.UsernameCheckAsync(new CheckUsernameRequest { Username = "Ada" })).Successful);
        Assert.True((await player.UsernameCreateAsync(new CreateUsernameRequest { Username = "Ada" })).Successful);
        // The guest's token still works after registration and stands for the same account as the
        // player's. The name is taken even in other letter case and even for the account that
        // holds it.
        Assert.Equal(409, (await guest.UsernameCheckAsync(new CheckUsernameRequest { Username = "ada" })).StatusCode);
        Assert.Equal(AccountSetupStep.AnalyticsConsent, (await player.AccountGetAsync()).Object!.SetupStep);
        Assert.True((await player.AnalyticsConsentAsync(new ConsentAnalyticsRequest { Consent = false })).Successful);

        GetAccountResponse done = (await player.AccountGetAsync()).Object!;
        Assert.Equal(AccountSetupStep.None, done.SetupStep);
        Assert.Equal(RankType.Player, done.Rank);
        Assert.Equal("Ada", done.Username);
        // Assert.False fails on null as well, so this shows the refusal was stored and not merely
        // left unanswered.
        Assert.False(done.AnalyticsConsent);

        (_, string other) = await _fixture.GuestAsync();
        using QuarnApiClient second = _fixture.Client(other);
        // Another account cannot register the same address in different letter case, in line with
        // the sign-in above that ignored case.
        ServiceResponse taken = await second.AccountRegisterAsync(new RegisterAccountRequest
        {
            Email = "Ada@Example.org",
            Password = "another one",
            DateOfBirth = new DateTime(1990, 5, 1, 0, 0, 0, DateTimeKind.Utc),
            AgreedToTerms = true,
        });
        Assert.Equal(409, taken.StatusCode);
    }

    [Fact]
    public async Task Slots_characters_regions_and_a_connection()
    {
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);
        Assert.Empty((await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);

        GetCharacterSlotResponse slot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Object!;
        ServiceResponse<GetCharacterResponse> made = await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 768, BirthBlessing = 40962 });
        Assert.True(made.Successful, made.Error);
        // The slot's character is alive, so a second one in the same slot is a conflict.
        Assert.Equal(409, (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 768, BirthBlessing = 40962 })).StatusCode);

        IReadOnlyList<GetCharacterSlotResponse> slots = (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!;
        GetCharacterSlotResponse listed = Assert.Single(slots);
        Assert.Equal(made.Object!.Id, listed.Character!.Id);
        Assert.Equal(768, listed.Character.Type);
        Assert.Equal(DeathType.None, listed.Character.DeathType);
        // The birth blessing comes back as the first and only entry of the character's blessings.
        Assert.Equal([40962], listed.Character.BlessingTypes!);
        Assert.Equal(made.Object.Id, (await client.CharacterGetAsync(made.Object.Id)).Object!.Id);

        IReadOnlyList<GetRegionResponse> regions = (await client.RegionGetAllAsync()).Object!.Regions!;
        Assert.True(regions.Count >= 2);
        // The game server's region is pinged at this machine; the far one is refused (RegionTests).
        Assert.Equal("127.0.0.1", regions[0].PingIp);
        Assert.Equal(regions.Count, (await client.RegionGetAllStatusAsync()).Object!.Statuses!.Count);

        // The request names the slot, not the character; the service has to find the living
        // character in it.
        ServiceResponse<CreateConnectionResponse> connection = await client.ConnectionCreateAsync(new CreateConnectionRequest
        {
            RegionId = regions[0].Id,
            CharacterSlotId = slot.Id,
            ClientVersion = "0.1.0",
            DataHash = _fixture.Service.DataHash,
        });
        Assert.True(connection.Successful, connection.Error);
        Assert.Equal("127.0.0.1", connection.Object!.Ip);
        Assert.Equal(2050, connection.Object.Port);
        Assert.Equal("key-" + made.Object.Id, connection.Object.Key);
        // Exactly one grant was recorded on the game side, for the character in the slot, and the
        // key returned to the client carries the same id.
        Assert.Equal(made.Object.Id, Assert.Single(_fixture.Game.Grants).Character);
    }

    [Fact]
    public async Task Hello_sync_fetch_and_unzip_give_the_data_set_and_its_hash()
    {
        using QuarnApiClient client = _fixture.Client();
        HelloResponse hello = (await client.HelloAsync(new HelloRequest { ClientVersion = "0.1.0" })).Object!;
        Assert.Null(hello.FailReason);
        Assert.True(hello.AllowGuests);

        // The client reports what it has: one file the service does not know and one with an
        // outdated version.
        SyncDataResponse first = (await client.DataSyncAsync(new SyncDataRequest
        {
            Datas = [new GetDataResponse { Key = "gone.json", Version = "1" }, new GetDataResponse { Key = "readme.txt", Version = "stale" }],
        })).Object!;
        // Removed holds positions in the list the client sent, so 0 stands for "gone.json".
        // Updated holds the outdated file together with those the client did not mention.
        Assert.Equal([0], first.Removed!);
        Assert.Equal(["chat-block.txt", "items.bundle.zip", "readme.txt"], first.Updated!.Select(u => u.Key));

        long manifestHash = 0;
        string unpacked = Directory.CreateTempSubdirectory("quarn-fetch-").FullName;
        try
        {
            foreach (GetDataResponse entry in first.Updated!)
            {
                // ClientVersionValue cuts the version into two halves of 16 hex digits, so any
                // other length would break it.
                Assert.Equal(32, entry.Version!.Length);
                // The two halves are read as unsigned numbers and added, wrapping on overflow: a
                // first half of 1 and a second half of F give 16. Adding up over all files makes
                // the order of the entries irrelevant.
                manifestHash = unchecked(manifestHash + ClientVersionValue(entry.Version));
                ServiceResponse<Stream> fetched = await client.DataFetchAsync(entry.Key!);
                Assert.True(fetched.Successful);
                using (Stream body = fetched.Object!)
                using (var zip = new ZipArchive(body, ZipArchiveMode.Read))
                {
                    // Each file arrives packed as the one entry of a zip, even one that is itself
                    // a zip, so "items.bundle.zip" is still an archive after unpacking.
                    Assert.Equal(entry.Key, Assert.Single(zip.Entries).FullName);
                    zip.ExtractToDirectory(unpacked);
                }
            }

            // The sum covers the whole data set only because the first sync listed every file; a
            // sync that left out an up-to-date file would give a different total.
            Assert.Equal(hello.Hash, manifestHash);
            Assert.Equal(File.ReadAllBytes(Path.Combine(_fixture.DataFolder, "readme.txt")), File.ReadAllBytes(Path.Combine(unpacked, "readme.txt")));
            using ZipArchive bundle = ZipFile.OpenRead(Path.Combine(unpacked, "items.bundle.zip"));
            // Sorted before the comparison, since the order of entries inside the archive does not
            // matter. The archive is closed on leaving the try block, before the folder is
            // deleted.
            Assert.Equal(["sub/notes.txt", "sword.png"], bundle.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(unpacked, recursive: true);
        }

        // Sending the service's own list back as the client's state must leave nothing to remove
        // or update.
        SyncDataResponse second = (await client.DataSyncAsync(new SyncDataRequest { Datas = [.. first.Updated!] })).Object!;
        Assert.Empty(second.Removed!);
        Assert.Empty(second.Updated!);
    }

    [Fact]
    public async Task A_death_reaches_the_graveyard_the_leaderboard_and_the_next_characters_lineage()
    {
        (string token, GetCharacterSlotResponse slot, GetCharacterResponse character) = await _fixture.PlayerWithCharacterAsync(thread: 40963);
        using QuarnApiClient client = _fixture.Client(token);
        // An account without dead characters gets 404, not an empty page.
        Assert.Equal(404, (await client.GraveyardGetAsync(0)).StatusCode);
        ICharacterLedger ledger = _fixture.Service.Characters;

        Assert.True(ledger.RecordProgress(character.Id, new CharacterProgress(7, 1234, 80, 15, [1, 2], [1, 1], 600)));
        Assert.True(ledger.RecordDeath(character.Id, new CharacterDeath(DeathType.Continuable, 40, 4000, "Skeleton", "too brave")));
        // A character dies once: the second record is refused, and the note from the first one is
        // still there below.
        Assert.False(ledger.RecordDeath(character.Id, new CharacterDeath(DeathType.Continuable, 40, 4000, "Skeleton", null)));

        GetGraveyardResponse graveyard = (await client.GraveyardGetAsync(0)).Object!;
        GetCharacterResponse dead = Assert.Single(graveyard.Characters!);
        Assert.Null(graveyard.NextPageId);
        Assert.Equal(character.Id, dead.Id);
        Assert.Equal(DeathType.Continuable, dead.DeathType);
        // The level comes from the progress recorded before the death; the death itself brings the
        // honor, the killer and the note.
        Assert.Equal(7, dead.Level);
        Assert.Equal(40UL, dead.DeathHonor);
        Assert.Equal("Skeleton", dead.KilledBy);
        Assert.Equal("too brave", dead.DeathNote);
        Assert.NotNull(dead.DeathTime);

        GetLeaderboardResponse board = (await client.LeaderboardGetAsync(LeaderboardSpan.Week, 40963, DateTime.UtcNow)).Object!;
        Assert.Equal(character.Id, Assert.Single(board.Characters!).Id);
        Assert.StartsWith("Guest", Assert.Single(board.Names!), StringComparison.Ordinal);
        // A board without entries is also a 404, here for another thread and then for a month in
        // which nobody died.
        Assert.Equal(404, (await client.LeaderboardGetAsync(LeaderboardSpan.All, 40962, DateTime.UtcNow)).StatusCode);
        Assert.Equal(404, (await client.LeaderboardGetAsync(LeaderboardSpan.Month, 40963, DateTime.UtcNow.AddMonths(-2))).StatusCode);

        // The slot still exists, but its character is dead and no new one has been made yet, so
        // the connection is refused.
        Assert.Equal(400, (await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash })).StatusCode);
        GetCharacterResponse next = (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 768, BirthBlessing = 40963 })).Object!;
        // After a Continuable death the new character in the slot points back to the dead one and
        // is numbered 2. The lineage lists the ancestors only, without the character asked about.
        Assert.Equal(character.Id, next.PreviousCharacterId);
        Assert.Equal(2, next.Ordinal);
        Assert.Equal(character.Id, Assert.Single((await client.CharacterLineageAsync(new LineageCharacterRequest { CharacterId = next.Id })).Object!.Characters!).Id);
        Assert.Equal(next.Id, Assert.Single((await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!).Character!.Id);
    }

    [Fact]
    public async Task The_graveyard_pages_by_ten_newest_first()
    {
        (string token, GetCharacterSlotResponse slot, GetCharacterResponse first) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = _fixture.Client(token);
        // Collects the ids in the order of death; the list is reversed later to match the
        // newest-first pages.
        var dead = new List<long>();
        GetCharacterResponse current = first;
        for (int i = 0; i < 12; i++)
        {
            Assert.True(_fixture.Service.Characters.RecordDeath(current.Id, new CharacterDeath(DeathType.ThreadEnd, 1, null, null, null)));
            dead.Add(current.Id);
            // Every death is followed by a new character in the same slot, so the loop ends with
            // twelve dead and a thirteenth alive in current.
            current = (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 768, BirthBlessing = 40962 })).Object!;
            // A ThreadEnd death starts no lineage, unlike the Continuable one in the test above.
            Assert.Null(current.PreviousCharacterId);
        }

        dead.Reverse();
        GetGraveyardResponse page1 = (await client.GraveyardGetAsync(0)).Object!;
        Assert.Equal(dead.Take(10), page1.Characters!.Select(c => c.Id));
        // The next page id is the first entry of the next page, not the last of this one. With
        // twelve dead, page one holds indexes 0 to 9 and points at index 10; page two holds 10 and
        // 11 and has no successor.
        Assert.Equal(dead[10], page1.NextPageId);
        GetGraveyardResponse page2 = (await client.GraveyardGetAsync(page1.NextPageId!.Value)).Object!;
        Assert.Equal(dead.Skip(10), page2.Characters!.Select(c => c.Id));
        Assert.Null(page2.NextPageId);

        // A page starts only at a dead character of the account's own.
        Assert.Equal(404, (await client.GraveyardGetAsync(current.Id)).StatusCode);
        (string other, _, _) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient stranger = _fixture.Client(other);
        // The id belongs to a character that is dead, but in another account, so it is answered
        // like an unknown one.
        Assert.Equal(404, (await stranger.GraveyardGetAsync(dead[3])).StatusCode);
    }

    [Fact]
    public async Task Slots_are_bought_with_honor_or_medallions_up_to_the_accounts_limit()
    {
        await using ServiceFixture small = await ServiceFixture.StartAsync(o =>
        {
            // Enough honor for one paid slot and enough medallions for one, with a limit of three:
            // the purchases below run out of honor first and then of places.
            o.StartingHonor = 600;
            o.StartingMedallions = 1000;
            o.MaxCharacterSlots = 3;
        });
        (_, string token) = await small.GuestAsync();
        using QuarnApiClient client = small.Client(token);
        var honor = new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor };
        var medallions = new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Medallions };

        Assert.True((await client.CharacterSlotCreateAsync(honor)).Successful);
        // The account is read between the purchases and checked at the end, so each balance
        // belongs to one step.
        GetAccountResponse afterFree = (await client.AccountGetAsync()).Object!;
        Assert.True((await client.CharacterSlotCreateAsync(honor)).Successful);
        GetAccountResponse afterHonor = (await client.AccountGetAsync()).Object!;
        ServiceResponse<GetCharacterSlotResponse> shortOfHonor = await client.CharacterSlotCreateAsync(honor);
        Assert.True((await client.CharacterSlotCreateAsync(medallions)).Successful);
        ServiceResponse<GetCharacterSlotResponse> full = await client.CharacterSlotCreateAsync(medallions);
        GetAccountResponse last = (await client.AccountGetAsync()).Object!;

        // The first slot costs nothing, as the 600 honor are untouched. The second costs 500 and
        // leaves 100, too little for a third, which gives 402.
        Assert.Equal(600, afterFree.Honor);
        Assert.Equal(1, afterFree.HonorCharacterSlots);
        Assert.Equal(100, afterHonor.Honor);
        Assert.Equal(2, afterHonor.HonorCharacterSlots);
        Assert.Equal(402, shortOfHonor.StatusCode);
        // The medallions are spent by then too, yet the answer is 409 and not 402, so the slot
        // limit is checked before the balance.
        Assert.Equal(409, full.StatusCode);
        Assert.Equal(0, last.Medallions);
        // A slot bought with medallions does not raise the count of honor slots, which stays at 2
        // with three slots owned.
        Assert.Equal(2, last.HonorCharacterSlots);
        // Slots are numbered from 1, as the slot menu shows them (its buy item is numbered one past the last).
        Assert.Equal([1, 2, 3], (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Select(s => s.Ordinal));
    }

    /// <summary>The client manifest's rule for a 32-character version, written out again here.</summary>
    private static long ClientVersionValue(string version) => unchecked((long)(
        ulong.Parse(version.AsSpan(0, 16), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture)
        + ulong.Parse(version.AsSpan(16), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture)));
}
