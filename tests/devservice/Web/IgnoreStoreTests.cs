/*
 * Exercises the ignore list through the account ledger of a running service: what it accepts, what
 * it refuses, in which order it keeps entries and how many it holds. The ledger reports refusals
 * as false rather than by throwing. The first test writes through the ledger, restarts the service
 * on the same folder and reads the list back through the web client; the second fills the list to
 * its limit.
 */
using Quarn.Api.Model.Account;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Tests.Web;

/// <summary>The ignore list in the service's store, as the account's own endpoint then reads it.</summary>
public sealed class IgnoreStoreTests
{
    [Fact]
    public async Task The_list_keeps_its_order_refuses_self_duplicates_and_strangers_accounts_and_survives_a_restart()
    {
        string root = Directory.CreateTempSubdirectory("quarn-ignore-").FullName;
        try
        {
            long id;
            string token;
            // The inner block stops the first service before the second one opens the same folder.
            await using (ServiceFixture service = await ServiceFixture.StartAsync(o => o.StateFolder = root))
            {
                (id, token) = await service.GuestAsync();
                IAccountLedger ledger = service.Service.Characters;
                // Neither the ids (50, 7, 9) nor the names are added in sorted order, so a list
                // sorted by either would fail the check after the restart. No accounts exist under
                // these ids, and the ledger accepts them all the same.
                Assert.True(ledger.Ignore(id, new IgnoredPlayer(id + 50, "Zed")));
                Assert.True(ledger.Ignore(id, new IgnoredPlayer(id + 7, "Amy")));
                Assert.True(ledger.Ignore(id, new IgnoredPlayer(id + 9, "Kit")));
                Assert.False(ledger.Ignore(id, new IgnoredPlayer(id + 7, "Amy")));
                Assert.False(ledger.Ignore(id, new IgnoredPlayer(id, "Me")));
                // Here the owner of the list is the unknown account: adding is refused, and
                // reading its list gives an empty one.
                Assert.False(ledger.Ignore(id + 999, new IgnoredPlayer(id, "Me")));
                Assert.Empty(ledger.Ignored(id + 999));

                Assert.True(ledger.Unignore(id, id + 9));
                Assert.False(ledger.Unignore(id, id + 9));
                Assert.True(ledger.Ignore(id, new IgnoredPlayer(id + 9, "Kit")));
            }

            // Oldest first, the re-added player last; read by the account's endpoint after a restart.
            await using ServiceFixture again = await ServiceFixture.StartAsync(o => o.StateFolder = root);
            using Api.Model.QuarnApiClient client = again.Client(token);
            GetAccountResponse account = (await client.AccountGetAsync()).Object!;
            Assert.Equal([id + 50, id + 7, id + 9], account.Stats!.IgnoreIds);
            Assert.Equal(["Zed", "Amy", "Kit"], account.Stats.IgnoreNames);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task A_full_list_takes_no_more()
    {
        await using ServiceFixture service = await ServiceFixture.StartAsync();
        (long id, _) = await service.GuestAsync();
        IAccountLedger ledger = service.Service.Characters;
        // Counting from 1 keeps the account's own id out, which would be refused as self.
        for (int i = 1; i <= IgnoredPlayer.MaxPerAccount; i++)
        {
            Assert.True(ledger.Ignore(id, new IgnoredPlayer(id + i, "P" + i)));
        }

        // The id -1 is not on the list yet, so this refusal comes from the limit and not from the
        // duplicate rule; the same entry is accepted once a place is free.
        Assert.False(ledger.Ignore(id, new IgnoredPlayer(-1, "One more")));
        Assert.Equal(IgnoredPlayer.MaxPerAccount, ledger.Ignored(id).Count);
        Assert.True(ledger.Unignore(id, id + 1));
        Assert.True(ledger.Ignore(id, new IgnoredPlayer(-1, "One more")));
        Assert.Equal("One more", ledger.Ignored(id)[^1].Name);
    }
}
