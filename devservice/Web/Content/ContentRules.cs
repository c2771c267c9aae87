using Quarn.DevService.Web.Store;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files;
using Quarn.Model.Functions;

namespace Quarn.DevService.Web.Content;

/// <summary>
/// What the service takes from the data set's definitions: the classes a new account may play,
/// how a character of a class starts, and honor prices. Without definitions any class is allowed
/// and a small price list of our own applies.
/// </summary>
internal sealed class ContentRules
{
    private const byte StartingBlessingSlots = 5;
    private const ushort FallbackHealth = 100;

    private readonly ObjectDefinitionLibrary _library;

    private ContentRules(ObjectDefinitionLibrary library)
    {
        _library = library;
        Classes = library.All.OfType<CharacterDefinition>().OrderBy(c => c.Order).ThenBy(c => c.Type).Select(c => c.Type).Distinct().ToList();
    }

    /// <summary>Every class of the data set, in the order the game lists them.</summary>
    public IReadOnlyList<ushort> Classes { get; }

    public static ContentRules Load(DataCatalog catalog, Action<string>? log)
    {
        var library = new ObjectDefinitionLibrary();
        foreach (DataEntry entry in catalog.Entries)
        {
            if (entry.IsFolder || !(entry.Key.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || entry.Key.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            try
            {
                using FileStream stream = File.OpenRead(entry.Path);
                library.Add(ObjectDataFile.Load(entry.Path, stream).ToList());
            }
#pragma warning disable CA1031 // A data file that is not a definition file is simply not one.
            catch (Exception e)
#pragma warning restore CA1031
            {
                log?.Invoke("Data file " + entry.Key + " holds no definitions the service can read: " + e.Message);
            }
        }

        return new ContentRules(library);
    }

    public bool IsClass(ushort type) => Classes.Count == 0 || Classes.Contains(type);

    public CharacterStart Start(ushort classType)
    {
        if (_library.Get(classType) is CharacterDefinition definition)
        {
            // A new character is level 1 and starts whole: its class's health at that level.
            int health = definition.GetStatBase(StatType.MaxHealth, 1);
            ushort[] items = definition.DefaultItems;
            return new CharacterStart(
                health is > 0 and <= ushort.MaxValue ? (ushort)health : FallbackHealth,
                StartingBlessingSlots,
                items,
                items.Select(i => i == 0 ? 0L : 1L).ToList());
        }

        return new CharacterStart(FallbackHealth, StartingBlessingSlots, [], []);
    }

    /// <summary>The first slot is free, so a new account can start playing.</summary>
    public long SlotPrice(AccountRow account, long slotsHeld, CurrencyType currency)
    {
        if (slotsHeld == 0)
        {
            return 0;
        }

        if (currency == CurrencyType.Medallions)
        {
            return Costs.CharacterSlotMedallions();
        }

        int price = Costs.CharacterSlotHonor(account.HonorCharacterSlots, _library.Get);
        return price >= 0 ? price : 500L * account.HonorCharacterSlots;
    }

    public long ClassPrice(AccountRow account, CurrencyType currency)
    {
        if (currency == CurrencyType.Medallions)
        {
            return Costs.ClassMedallions();
        }

        int price = Costs.ClassHonor(account.HonorClasses, _library.Get);
        return price >= 0 ? price : 1000L * (account.HonorClasses + 1);
    }
}
