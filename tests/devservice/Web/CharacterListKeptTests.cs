/*
 * Drives the kept character list at three depths: through the web API, through the stores on a
 * database file, and on a bare KeptReads with a fake read. A kept answer holds while the
 * database's write count stands still; KeptReads compares that count on Get and reads again once
 * it has moved. The API tests therefore compare list contents together with the Reads counter,
 * while the store tests check which calls move Generation. The helpers at the end build a player
 * and fetch the list as JSON.
 */
using System.Text.Json;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.DevService.Shared;
using Quarn.DevService.Web;
using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Web;

/// <summary>
/// The character list gives an account's last answer again without reading the store while nothing was written since,
/// and shows every write at once, whichever path made it; its token is still checked on every call.
/// </summary>
public sealed class CharacterListKeptTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees a database file
    /// left by another one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-kept-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its fixture or database has been disposed, so
    /// the state files are closed before the recursive delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A player with a living character in one slot and an empty second slot, and what it takes to change their list.</summary>
    private sealed record Player(ServiceFixture Fixture, long AccountId, string Token, GetCharacterResponse Character, long EmptySlotId)
    {
        public ServiceState State => Fixture.Service.State;
    }

    /// <summary>
    /// Pairs each name in s_writes with on-disk and in-memory state: six writes give twelve cases.
    /// The name is passed instead of the delegate, and the test looks it up again in s_writes.
    /// </summary>
    public static TheoryData<string, bool> Writes()
    {
        var data = new TheoryData<string, bool>();
        foreach (string write in s_writes.Keys)
        {
            data.Add(write, true);
            data.Add(write, false);
        }

        return data;
    }

    /// <summary>
    /// An entry must change something the list shows, or the test's NotEqual fails. Entries that go
    /// through the API dispose their own client and assert success, so a refused call is reported
    /// as such and not as a stale list.
    /// </summary>
    private static readonly Dictionary<string, Func<Player, Task>> s_writes = new()
    {
        ["a slot bought"] = async p =>
        {
            using QuarnApiClient client = p.Fixture.Client(p.Token);
            ServiceResponse<GetCharacterSlotResponse> bought = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Medallions });
            Assert.True(bought.Successful, bought.Error);
        },
        ["a character made in the empty slot"] = async p =>
        {
            using QuarnApiClient client = p.Fixture.Client(p.Token);
            ServiceResponse<GetCharacterResponse> made = await client.CharacterCreateAsync(new CreateCharacterRequest
            {
                CharacterSlotId = p.EmptySlotId,
                CharacterType = 768,
                BirthBlessing = 40962,
            });
            Assert.True(made.Successful, made.Error);
        },
        ["a bundle bought that adds slots"] = async p =>
        {
            using QuarnApiClient client = p.Fixture.Client(p.Token);
            ServiceResponse<BundlePurchaseResponse> bought = await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 1 });
            Assert.True(bought.Successful, bought.Error);
        },
        ["the game server saving a level gained"] = p =>
        {
            Assert.True(p.Fixture.Service.Characters.RecordProgress(p.Character.Id, new CharacterProgress(7, 1234, 80, 15, [1, 2], [1, 1], 600)));
            return Task.CompletedTask;
        },
        ["the game server saving a death"] = p =>
        {
            Assert.True(p.Fixture.Service.Characters.RecordDeath(p.Character.Id, new CharacterDeath(DeathType.Continuable, 40, 4000, "Skeleton", "too brave")));
            return Task.CompletedTask;
        },
        ["a statement outside a transaction"] = p =>
        {
            // Goes to the database directly with a null transaction, past the character store, so
            // the kept list can notice it only through the write count. The 1 is the number of
            // rows updated.
            Assert.Equal(1, p.State.Database.Run(c => c.Execute(null, "UPDATE character SET level = 9 WHERE id = $c", ("$c", p.Character.Id))));
            return Task.CompletedTask;
        },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task The_list_shows_a_write_at_once_and_reads_nothing_while_nothing_was_written(string write, bool onDisk)
    {
        string state = Path.Combine(_folder, "state");
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o =>
        {
            o.StartingMedallions = 5000;
            o.StateFolder = onDisk ? state : null;
        });
        Player player = await PlayerAsync(fixture);
        KeptReads<Microsoft.AspNetCore.Http.IResult> kept = player.State.CharacterLists;

        string before = await ListAsync(player);
        // Taken after the first listing, because that one has to read the store. The two listings
        // that follow must leave the counter where it is.
        long reads = kept.Reads;
        Assert.Equal(before, await ListAsync(player));
        Assert.Equal(before, await ListAsync(player));
        Assert.Equal(reads, kept.Reads);

        await s_writes[write](player);

        string after = await ListAsync(player);
        Assert.NotEqual(before, after);
        // Compares with a direct store read, so a list that changed but is still incomplete fails
        // too.
        Assert.Equal(Fresh(player), after);
        // Exactly one more read: the listing after the write reads once. Fresh has run by now as
        // well, so this also shows that its direct store read is not counted.
        Assert.Equal(reads + 1, kept.Reads);
    }

    [Fact]
    public async Task A_kept_list_is_refused_to_an_expired_token_and_each_account_gets_its_own()
    {
        var clock = new ServiceClock();
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o =>
        {
            o.Time = clock;
            o.TokenLifetime = TimeSpan.FromHours(1);
            o.StateFolder = Path.Combine(_folder, "state");
        });
        Player player = await PlayerAsync(fixture);
        (_, string otherToken) = await fixture.GuestAsync();
        using QuarnApiClient mine = fixture.Client(player.Token);
        using QuarnApiClient other = fixture.Client(otherToken);

        // The order matters: two slots, then none, then two again. An answer kept without regard
        // to the account would show up in the second or the third call.
        Assert.Equal(2, (await mine.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count);
        Assert.Empty((await other.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);
        Assert.Equal(2, (await mine.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count);

        // A list is already kept for this account at this point, so the 401 shows that the token
        // is checked before a kept answer is handed out. Switching back must make the same token
        // work again.
        fixture.Service.Switches.TokensExpired = true;
        Assert.Equal(401, (await mine.CharacterSlotGetAllAsync()).StatusCode);
        fixture.Service.Switches.TokensExpired = false;
        Assert.True((await mine.CharacterSlotGetAllAsync()).Successful);

        // Two hours on the service's own clock passes the one-hour lifetime for both tokens,
        // without any real waiting.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(401, (await mine.CharacterSlotGetAllAsync()).StatusCode);
        Assert.Equal(401, (await other.CharacterSlotGetAllAsync()).StatusCode);
    }

    /// <summary>Which store calls count as writes: those that may have stored something, and no read.</summary>
    [Theory]
    [InlineData("a hat saved (a transaction)", true)]
    [InlineData("the bank stored (a transaction)", true)]
    [InlineData("a transaction that failed", true)]
    [InlineData("consent set (a statement outside a transaction)", true)]
    [InlineData("the account read on a reader", false)]
    [InlineData("a balance read on the writer's connection", false)]
    [InlineData("a sign-up rehearsed and rolled back", false)]
    [InlineData("the character list read", false)]
    public void A_write_moves_the_write_count_and_a_read_does_not(string call, bool moves)
    {
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        var defaults = new AccountDefaults(0, 2000, 3, 1, []);
        long id = accounts.CreateGuest(defaults, s_now);
        // Read after the sign-up, which stores an account itself, so that only the call under test
        // can move the count.
        long before = database.Generation;

        switch (call)
        {
            case "a hat saved (a transaction)":
                Assert.True(characters.SaveHat(id, Model.Types.ObjectTypes.Hat + 1, 0));
                break;
            case "the bank stored (a transaction)":
                Assert.True(characters.StoreBank(id, [new ItemValue(3, 1)]));
                break;
            case "a transaction that failed":
                // The update runs before the throw, so the transaction fails halfway with a
                // statement already executed. The count must move even then: an unneeded fresh
                // read costs little, whereas a missed write would leave an old list in place.
                Assert.Throws<InvalidOperationException>(() => database.Transact<int>((c, t) =>
                {
                    c.Execute(t, "UPDATE account SET honor = 5 WHERE id = $id", ("$id", id));
                    throw new InvalidOperationException("halfway");
                }));
                break;
            case "consent set (a statement outside a transaction)":
                Assert.True(accounts.SetConsent(id, true));
                break;
            case "the account read on a reader":
                Assert.NotNull(accounts.Find(id));
                break;
            case "a balance read on the writer's connection":
                Assert.Equal(2000, characters.Balance(id, CurrencyType.Medallions));
                break;
            case "a sign-up rehearsed and rolled back":
                Assert.NotNull(accounts.Rehearse(defaults, s_now));
                break;
            default:
                Assert.NotNull(characters.SlotsOfAccount(id));
                break;
        }

        // Asks only whether the count grew, not by how much, so a store call may raise it by more
        // than one.
        Assert.Equal(moves, database.Generation > before);
    }

    /// <summary>Readers on other threads never get an answer older than a write that had returned before they asked.</summary>
    [Fact]
    public async Task A_list_asked_for_during_writes_is_never_older_than_the_last_finished_write()
    {
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        const int Slots = 120;
        long id = accounts.CreateGuest(new AccountDefaults(0, 0, Slots, 1, []), s_now);
        // Takes the write count, the read for one key and the capacity. The test uses a single
        // account, so the capacity of 16 is not reached.
        var kept = new KeptReads<IReadOnlyList<GetCharacterSlotResponse>>(() => database.Generation, characters.SlotsOfAccount, 16);
        int finished = 0;
        int stale = 0;
        using var done = new CancellationTokenSource();
        Task[] readers = [.. Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                // Must be read before the list is asked for. With seen = 5, a list of 5 or 6 slots
                // is fine, since a write may finish in between, but 4 is stale. Reading it
                // afterwards would count correct answers as stale.
                int seen = Volatile.Read(ref finished);
                if (kept.Get(id)!.Count < seen)
                {
                    Interlocked.Increment(ref stale);
                }
            }
        }))];

        try
        {
            for (int i = 1; i <= Slots; i++)
            {
                // The account starts without medallions and the callback returns 0, so the
                // purchases go through on an empty balance.
                Assert.Equal(ChangeOutcome.Done, characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now).Outcome);
                // Published only once CreateSlot has returned, so the number stands for finished
                // writes. The volatile write pairs with the readers' volatile read.
                Volatile.Write(ref finished, i);
                Assert.Equal(i, kept.Get(id)!.Count);
            }
        }
        finally
        {
            // In the finally block so that a failed assertion still stops the readers before the
            // database is disposed. The time limit turns a hanging reader into a failure.
            done.Cancel();
            await Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(30));
        }

        Assert.Equal(0, stale);
        long reads = kept.Reads;
        Assert.Equal(Slots, kept.Get(id)!.Count);
        Assert.Equal(reads, kept.Reads);
    }

    [Fact]
    public void At_most_the_capacity_is_kept_and_a_write_drops_every_kept_answer()
    {
        // The lambda below captures the variable itself, so raising it later is seen by KeptReads
        // as a write.
        long generation = 1;
        var asked = new List<long>();
        var kept = new KeptReads<string>(() => generation, key =>
        {
            asked.Add(key);
            return key == 99 ? null : "list of " + key;
        }, 3);

        // With a capacity of 3, keys 1, 2 and 3 fill the store of answers; 4 and 5 are still
        // answered correctly but not kept, and 99 gives null.
        foreach (long key in new long[] { 1, 2, 3, 4, 5, 99 })
        {
            Assert.Equal(key == 99 ? null : "list of " + key, kept.Get(key));
        }

        asked.Clear();
        foreach (long key in new long[] { 1, 2, 3, 4, 5, 99 })
        {
            kept.Get(key);
        }

        // The first three were kept; the others and the account that was not found are read each time.
        Assert.Equal([4, 5, 99], asked);
        Assert.Equal(3, kept.Count);

        // One write outdates the three kept answers. Asking for 2 reads again and leaves a count
        // of 1, the repeat is served from what is kept, and 1 needs its own read, hence the order
        // 2, 1.
        generation++;
        asked.Clear();
        Assert.Equal("list of 2", kept.Get(2));
        Assert.Equal(1, kept.Count);
        Assert.Equal("list of 2", kept.Get(2));
        Assert.Equal("list of 1", kept.Get(1));
        Assert.Equal([2, 1], asked);
    }

    /// <summary>
    /// The fixture's character takes one slot and the slot bought here stays empty, which gives the
    /// two slots the tests count on. The account needs enough medallions for the purchase.
    /// </summary>
    private static async Task<Player> PlayerAsync(ServiceFixture fixture)
    {
        (string token, _, GetCharacterResponse character) = await fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = fixture.Client(token);
        ServiceResponse<GetCharacterSlotResponse> empty = await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Medallions });
        Assert.True(empty.Successful, empty.Error);
        // The account id comes from checking the token at the service's own time, so it also works
        // with a replaced clock.
        long accountId = fixture.Service.State.Tokens.Check(token, fixture.Service.State.Options.Time.GetUtcNow().ToUnixTimeSeconds())!.AccountId;
        return new Player(fixture, accountId, token, character, empty.Object!.Id);
    }

    /// <summary>
    /// Returns JSON so that two answers compare by their whole content, not by object reference.
    /// </summary>
    private static async Task<string> ListAsync(Player player)
    {
        using QuarnApiClient client = player.Fixture.Client(player.Token);
        ServiceResponse<GetAllCharacterSlotResponse> listed = await client.CharacterSlotGetAllAsync();
        Assert.True(listed.Successful, listed.Error);
        return JsonSerializer.Serialize(listed.Object);
    }

    // What a read of the store gives now, past anything kept.
    private static string Fresh(Player player) =>
        JsonSerializer.Serialize(new GetAllCharacterSlotResponse { CharacterSlots = player.State.Characters.Slots(player.AccountId) });
}
