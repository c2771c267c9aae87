/*
 * Buys bundles through the client and reads the account back to see what was paid and added. The
 * service runs on a manual clock, because a purchase directly after another is answered with 429;
 * the tests move the clock two seconds instead of waiting. Balances carry over from one purchase
 * to the next, so prices, starting medallions and order belong together. The last test takes a
 * database back to its first schema and checks that the service upgrades it on opening and that a
 * purchase can then be stored in it.
 */
using System.Text;
using Brindlecraft.Common.Model;
using Microsoft.Data.Sqlite;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Purchase;
using Quarn.DevService.Tests.Game;
using Quarn.Model.Functions;

namespace Quarn.DevService.Tests.Web;

/// <summary>Bundles bought with medallions through the real web-service client against the service on 127.0.0.1.</summary>
public sealed class BundlePurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// Shared with the service through its options, so advancing it here moves the time the service
    /// sees.
    /// </summary>
    private readonly ManualClock _clock = new();
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync(o =>
    {
        o.Time = _clock;
        // The expected balances rest on this amount: 3500 - 2000 leaves 1500 after bundle 1, and
        // 3500 - 2100 leaves 1400 after bundle 2.
        o.StartingMedallions = 3500;
    });

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task A_bundle_pays_its_price_and_adds_its_slots_rows_and_classes_and_owned_classes_lower_the_next_price()
    {
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);
        // The limits are compared as differences from these readings, so the test does not depend
        // on what a new account starts with.
        GetAccountResponse before = (await client.AccountGetAsync()).Object!;
        int slotsBefore = (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count;

        ServiceResponse<BundlePurchaseResponse> first = await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 1 });

        Assert.True(first.Successful, first.Error);
        IReadOnlyList<GetCharacterSlotResponse> made = first.Object!.CharacterSlots!;
        Assert.Equal(2, made.Count);
        // Two slots with the same id would pass the count above, so the ids are compared as well.
        Assert.Equal(2, made.Select(static s => s.Id).Distinct().Count());
        GetAccountResponse after = (await client.AccountGetAsync()).Object!;
        Assert.Equal(1500, after.Medallions);
        Assert.Equal([1], after.PurchasedBundles!);
        Assert.Equal([770, 771], after.UnlockedClasses!);
        Assert.Equal(before.MaxCharacterSlots + 2, after.MaxCharacterSlots);
        Assert.Equal(before.MaxBankRows + 2, after.MaxBankRows);
        IReadOnlyList<GetCharacterSlotResponse> listed = (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!;
        Assert.Equal(slotsBefore + 2, listed.Count);
        // The slots in the purchase's answer are the ones the account then lists, not merely as
        // many.
        Assert.All(made, slot => Assert.Contains(listed, l => l.Id == slot.Id));

        // Bundle 4 holds every class but the first; the two already owned take 300 each off 2100, which leaves exactly the balance.
        _clock.Advance(TimeSpan.FromSeconds(2));
        ServiceResponse<BundlePurchaseResponse> second = await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 4 });
        Assert.True(second.Successful, second.Error);
        Assert.Empty(second.Object!.CharacterSlots!);
        GetAccountResponse last = (await client.AccountGetAsync()).Object!;
        // A balance equal to the price is enough: 1500 - 1500 leaves 0.
        Assert.Equal(0, last.Medallions);
        Assert.Equal([1, 4], last.PurchasedBundles!);
        // The new class is added behind those already owned, and the two that bundle 4 shares with
        // bundle 1 are not entered again.
        Assert.Equal([770, 771, 769], last.UnlockedClasses!);
        Assert.Equal(last.UnlockedClasses!.Count, last.UnlockedClasses!.Distinct().Count());
    }

    [Fact]
    public async Task A_wardrobe_bundle_unlocks_its_hats_on_the_account()
    {
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);

        // A bundle of hats needs no slot or class to take effect; its result is read from the
        // account's wardrobe.
        Assert.True((await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 5 })).Successful);

        var wardrobe = (await client.AccountGetAsync()).Object!.Stats!.Wardrobe!.ToList();
        Assert.True(Wardrobe.IsUnlocked(45057, wardrobe));
        Assert.True(Wardrobe.IsUnlocked(45060, wardrobe));
        // The straw hat every new character carries stays for the player to save.
        Assert.False(Wardrobe.IsUnlocked(45056, wardrobe));
    }

    [Fact]
    public async Task Refused_purchases_answer_the_status_the_client_explains_and_change_nothing()
    {
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);
        using QuarnApiClient anonymous = _fixture.Client();
        GetAccountResponse before = (await client.AccountGetAsync()).Object!;
        int slotsBefore = (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count;

        // This refusal and the three after it come before the first purchase, and the clock is not
        // moved in between, so they do not make the next purchase wait.
        Assert.Equal(401, (await anonymous.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 1 })).StatusCode);
        Assert.Equal(400, (await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 99 })).StatusCode);
        Assert.Equal(400, (await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 0 })).StatusCode);
        (int status, _) = await _fixture.RawAsync(
            "POST /v1/purchase/bundle HTTP/1.1\r\nHost: x\r\nToken: " + token + "\r\nContent-Type: application/json\r\nContent-Length: 5\r\nConnection: close\r\n\r\n",
            Encoding.ASCII.GetBytes("{oops"));
        // The five bytes match the declared length, so the service receives the whole body and
        // refuses it for its content.
        Assert.Equal(400, status);

        // Bundle 2 costs 2100 of the 3500; after it, 1400 is short of bundle 3's 2100 and the account stays as it was.
        Assert.True((await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 2 })).Successful);
        // Only the wait is at work here: two seconds later the same request gets as far as the
        // price and answers 402.
        Assert.Equal(429, (await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 3 })).StatusCode);
        _clock.Advance(TimeSpan.FromSeconds(2));
        ServiceResponse<BundlePurchaseResponse> poor = await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 3 });
        Assert.Equal(402, poor.StatusCode);
        _clock.Advance(TimeSpan.FromSeconds(2));
        // The 1400 left would not pay for bundle 2 either, so 409 instead of 402 shows that
        // ownership is judged before the balance.
        Assert.Equal(409, (await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 2 })).StatusCode);

        GetAccountResponse after = (await client.AccountGetAsync()).Object!;
        Assert.Equal(before.Medallions - 2100, after.Medallions);
        Assert.Equal([2], after.PurchasedBundles!);
        Assert.Equal(before.MaxBankRows, after.MaxBankRows);
        // The three added slots are those of bundle 2, the one purchase that succeeded; like the
        // balance, they show that the refused ones left nothing behind.
        Assert.Equal(slotsBefore + 3, (await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!.Count);
    }

    [Fact]
    public async Task A_database_of_the_first_schema_opens_with_an_empty_wardrobe_and_keeps_its_accounts()
    {
        string root = Directory.CreateTempSubdirectory("quarn-schema-").FullName;
        try
        {
            // The service keeps service.db in this folder, where the test can open it between the
            // two runs.
            string folder = Path.Combine(root, "service");
            string token;
            long id;
            // This run creates the database and an account to be kept, and is disposed before the
            // file is changed from outside.
            await using (ServiceFixture first = await ServiceFixture.StartAsync(o => o.StateFolder = folder))
            {
                (id, token) = await first.GuestAsync();
            }

            // Back to the first schema: the columns added since are dropped and the version set to 1.
            using (var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, "service.db") + ";Pooling=False"))
            {
                // Pooling is off so that disposing the connection really closes the file, which
                // the second service opens and the cleanup deletes.
                connection.Open();
                using SqliteCommand drop = connection.CreateCommand();
                // The tables and the version number have to go back together. If a column stayed
                // while the version said 1, adding it again would fail in SQLite, so a later
                // addition to the schema has to be dropped here too.
                drop.CommandText = """
                    ALTER TABLE account DROP COLUMN wardrobe;
                    ALTER TABLE character DROP COLUMN item_types;
                    ALTER TABLE character DROP COLUMN item_counts;
                    ALTER TABLE account DROP COLUMN honor_bank_rows;
                    DROP TABLE bank_slot;
                    ALTER TABLE character DROP COLUMN quest;
                    DROP TABLE ignored_player;
                    PRAGMA user_version = 1;
                    """;
                drop.ExecuteNonQuery();
            }

            await using ServiceFixture second = await ServiceFixture.StartAsync(o => o.StateFolder = folder);
            using QuarnApiClient client = second.Client(token);
            GetAccountResponse account = (await client.AccountGetAsync()).Object!;
            // The token from before the change still leads to the same account, so the upgrade
            // kept the row and did not start afresh.
            Assert.Equal(id, account.Id);
            Assert.Empty(account.Stats!.Wardrobe!);
            Assert.Empty(account.Stats.IgnoreIds!);
            // Reading an empty wardrobe is not enough; the purchase shows that the restored column
            // can also be written.
            Assert.True((await client.PurchaseBundleAsync(new BundlePurchaseRequest { BundleId = 5 })).Successful);
            Assert.NotEmpty((await client.AccountGetAsync()).Object!.Stats!.Wardrobe!);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
