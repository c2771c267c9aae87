/*
 * Keeps the players an account ignores as rows of ignored_player, capped per account. Ignore and
 * Unignore each run in a transaction and return true only when a row was added or removed;
 * ReadIgnored lists the rows by their added number.
 */
using Microsoft.Data.Sqlite;
using Quarn.DevService.Shared;

namespace Quarn.DevService.Web.Store;

// The account's ignore list: kept with the account so it follows the player from world to world.
internal sealed partial class CharacterStore
{
    public IReadOnlyList<IgnoredPlayer> Ignored(long accountId) => database.Run(c => ReadIgnored(c, null, accountId));

    /// <summary>
    /// MAX over an empty list is null, so the first entry gets -1 + 1 = 0 and the next 1. An insert
    /// skipped by OR IGNORE changes no row and returns false.
    /// </summary>
    public bool Ignore(long accountId, IgnoredPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return database.Transact((c, t) =>
        {
            // An account cannot ignore itself, and an unknown account gets no rows.
            if (player.Id == accountId || AccountStore.Find(c, t, accountId) is null)
            {
                return false;
            }

            // Counted in the inserting transaction, so the cap is tested against the list the new
            // entry joins.
            long count = (long)c.Command(t, "SELECT COUNT(*) FROM ignored_player WHERE account_id = $a", ("$a", accountId)).ExecuteScalar()!;
            if (count >= IgnoredPlayer.MaxPerAccount)
            {
                return false;
            }

            // Each entry is numbered after the newest, so the list reads back in the order it was made.
            return c.Execute(t, """
                INSERT OR IGNORE INTO ignored_player (account_id, ignored_id, name, added)
                SELECT $a, $p, $n, COALESCE(MAX(added), -1) + 1 FROM ignored_player WHERE account_id = $a
                """, ("$a", accountId), ("$p", player.Id), ("$n", player.Name)) == 1;
        });
    }

    public bool Unignore(long accountId, long playerId) => database.Transact((c, t) =>
        c.Execute(t, "DELETE FROM ignored_player WHERE account_id = $a AND ignored_id = $p", ("$a", accountId), ("$p", playerId)) == 1);

    /// <summary>
    /// Takes the caller's connection and optional transaction, so it can also read inside a larger
    /// operation.
    /// </summary>
    internal static List<IgnoredPlayer> ReadIgnored(SqliteConnection c, SqliteTransaction? t, long accountId)
    {
        List<IgnoredPlayer> players = [];
        using SqliteDataReader r = c.Command(t, "SELECT ignored_id, name FROM ignored_player WHERE account_id = $a ORDER BY added", ("$a", accountId)).ExecuteReader();
        while (r.Read())
        {
            players.Add(new IgnoredPlayer(r.GetInt64(0), r.GetString(1)));
        }

        return players;
    }
}
