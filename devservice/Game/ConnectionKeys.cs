using System.Security.Cryptography;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Game;

/// <summary>
/// One-time connection keys: handed out for a character by the web service, taken once by the connection that
/// presents them, and worthless after their lifetime. Thread-safe; compared in constant time.
/// </summary>
internal sealed class ConnectionKeys(TimeProvider clock, TimeSpan lifetime)
{
    /// <summary>Key length on the wire: the client sends exactly this many ASCII bytes first.</summary>
    public const int KeyLength = 20;

    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Grant> _grants = new(StringComparer.Ordinal);

    /// <summary>Why a presented key was refused, or that it was accepted.</summary>
    public enum Outcome
    {
        Accepted,
        Unknown,
        Used,
        Expired,
        DataHashDiffers,
    }

    public string Issue(CharacterProfile character, long dataHash)
    {
        ArgumentNullException.ThrowIfNull(character);
        string key = RandomNumberGenerator.GetString(Alphabet, KeyLength);
        lock (_lock)
        {
            RemoveStale();
            _grants[key] = new Grant(character, dataHash, clock.GetUtcNow() + lifetime);
        }

        return key;
    }

    /// <summary>Takes the key: it is spent by this call whatever the answer, except when it is unknown.</summary>
    public Outcome Take(ReadOnlySpan<byte> keyBytes, long serverDataHash, out CharacterProfile? character)
    {
        character = null;
        if (keyBytes.Length != KeyLength)
        {
            return Outcome.Unknown;
        }

        Span<char> text = stackalloc char[KeyLength];
        for (int i = 0; i < KeyLength; i++)
        {
            text[i] = keyBytes[i] < 128 ? (char)keyBytes[i] : '?';
        }

        lock (_lock)
        {
            Dictionary<string, Grant>.AlternateLookup<ReadOnlySpan<char>> lookup = _grants.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!lookup.TryGetValue(text, out string? key, out Grant? grant)
                || !CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(key), keyBytes))
            {
                return Outcome.Unknown;
            }

            if (grant.Used)
            {
                return Outcome.Used;
            }

            grant.Used = true;
            if (clock.GetUtcNow() > grant.ExpiresAt)
            {
                return Outcome.Expired;
            }

            if (grant.DataHash != serverDataHash)
            {
                return Outcome.DataHashDiffers;
            }

            character = grant.Character;
            return Outcome.Accepted;
        }
    }

    // Spent and expired keys are kept for one more lifetime, so that a second use is told "used", not "unknown".
    private void RemoveStale()
    {
        DateTimeOffset cutoff = clock.GetUtcNow() - lifetime;
        List<string>? stale = null;
        foreach ((string key, Grant grant) in _grants)
        {
            if (grant.ExpiresAt < cutoff)
            {
                (stale ??= []).Add(key);
            }
        }

        foreach (string key in stale ?? [])
        {
            _grants.Remove(key);
        }
    }

    private sealed class Grant(CharacterProfile character, long dataHash, DateTimeOffset expiresAt)
    {
        public CharacterProfile Character { get; } = character;

        public long DataHash { get; } = dataHash;

        public DateTimeOffset ExpiresAt { get; } = expiresAt;

        public bool Used { get; set; }
    }
}
