namespace Quarn.DevService.Shared;

/// <summary>
/// Where the game server records that a character died for good; the web service's store keeps the graveyard and
/// the leaderboard from it and stops granting connections for the character.
/// </summary>
public interface ICharacterDeathRecorder
{
    /// <summary>Records the death. Called on the game server's step thread; keep it short.</summary>
    void RecordDeath(in CharacterDeath death);

    /// <summary>Whether the character has died already.</summary>
    bool IsDead(long characterId);
}

/// <summary>One character's death as the game server saw it.</summary>
public readonly record struct CharacterDeath(
    long AccountId,
    long CharacterId,
    string Name,
    ushort ClassType,
    byte Level,
    ulong Experience,
    string KillerName,
    ushort KillerType,
    long SecondsPlayed,
    DateTimeOffset DiedAt);

/// <summary>Keeps deaths in memory; the game server's default when no store is given.</summary>
public sealed class InMemoryDeathRecorder : ICharacterDeathRecorder
{
    private readonly Lock _lock = new();
    private readonly List<CharacterDeath> _deaths = [];
    private readonly HashSet<long> _dead = [];

    /// <summary>The deaths recorded so far, oldest first.</summary>
    public IReadOnlyList<CharacterDeath> Deaths
    {
        get
        {
            lock (_lock)
            {
                return [.. _deaths];
            }
        }
    }

    public void RecordDeath(in CharacterDeath death)
    {
        lock (_lock)
        {
            _deaths.Add(death);
            _dead.Add(death.CharacterId);
        }
    }

    public bool IsDead(long characterId)
    {
        lock (_lock)
        {
            return _dead.Contains(characterId);
        }
    }
}

/// <summary>What the game server needs of a character to put it in a world; the web service's store supplies it.</summary>
public sealed record CharacterProfile(long AccountId, long CharacterId, string Name, ushort ClassType, byte Level, ulong Experience)
{
    /// <summary>Equipped item types by slot; empty to use the class's default items.</summary>
    public IReadOnlyList<ushort> Equips { get; init; } = [];
}

/// <summary>Looks characters up for the game server when the web service asks for a connection.</summary>
public interface ICharacterDirectory
{
    /// <summary>The character, or none when the account holds no such character.</summary>
    CharacterProfile? Find(long accountId, long characterId);
}
