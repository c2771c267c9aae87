/*
 * Drives the ledger that the service offers for accounts and characters, then disposes the service
 * and starts a second one on the same state folder to see what was kept. One test spends currency,
 * saves a hat and enlarges the bank; its balances run down from call to call, so the order of the
 * calls is part of the test. The other stores a quest, reads it back after the restart and ends it
 * by recording the death. Both use their own temporary folder, deleted once the services in it are
 * disposed.
 */
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using WardrobeBits = Quarn.Model.Functions.Wardrobe;

namespace Quarn.DevService.Tests.Web;

/// <summary>What the game server changes of an account in the service's store, as the account's own endpoint then reads it.</summary>
public sealed class AccountLedgerTests
{
    [Fact]
    public async Task Prices_hats_and_bank_rows_are_taken_from_the_stored_account_or_refused_leaving_it_as_it_was()
    {
        string root = Directory.CreateTempSubdirectory("quarn-ledger-").FullName;
        try
        {
            long id;
            string token;
            // The amounts are chosen so that the purchases below use up both currencies exactly.
            // The block also disposes this service before the second one opens the same folder.
            await using (ServiceFixture service = await ServiceFixture.StartAsync(o => { o.StateFolder = root; o.StartingHonor = 300; o.StartingMedallions = 700; o.MaxBankRows = 2; }))
            {
                (id, token) = await service.GuestAsync();
                IAccountLedger ledger = service.Service.Characters;
                Assert.Equal((300L, 700L), (ledger.Balance(id, CurrencyType.Honor), ledger.Balance(id, CurrencyType.Medallions)));
                // An account that does not exist reads as a balance of 0 instead of failing.
                Assert.Equal(0, ledger.Balance(id + 99, CurrencyType.Honor));

                Assert.False(ledger.Spend(id, CurrencyType.Honor, 301));
                // Leaves 200 honor, exactly the price of the bank row bought with honor further
                // down.
                Assert.True(ledger.Spend(id, CurrencyType.Honor, 100));
                Assert.False(ledger.Spend(id + 99, CurrencyType.Honor, 1));

                // A hat is saved once, for its medallions; a type below the hats' or a price beyond the balance saves nothing.
                Assert.False(ledger.SaveHat(id, 0x0401, 0));
                Assert.False(ledger.SaveHat(id, 45057, 701));
                Assert.True(ledger.SaveHat(id, 45056, 300));
                // At a price of 0 the balance cannot be the reason, so this refusal comes from the
                // hat being saved already.
                Assert.False(ledger.SaveHat(id, 45056, 0));
                Assert.True(WardrobeBits.IsUnlocked(45056, [.. ledger.Wardrobe(id)]));
                Assert.False(WardrobeBits.IsUnlocked(45057, [.. ledger.Wardrobe(id)]));

                // The bank holds its rows' slots; more items than that are refused whole.
                AccountBank empty = ledger.Bank(id);
                Assert.Equal((2, 0, 20), (empty.Rows, empty.HonorRows, empty.Items.Count));
                // Twenty slots are two rows of ten. The filled slot lies in the second row, so the
                // reload can show that an item keeps its position as well as its count.
                ItemValue[] items = new ItemValue[20];
                items[13] = new ItemValue(3369, 4);
                Assert.True(ledger.StoreBank(id, items));
                Assert.False(ledger.StoreBank(id, new ItemValue[21]));

                Assert.False(ledger.BuyBankRow(id, CurrencyType.Honor, 201, 10));
                Assert.True(ledger.BuyBankRow(id, CurrencyType.Honor, 200, 10));
                Assert.True(ledger.BuyBankRow(id, CurrencyType.Medallions, 400, 10));
                // The last argument is the limit of rows. The bank has 2 + 1 + 1 = 4 by now, so
                // even a free row is refused under a limit of 4.
                Assert.False(ledger.BuyBankRow(id, CurrencyType.Medallions, 0, 4));
            }

            // All of it is the account's, also after a restart.
            await using ServiceFixture again = await ServiceFixture.StartAsync(o => o.StateFolder = root);
            using QuarnApiClient client = again.Client(token);
            GetAccountResponse account = (await client.AccountGetAsync()).Object!;
            // Honor went 300 - 100 - 200 and medallions 700 - 300 - 400. This start sets no
            // starting amounts, so the zeros and the four rows come from the store.
            Assert.Equal((0L, 0L, 4), (account.Honor, account.Medallions, account.MaxBankRows));
            Assert.True(WardrobeBits.IsUnlocked(45056, [.. account.Stats!.Wardrobe!]));
            AccountBank bank = again.Service.Characters.Bank(id);
            // Only the row paid for with honor counts in HonorRows, and the slots grew with the
            // rows from 20 to 40.
            Assert.Equal((4, 1, 40), (bank.Rows, bank.HonorRows, bank.Items.Count));
            Assert.Equal(new ItemValue(3369, 4), bank.Items[13]);
            Assert.Equal(1, bank.Items.Count(item => item.Type != 0));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_living_characters_quest_is_stored_with_its_progress_and_ends_with_it()
    {
        string root = Directory.CreateTempSubdirectory("quarn-quest-").FullName;
        try
        {
            long characterId;
            await using (ServiceFixture service = await ServiceFixture.StartAsync(o => o.StateFolder = root))
            {
                (_, _, Api.Model.Character.GetCharacterResponse character) = await service.PlayerWithCharacterAsync();
                characterId = character.Id;
                ICharacterLedger ledger = service.Service.Characters;
                Assert.Empty(ledger.FindQuest(characterId));
                Assert.True(ledger.RecordProgress(characterId, new CharacterProgress(1, 0, 100, 0, [], [], 0, Quest: [1792, 0, 5, 0, 0, 0, 0])));
                // Progress without a quest leaves the stored one as it is.
                Assert.True(ledger.RecordProgress(characterId, new CharacterProgress(1, 0, 100, 0, [], [], 0)));
            }

            await using ServiceFixture again = await ServiceFixture.StartAsync(o => o.StateFolder = root);
            Assert.Equal([1792, 0, 5, 0, 0, 0, 0], again.Service.Characters.FindQuest(characterId));
            // The quest was still there one line above, so it is the recorded death that empties
            // it.
            Assert.True(again.Service.Characters.RecordDeath(characterId, new CharacterDeath(DeathType.ThreadEnd, 0, null, null, null)));
            Assert.Empty(again.Service.Characters.FindQuest(characterId));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
