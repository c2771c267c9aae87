/*
 * Starts a service on a folder, changes its state, stops it and starts a second one on the same
 * folder to see what was kept. The tests cover accounts, tokens, characters, deaths and bags, and
 * on Unix the access modes of the folder, the key file and the database. The first service must be
 * disposed before the second starts, which is why it lives in an inner block and only plain values
 * such as the token and ids are carried out of it.
 */
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Leaderboard;
using Quarn.Api.Model.Token;
using Quarn.DevService.Shared;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Web;

/// <summary>What a service keeps in its state folder survives a restart, and the secrets there are its owner's alone.</summary>
public sealed class PersistenceTests : IDisposable
{
    private readonly string _state = Directory.CreateTempSubdirectory("quarn-state-").FullName;

    [Fact]
    public async Task Accounts_tokens_characters_and_deaths_survive_a_restart()
    {
        // A subfolder that does not exist yet, so the service has to create it and set its mode,
        // which is checked below.
        string folder = Path.Combine(_state, "service");
        string token;
        long slotId;
        await using (ServiceFixture first = await ServiceFixture.StartAsync(o => o.StateFolder = folder))
        {
            (token, GetCharacterSlotResponse slot, var character) = await first.PlayerWithCharacterAsync(thread: 40970);
            slotId = slot.Id;
            using QuarnApiClient client = first.Client(token);
            Assert.True((await client.AccountRegisterAsync(new RegisterAccountRequest
            {
                Email = "kept@example.org",
                Password = "stays the same",
                DateOfBirth = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc),
                AgreedToTerms = true,
            })).Successful);
            Assert.True(first.Service.Characters.RecordDeath(character.Id, new CharacterDeath(DeathType.LoseItems, 12, null, "a fall", null)));
        }

        await using ServiceFixture second = await ServiceFixture.StartAsync(o => o.StateFolder = folder);
        using QuarnApiClient again = second.Client(token);
        Assert.Equal("kept@example.org", (await again.AccountGetAsync()).Object!.Email);
        Assert.Equal(slotId, Assert.Single((await again.CharacterSlotGetAllAsync()).Object!.CharacterSlots!).Id);
        Assert.Single((await again.GraveyardGetAsync(0)).Object!.Characters!);
        GetLeaderboardResponse board = (await again.LeaderboardGetAsync(LeaderboardSpan.All, 40970, DateTime.UtcNow)).Object!;
        Assert.Single(board.Characters!);
        using QuarnApiClient signIn = second.Client();
        // Signing in afresh shows that the password hash was kept too, apart from the token.
        Assert.True((await signIn.TokenCreateAsync(new CreateTokenRequest { Email = "kept@example.org", Password = "stays the same" })).Successful);

        if (!OperatingSystem.IsWindows())
        {
            // Exact comparison: any extra bit for group or others fails, not just a missing one
            // for the owner. .NET does not support these calls on Windows, hence the check around
            // them.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "token-key.pem")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, "service.db")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }

        byte[] database = File.ReadAllBytes(Path.Combine(folder, "service.db"));
        // Searches the raw bytes of the database for the password in UTF-8; -1 means it was not
        // found.
        Assert.Equal(-1, database.AsSpan().IndexOf("stays the same"u8));
    }

    [Fact]
    public async Task A_living_character_s_bag_survives_a_restart_and_goes_with_its_death()
    {
        string folder = Path.Combine(_state, "service");
        // The empty entry in the middle checks that a gap keeps its place: a store that dropped it
        // would bring the second item back at index 1 instead of 2.
        ItemValue[] bag = [new(3368, 4), default, new(40978, 1)];
        long id;
        await using (ServiceFixture first = await ServiceFixture.StartAsync(o => o.StateFolder = folder))
        {
            (_, _, var character) = await first.PlayerWithCharacterAsync();
            id = character.Id;
            ICharacterLedger ledger = first.Service.Characters;
            // A character without stored progress has an empty bag.
            Assert.Empty(ledger.FindItems(id));
            Assert.True(ledger.RecordProgress(id, new CharacterProgress(2, 10, 50, 0, [], [], 5, bag)));
            // Progress without a bag leaves the stored one.
            Assert.True(ledger.RecordProgress(id, new CharacterProgress(3, 20, 50, 0, [], [], 5)));
        }

        await using ServiceFixture second = await ServiceFixture.StartAsync(o => o.StateFolder = folder);
        Assert.Equal(bag, second.Service.Characters.FindItems(id));
        // The character was still alive after the restart, so this first death is accepted, and it
        // empties the bag that was just read.
        Assert.True(second.Service.Characters.RecordDeath(id, new CharacterDeath(DeathType.ThreadEnd, 0, null, null, null)));
        Assert.Empty(second.Service.Characters.FindItems(id));
    }

    [Fact]
    public async Task A_key_file_others_can_read_is_made_private_again_and_still_signs_the_same_tokens()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string folder = Path.Combine(_state, "loose");
        string token;
        await using (ServiceFixture first = await ServiceFixture.StartAsync(o => o.StateFolder = folder))
        {
            (_, token) = await first.GuestAsync();
        }

        string key = Path.Combine(folder, "token-key.pem");
        // Opens the key file to group and others (mode 644) while no service is running, so the
        // tightening must come from the next start.
        File.SetUnixFileMode(key, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using ServiceFixture second = await ServiceFixture.StartAsync(o => o.StateFolder = folder);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        using QuarnApiClient client = second.Client(token);
        // The old token still works, so the key was kept and only its mode changed, not replaced
        // by a new one.
        Assert.True((await client.AccountGetAsync()).Successful);
    }

    public void Dispose() => Directory.Delete(_state, recursive: true);
}
