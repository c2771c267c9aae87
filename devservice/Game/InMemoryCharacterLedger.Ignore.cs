/*
 * Keeps a list of ignored players for each account, under the same lock as the rest of the ledger.
 * Ignore and Unignore return whether the list changed.
 */
using Quarn.DevService.Shared;

namespace Quarn.DevService.Game;

// The accounts' ignore lists, kept in memory beside their characters.
public sealed partial class InMemoryCharacterLedger
{
    private readonly Dictionary<long, List<IgnoredPlayer>> _ignored = [];

    public IReadOnlyList<IgnoredPlayer> Ignored(long accountId)
    {
        lock (_lock)
        {
            // A copy, so the caller can walk it outside the lock.
            return _ignored.TryGetValue(accountId, out List<IgnoredPlayer>? list) ? [.. list] : [];
        }
    }

    public bool Ignore(long accountId, IgnoredPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        lock (_lock)
        {
            List<IgnoredPlayer> list = _ignored.TryGetValue(accountId, out List<IgnoredPlayer>? found) ? found : _ignored[accountId] = [];
            // Refuses the account itself, a full list and an id already present; only the id is
            // compared, not the entry's other data.
            if (player.Id == accountId || list.Count >= IgnoredPlayer.MaxPerAccount || list.Exists(p => p.Id == player.Id))
            {
                return false;
            }

            list.Add(player);
            return true;
        }
    }

    public bool Unignore(long accountId, long playerId)
    {
        lock (_lock)
        {
            return _ignored.TryGetValue(accountId, out List<IgnoredPlayer>? list) && list.RemoveAll(p => p.Id == playerId) > 0;
        }
    }
}
