using System.IO.Compression;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Data;
using Quarn.Api.Model.Hello;
using Quarn.DevService.Web;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;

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
        string[] files = [.. Directory.EnumerateFiles(ContentFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.NotEmpty(files);
        using QuarnApiClient client = _fixture.Client();

        HelloResponse hello = (await client.HelloAsync(new HelloRequest { ClientVersion = "0.1.0" })).Object!;
        SyncDataResponse sync = (await client.DataSyncAsync(new SyncDataRequest { Datas = [] })).Object!;

        Assert.Equal(files, sync.Updated!.Select(u => u.Key));
        long sum = 0;
        foreach (GetDataResponse entry in sync.Updated!)
        {
            sum = unchecked(sum + (long)(Convert.ToUInt64(entry.Version![..16], 16) + Convert.ToUInt64(entry.Version[16..], 16)));
            Brindlecraft.Common.Model.ServiceResponse<Stream> fetched = await client.DataFetchAsync(entry.Key!);
            using Stream body = fetched.Object!;
            using var zip = new ZipArchive(body, ZipArchiveMode.Read);
            ZipArchiveEntry only = Assert.Single(zip.Entries);
            Assert.Equal(entry.Key, only.FullName);
            Assert.Equal(new FileInfo(Path.Combine(ContentFolder, entry.Key!)).Length, only.Length);
        }

        Assert.Equal(hello.Hash, sum);
    }

    [Fact]
    public async Task A_new_account_plays_the_content_sets_classes_and_starts_with_the_class_kit()
    {
        List<CharacterDefinition> classes = [.. Directory.EnumerateFiles(ContentFolder, "*.json")
            .SelectMany(path => ObjectDataFile.Load(path) ?? [])
            .OfType<CharacterDefinition>()];
        Assert.NotEmpty(classes);
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);

        GetAccountResponse account = (await client.AccountGetAsync()).Object!;
        Assert.Equal(classes.Select(c => c.Type).Order(), account.UnlockedClasses!.Order());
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
        Assert.True(character.Health > first.Stats.MaxHealth, "a level-1 character starts with no more than its class's level-0 health");
        Assert.Equal(400, (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 1, BirthBlessing = 40962 })).StatusCode);
    }
}
