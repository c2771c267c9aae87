/*
 * Starts the service without a data folder of its own and holds its answers against the files in
 * the bundled content folder, which the tests read for themselves. One test follows the client's
 * first start from hello through sync to fetching the files; the others check what a new guest
 * account owns, what its first character gets, and what the bundles add to that. Expected values
 * come mostly from the content, but the bundle count, the starting class and the bank rows are
 * fixed numbers that must change along with it.
 */
using System.IO.Compression;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.DevService.Game;
using Quarn.DevService.Web;
using Quarn.DevService.Web.Store;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Functions;

namespace Quarn.DevService.Tests.Web;

/// <summary>The service over the repository's content set, as the client's first start meets it.</summary>
public sealed class ContentSetServiceTests : IAsyncLifetime
{
    private ServiceFixture _fixture = null!;

    private static string ContentFolder => LocalServiceOptions.BundledDataFolder;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync(o => o.DataFolder = null);

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task Every_file_of_the_content_set_is_synced_fetched_and_adds_up_to_hellos_hash()
    {
        // Sorted by ordinal comparison because the sync answer is compared in sequence, so the
        // service has to list its files in the same order.
        string[] files = [.. Directory.EnumerateFiles(ContentFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.NotEmpty(files);
        using QuarnApiClient client = _fixture.Client();

        HelloResponse hello = (await client.HelloAsync(new HelloRequest { ClientVersion = "0.1.0" })).Object!;
        // An empty list tells the service that the client holds no files, so the whole content set
        // must come back as updated.
        SyncDataResponse sync = (await client.DataSyncAsync(new SyncDataRequest { Datas = [] })).Object!;

        Assert.Equal(files, sync.Updated!.Select(u => u.Key));
        long sum = 0;
        foreach (GetDataResponse entry in sync.Updated!)
        {
            // Reads the version as two hexadecimal halves and adds them, wrapping on overflow.
            // Halves of 1 and 2 add 3 to the sum; a half of sixteen f digits counts as -1 after
            // the cast. As addition ignores order, the total does not depend on how the files are
            // sorted.
            sum = unchecked(sum + (long)(Convert.ToUInt64(entry.Version![..16], 16) + Convert.ToUInt64(entry.Version[16..], 16)));
            Brindlecraft.Common.Model.ServiceResponse<Stream> fetched = await client.DataFetchAsync(entry.Key!);
            using Stream body = fetched.Object!;
            using var zip = new ZipArchive(body, ZipArchiveMode.Read);
            ZipArchiveEntry only = Assert.Single(zip.Entries);
            Assert.Equal(entry.Key, only.FullName);
            // The entry's Length is its uncompressed size, so it can be compared with the file on
            // disk. Sizes are compared here, not bytes.
            Assert.Equal(new FileInfo(Path.Combine(ContentFolder, entry.Key!)).Length, only.Length);
        }

        Assert.Equal(hello.Hash, sum);
    }

    [Fact]
    public async Task A_new_account_plays_the_content_sets_classes_and_starts_with_the_class_kit()
    {
        // A file for which Load gives null adds nothing, and definitions of other kinds are
        // filtered out.
        List<CharacterDefinition> classes = [.. Directory.EnumerateFiles(ContentFolder, "*.json")
            .SelectMany(path => ObjectDataFile.Load(path) ?? [])
            .OfType<CharacterDefinition>()];
        Assert.NotEmpty(classes);
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);

        GetAccountResponse account = (await client.AccountGetAsync()).Object!;
        // Only the first class the game lists is free; the others are there to buy.
        Assert.Equal([classes.OrderBy(static c => c.Order).ThenBy(static c => c.Type).First().Type], account.UnlockedClasses!);
        // Single also fails if two definitions share the type, which would make the kit compared
        // below ambiguous.
        CharacterDefinition first = classes.Single(c => c.Type == account.UnlockedClasses![0]);
        GetCharacterSlotResponse slot = (await client.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Object!;
        GetCharacterResponse character = (await client.CharacterCreateAsync(new CreateCharacterRequest
        {
            CharacterSlotId = slot.Id,
            CharacterType = first.Type,
            BirthBlessing = 40962,
        })).Object!;

        Assert.Equal(first.DefaultItems, character.EquipTypes);
        Assert.Equal(first.GetStatBase(StatType.MaxHealth, 1), character.Health);
        // Strictly greater, so that a character given the level-0 base value is caught even if the
        // level-1 formula were to return that same value.
        Assert.True(character.Health > first.Stats.MaxHealth, "a level-1 character starts with no more than its class's level-0 health");
        Assert.Equal(400, (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 1, BirthBlessing = 40962 })).StatusCode);
    }

    [Fact]
    public async Task Every_bundle_grants_only_what_the_content_has_and_something_a_new_account_lacks()
    {
        // Loaded separately from the running service, so the offers are checked against the
        // content files and not against the service's own answers.
        GameContent content = GameContent.Load(ContentFolder);
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);
        GetAccountResponse account = (await client.AccountGetAsync()).Object!;
        // Missing stats or a missing wardrobe count as an empty one, and IsUnlocked then judges
        // each hat against that.
        List<ulong> wardrobe = [.. account.Stats?.Wardrobe ?? []];

        // A fixed count: adding or removing a bundle means changing this number as well.
        Assert.Equal(5, BundleOffers.All.Count());
        Assert.All(BundleOffers.All, bundle =>
        {
            // Each class and hat is the content's and one a new account does not have yet.
            Assert.All(bundle.Classes ?? [], type =>
            {
                Assert.IsType<CharacterDefinition>(content.Definitions.Get(type));
                Assert.DoesNotContain(type, account.UnlockedClasses!);
            });
            Assert.All(bundle.Wardrobe ?? [], type =>
            {
                Assert.True(content.Definitions.Get(type) is HatDefinition { Template: true }, "no wardrobe hat " + type);
                Assert.False(Wardrobe.IsUnlocked(type, wardrobe));
            });
            // The Count patterns are false for null and for an empty list alike, so a bundle must
            // bring at least one slot, bank row, class or hat.
            bool grants = bundle.CharacterSlots > 0 || bundle.BankRows > 0 || bundle.Classes is { Count: > 0 } || bundle.Wardrobe is { Count: > 0 };
            Assert.True(grants, "bundle " + bundle.Id + " gives nothing");
        });
        // A new account starts with one class and two bank rows, so classes and rows are there to buy.
        Assert.Equal([768], account.UnlockedClasses!);
        Assert.Equal(2, account.MaxBankRows);
    }
}
