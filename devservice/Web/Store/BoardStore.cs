using Microsoft.Data.Sqlite;
using Quarn.Api.Model.Character;
using Quarn.Model.Enums;

namespace Quarn.DevService.Web.Store;

/// <summary>The graveyard of each account and the leaderboards of each thread.</summary>
internal sealed class BoardStore(ServiceDatabase database)
{
    public const int GraveyardPageSize = 10;

    /// <summary>Length of a leaderboard, as the game's rules set it.</summary>
    public const int LeaderboardLength = 20;

    /// <summary>
    /// The page of the account's dead characters, newest first, that starts with the character
    /// <paramref name="pageId"/> (0: the first page); null when there is no such page.
    /// </summary>
    public (IReadOnlyList<GetCharacterResponse> Characters, long? NextPageId)? Graveyard(long accountId, long pageId) => database.Run(c =>
    {
        // A page reads its own rows and one more, from where its first character lies in the order: the work of a
        // call stays one page, however many characters an account has buried.
        SqliteCommand command;
        if (pageId == 0)
        {
            command = c.Command(null, """
                SELECT id FROM character WHERE account_id = $a AND death_type <> 0
                ORDER BY COALESCE(death_time, '') DESC, id DESC LIMIT $n
                """, ("$a", accountId), ("$n", GraveyardPageSize + 1));
        }
        else
        {
            command = c.Command(null, """
                SELECT ch.id FROM character ch JOIN character first ON first.id = $p AND first.account_id = $a AND first.death_type <> 0
                WHERE ch.account_id = $a AND ch.death_type <> 0
                  AND (COALESCE(ch.death_time, '') < COALESCE(first.death_time, '')
                       OR (COALESCE(ch.death_time, '') = COALESCE(first.death_time, '') AND ch.id <= first.id))
                ORDER BY COALESCE(ch.death_time, '') DESC, ch.id DESC LIMIT $n
                """, ("$a", accountId), ("$p", pageId), ("$n", GraveyardPageSize + 1));
        }

        var ids = new List<long>(GraveyardPageSize + 1);
        using (SqliteDataReader r = command.ExecuteReader())
        {
            while (r.Read())
            {
                ids.Add(r.GetInt64(0));
            }
        }

        if (ids.Count == 0)
        {
            return ((IReadOnlyList<GetCharacterResponse>, long?)?)null;
        }

        int end = Math.Min(ids.Count, GraveyardPageSize);
        var characters = new List<GetCharacterResponse>(end);
        for (int i = 0; i < end; i++)
        {
            characters.Add(CharacterStore.Character(c, null, accountId, ids[i])!);
        }

        return (characters, ids.Count > GraveyardPageSize ? ids[GraveyardPageSize] : null);
    });

    /// <summary>The best entries of the thread in the span around the date, best first, with their players' names.</summary>
    public (IReadOnlyList<string> Names, IReadOnlyList<GetCharacterResponse> Characters) Leaderboard(LeaderboardSpan span, ushort threadType, DateTime date) => database.Run(c =>
    {
        (DateTime from, DateTime to) = Period(span, date);
        SqliteCommand command = c.Command(null, $"""
            SELECT COALESCE(a.username, 'Guest' || a.id), {CharacterStore.ColumnsOf("ch")}
            FROM leaderboard_entry e JOIN character ch ON ch.id = e.character_id JOIN account a ON a.id = ch.account_id
            WHERE e.thread_type = $thread AND e.recorded_at >= $from AND e.recorded_at < $to
            ORDER BY e.score DESC, e.recorded_at, e.id LIMIT $limit
            """,
            ("$thread", (int)threadType), ("$from", Sql.Time(from)), ("$to", Sql.Time(to)), ("$limit", LeaderboardLength));
        var names = new List<string>();
        var characters = new List<GetCharacterResponse>();
        using SqliteDataReader r = command.ExecuteReader();
        while (r.Read())
        {
            names.Add(r.GetString(0));
            characters.Add(CharacterStore.ReadCharacter(r, 1));
        }

        return ((IReadOnlyList<string>)names, (IReadOnlyList<GetCharacterResponse>)characters);
    });

    /// <summary>All time; the calendar month of the date; or the week from the Sunday on or before it.</summary>
    internal static (DateTime From, DateTime To) Period(LeaderboardSpan span, DateTime date)
    {
        DateTime day = DateTime.SpecifyKind(date.Date, DateTimeKind.Utc);
        return span switch
        {
            LeaderboardSpan.Month => (new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1)),
            LeaderboardSpan.Week => (day.AddDays(-(int)day.DayOfWeek), day.AddDays(7 - (int)day.DayOfWeek)),
            _ => (DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc), DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)),
        };
    }
}
