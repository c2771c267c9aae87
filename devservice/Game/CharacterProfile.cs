using Quarn.Api.Model.Character;

namespace Quarn.DevService.Game;

/// <summary>What the game server needs of a character to put it in a world.</summary>
public sealed record CharacterProfile(long AccountId, long CharacterId, string Name, ushort ClassType, byte Level, ulong Experience)
{
    /// <summary>Equipped item types by slot; empty to use the class's default items.</summary>
    public IReadOnlyList<ushort> Equips { get; init; } = [];

    /// <summary>
    /// What the character carries as it enters, slot by slot: its bag's five slots, then its consumables row's five;
    /// slots past the end of the list are empty.
    /// </summary>
    public IReadOnlyList<Quarn.Model.Structs.ItemValue> Items { get; init; } = [];

    /// <summary>The quest the character is on as it enters (carried through portals); type 0 for none.</summary>
    public Quarn.Model.Data.QuestProgressData Quest { get; init; }

    /// <summary>The hat the character wears; 0 for none.</summary>
    public ushort Hat { get; init; }

    /// <summary>Health the character left with; 0 for full.</summary>
    public int Health { get; init; }

    /// <summary>The character's honour, in experience units.</summary>
    public ulong Honor { get; init; }

    /// <summary>The character's blessings, its birth thread first.</summary>
    public IReadOnlyList<ushort> Blessings { get; init; } = [];

    /// <summary>The charge of each blessing, slot by slot.</summary>
    public IReadOnlyList<byte> BlessingCounts { get; init; } = [];

    /// <summary>The slots of the character's strand.</summary>
    public byte BlessingSlots { get; init; }

    /// <summary>The profile of a stored character, under the name other players see.</summary>
    public static CharacterProfile From(long accountId, string name, GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return new CharacterProfile(accountId, character.Id, name, character.Type, character.Level, character.Experience)
        {
            Equips = character.EquipTypes ?? [],
            Health = character.Health,
            Hat = character.Hat,
            Honor = character.Honor,
            Blessings = character.BlessingTypes ?? [],
            BlessingCounts = character.BlessingCounts ?? [],
            BlessingSlots = character.BlessingSlots,
        };
    }
}
