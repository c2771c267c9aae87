using Microsoft.Extensions.Logging;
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
        BirthBlessings = library.All.OfType<BlessingDefinition>().Where(static b => b.BlessingStyle == BlessingStyle.Birth).Select(static b => b.Type).ToHashSet();
    }

    /// <summary>The blessings a character may be born with: those of the birth style in the data set.</summary>
    public IReadOnlySet<ushort> BirthBlessings { get; }

    /// <summary>Every class of the data set, in the order the game lists them.</summary>
    public IReadOnlyList<ushort> Classes { get; }

    /// <summary>What a new account plays without buying: the first class the game lists (none without definitions).</summary>
    public IReadOnlyList<ushort> StartingClasses => Classes.Count == 0 ? [] : [Classes[0]];

    public static ContentRules Load(DataCatalog catalog, ILogger? log)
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
                log?.LogWarning("Data file {Key} holds no definitions the service can read: {Reason}", entry.Key, e.Message);
            }
        }

        return new ContentRules(library);
    }

    public bool IsClass(ushort type) => Classes.Count == 0 || Classes.Contains(type);

    /// <summary>A data set without blessings takes any, as one without classes takes any class.</summary>
    public bool IsBirthBlessing(ushort type) => BirthBlessings.Count == 0 || BirthBlessings.Contains(type);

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
        return Priced(price, Costs.CharacterSlotHonor(0, _library.Get), 500L * account.HonorCharacterSlots);
    }

    public long ClassPrice(AccountRow account, CurrencyType currency)
    {
        if (currency == CurrencyType.Medallions)
        {
            return Costs.ClassMedallions();
        }

        int price = Costs.ClassHonor(account.HonorClasses, _library.Get);
        return Priced(price, Costs.ClassHonor(0, _library.Get), 1000L * (account.HonorClasses + 1));
    }

    // The content's price while it has one; past its last price honor buys no more (−1). Data without any
    // price list keeps a made-up rising price so that a bare data set can still be played.
    private static long Priced(int price, int first, long unpriced) => price >= 0 ? price : first >= 0 ? -1 : unpriced;
}
