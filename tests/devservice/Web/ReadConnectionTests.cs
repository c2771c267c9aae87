/*
 * Tests how the stores read a ServiceDatabase through separate reader connections while writes go
 * on. Most tests open a database in a temporary folder, make accounts and slots through
 * AccountStore and CharacterStore, then compare what SlotsOfAccount, Find or a raw Read returns.
 * ReaderCount shows how many readers are open, which lets the tests check reuse, the upper limit
 * and closing. One test goes through whole services instead, to see what a token is worth when its
 * account is missing from the store.
 */
using Microsoft.Data.Sqlite;
using Quarn.Api.Model;
using Quarn.Api.Model.CharacterSlot;
using Quarn.DevService.Web.Store;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>
/// Reads of a database file on connections of their own: they see every finished write, cannot write, share their
/// connections safely between threads and close with the database; the character list read on them stays the store's.
/// </summary>
public sealed class ReadConnectionTests : IDisposable
{
    private static readonly AccountDefaults s_defaults = new(0, 2000, 3, 1, []);
    private static readonly CharacterStart s_start = new(100, 1, [], []);
    /// <summary>
    /// A fixed UTC time in whole seconds, so the CreatedAt read back from the database can be
    /// compared for equality.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder to itself. The databases
    /// are disposed inside the test methods, before Dispose deletes the folder; an open file could
    /// block that on Windows.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-readers-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_character_list_is_the_store_as_it_is_now(bool onDisk)
    {
        using ServiceDatabase database = ServiceDatabase.Open(onDisk ? _folder : null, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        long id = accounts.CreateGuest(s_defaults, s_now);
        long other = accounts.CreateGuest(s_defaults, s_now);

        // The sum is larger than either id, so it names no account. Null means that the account
        // does not exist, while an empty list means an account without slots.
        Assert.Null(characters.SlotsOfAccount(id + other + 1));
        Assert.Empty(characters.SlotsOfAccount(id)!);

        (ChangeOutcome bought, GetCharacterSlotResponse? slot) = characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now);
        Assert.Equal(ChangeOutcome.Done, bought);
        // Gives the other account a slot too, so the single entry listed below shows that the list
        // is limited to one account.
        characters.CreateSlot(other, CurrencyType.Medallions, (_, _) => 0, s_now);
        GetCharacterSlotResponse listed = Assert.Single(characters.SlotsOfAccount(id)!);
        Assert.Equal(slot!.Id, listed.Id);
        Assert.Equal(s_now, listed.CreatedAt);
        Assert.Null(listed.Character);

        Assert.Equal(ChangeOutcome.Done, characters.CreateCharacter(id, slot.Id, 768, 40962, s_start, s_now).Outcome);
        characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now);
        IReadOnlyList<GetCharacterSlotResponse> both = characters.SlotsOfAccount(id)!;
        Assert.Equal(2, both.Count);
        Assert.Equal(768, both[0].Character!.Type);
        Assert.Null(both[1].Character);
        // Slots and SlotsOfAccount are two ways to read the same rows and must agree on slots,
        // characters and order.
        Assert.Equal(characters.Slots(id).Select(s => (s.Id, s.Character?.Id)), both.Select(s => (s.Id, s.Character?.Id)));
        // Only a database with a folder opens readers; without one the same list is produced and
        // the count stays at 0.
        Assert.Equal(onDisk, database.ReaderCount > 0);
    }

    /// <summary>The list puts the slots in order itself: by ordinal, then by id, whatever order the rows were stored in.</summary>
    [Theory]
    [InlineData(true, new[] { 3, 1, 2 })]
    [InlineData(false, new[] { 3, 1, 2 })]
    [InlineData(true, new[] { 2, 2, 1, 2 })]
    [InlineData(false, new[] { 5, 4, 4, 1, 5 })]
    public void The_character_list_is_in_slot_order_whatever_order_the_rows_are_in(bool onDisk, int[] ordinals)
    {
        using ServiceDatabase database = ServiceDatabase.Open(onDisk ? _folder : null, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        long id = accounts.CreateGuest(new AccountDefaults(0, 2000, 10, 1, []), s_now);
        var made = new List<long>();
        foreach (int ordinal in ordinals)
        {
            long slot = characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now).Slot!.Id;
            // CreateSlot takes no ordinal, so the test writes it straight into the row. This gives
            // repeated and descending ordinals that a run of plain purchases would not show.
            database.Run(c => c.Execute(null, "UPDATE character_slot SET ordinal = $o WHERE id = $s", ("$o", ordinal), ("$s", slot)));
            made.Add(slot);
        }

        // For ordinals 2, 2, 1, 2 on slots made as a, b, c, d the expected order is c, a, b, d:
        // the lowest ordinal first, then equal ordinals by id.
        long[] expected = [.. made.Select((slot, i) => (slot, Ordinal: ordinals[i])).OrderBy(s => s.Ordinal).ThenBy(s => s.slot).Select(s => s.slot)];
        IReadOnlyList<GetCharacterSlotResponse> listed = characters.SlotsOfAccount(id)!;
        Assert.Equal(expected, listed.Select(s => s.Id));
        Assert.Equal([.. ordinals.Order()], listed.Select(s => s.Ordinal));
        Assert.Equal(characters.Slots(id).Select(s => s.Id), listed.Select(s => s.Id));
    }

    /// <summary>
    /// The library keeps no count of its allocations once the service has opened a database: that count is taken
    /// under one lock for the whole process, on every allocation of every reader.
    /// </summary>
    [Fact]
    public void The_library_counts_no_allocations_once_a_database_is_open()
    {
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        long id = accounts.CreateGuest(s_defaults, s_now);
        characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now);
        // Uses a reader before the counters are looked at, so that its allocations would show if
        // they were counted.
        Assert.Single(characters.SlotsOfAccount(id)!);

        Assert.True(ServiceDatabase.AllocationCountsOff);
        // With its memory statistics off SQLite reports 0 for both figures, even though an open
        // database holds memory. The 0 passed to the high-water call only asks it not to reset the
        // mark.
        Assert.Equal(0, SQLitePCL.raw.sqlite3_memory_used());
        Assert.Equal(0, SQLitePCL.raw.sqlite3_memory_highwater(0));
    }

    /// <summary>The service's key in another folder signs for an account that folder's store never had.</summary>
    [Fact]
    public async Task A_signed_token_for_an_account_the_store_lacks_gets_401_from_the_list()
    {
        string first = Path.Combine(_folder, "first");
        string second = Path.Combine(_folder, "second");
        string token;
        // The block ends before the key is copied, so the first service has stopped by then.
        await using (ServiceFixture service = await ServiceFixture.StartAsync(o => o.StateFolder = first))
        {
            (token, GetCharacterSlotResponse slot, _) = await service.PlayerWithCharacterAsync();
            using QuarnApiClient client = service.Client(token);
            Assert.Equal(slot.Id, Assert.Single((await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!).Id);
        }

        Directory.CreateDirectory(second);
        // Only the key is copied and not the database, so the second service can verify the
        // token's signature but has no row for its account.
        File.Copy(Path.Combine(first, "token-key.pem"), Path.Combine(second, "token-key.pem"));
        await using ServiceFixture other = await ServiceFixture.StartAsync(o => o.StateFolder = second);
        using QuarnApiClient stranger = other.Client(token);
        Assert.Equal(401, (await stranger.CharacterSlotGetAllAsync()).StatusCode);
        Assert.Equal(401, (await stranger.AccountGetAsync()).StatusCode);
        // The token itself verifies there: only the missing account refuses it.
        (_, string own) = await other.GuestAsync();
        using QuarnApiClient owner = other.Client(own);
        // An account made in the second service gets an empty list, which shows that the call
        // itself works there.
        Assert.Empty((await owner.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);
    }

    [Fact]
    public void A_reader_sees_the_write_that_just_finished_and_cannot_write()
    {
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        long first = accounts.CreateGuest(s_defaults, s_now);
        Assert.NotNull(accounts.Find(first));
        // The first Find opened this reader. The later reads run one at a time and reuse it, so
        // the count is still 1 at the end, even after the refused write.
        Assert.Equal(1, database.ReaderCount);

        long second = accounts.CreateGuest(s_defaults, s_now);
        // The reader was already open when the second account was written, so a count of 2 shows
        // that it does not hold on to an older view.
        Assert.Equal(2L, database.Read(c => c.Count(null, "SELECT COUNT(*) FROM account")));
        Assert.NotNull(accounts.Find(second));

        Assert.Throws<SqliteException>(() => database.Read(c => c.Execute(null, "UPDATE account SET honor = 5")));
        Assert.Equal(0, accounts.Find(first)!.Honor);
        Assert.Equal(1, database.ReaderCount);
    }

    [Fact]
    public async Task Readers_on_many_threads_see_writes_in_order_and_stay_within_their_number()
    {
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var characters = new CharacterStore(database);
        long id = accounts.CreateGuest(new AccountDefaults(0, 2000, 200, 1, []), s_now);
        const int Slots = 60;
        using var done = new CancellationTokenSource();
        // Adds 60 slots one by one while 24 readers list them, so lists of every length in between
        // may be seen.
        Task writer = Task.Run(() =>
        {
            for (int i = 0; i < Slots; i++)
            {
                Assert.Equal(ChangeOutcome.Done, characters.CreateSlot(id, CurrencyType.Medallions, (_, _) => 0, s_now).Outcome);
            }
        });
        int[] seen = new int[24];
        Task[] readers = [.. Enumerable.Range(0, seen.Length).Select(r => Task.Run(() =>
        {
            // A slot once listed is never missing from a later list of the same reader.
            int last = 0;
            // A reader stops once it has seen all the slots or after 400 lists, so a slow writer
            // cannot keep it running for ever.
            for (int n = 0; n < 400 && last < Slots; n++)
            {
                int count = characters.SlotsOfAccount(id)!.Count;
                Assert.True(count >= last, "a list of " + count + " after one of " + last);
                last = count;
            }

            seen[r] = last;
        }))];

        // Failed assertions inside the tasks surface here, and the time limit turns a deadlock
        // into a failure.
        await Task.WhenAll([writer, .. readers]).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(Slots, characters.SlotsOfAccount(id)!.Count);
        // The upper limit is the processor count held between 2 and 16: one processor allows 2
        // readers, 8 allow 8 and 64 allow 16.
        Assert.InRange(database.ReaderCount, 1, Math.Clamp(Environment.ProcessorCount, 2, 16));
    }

    [Fact]
    public async Task Closing_the_database_closes_a_reader_that_is_still_reading_when_it_comes_back()
    {
        // Not in a using statement, because disposing it while a read is under way is the step
        // under test.
        ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        long id = accounts.CreateGuest(s_defaults, s_now);
        using var reading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task<long> slow = Task.Run(() => database.Read(c =>
        {
            // Tells the test that this read now holds a connection; it then keeps it until
            // released, or for 30 seconds at most.
            reading.Set();
            release.Wait(TimeSpan.FromSeconds(30));
            return c.Count(null, "SELECT COUNT(*) FROM account WHERE id = $id", ("$id", id));
        }));
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)));
        // The first reader is busy, so this read has to open a second one, which is idle again
        // afterwards.
        Assert.NotNull(accounts.Find(id));
        Assert.Equal(2, database.ReaderCount);

        // Returns without waiting for the slow read: the idle reader is closed at once and the
        // busy one stays open, so the count goes from 2 to 1.
        database.Dispose();
        Assert.Equal(1, database.ReaderCount);
        release.Set();

        // The read still finishes with the right answer on a closed database, and its connection
        // is closed when it comes back, which leaves 0.
        Assert.Equal(1L, await slow.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, database.ReaderCount);
    }
}
