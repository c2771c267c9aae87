using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quarn.DevService.Web.Store;

/// <summary>
/// Small helpers over commands: every value goes in as a parameter, never into the SQL text. Commands
/// are kept per connection and text, prepared once: preparing cost more than running the queries.
/// They belong to the connection's cache, so callers never dispose them; the database's turns keep
/// one user at a time.
/// </summary>
internal static class Sql
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> s_commands = [];

    public static SqliteCommand Command(this SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        Dictionary<string, SqliteCommand> cache = s_commands.GetOrCreateValue(connection);
        if (!cache.TryGetValue(sql, out SqliteCommand? command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            cache.Add(sql, command);
        }

        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach ((string name, object? value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>Disposes the connection's kept commands; before the connection itself.</summary>
    public static void ForgetCommands(SqliteConnection connection)
    {
        if (s_commands.TryGetValue(connection, out Dictionary<string, SqliteCommand>? cache))
        {
            foreach (SqliteCommand command in cache.Values)
            {
                command.Dispose();
            }

            s_commands.Remove(connection);
        }
    }

    public static int Execute(this SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        connection.Command(transaction, sql, parameters).ExecuteNonQuery();

    /// <summary>
    /// Runs the insert and gives the new row's id. The statement's rows are read to their end: a
    /// RETURNING statement left at its first row stays open and no checkpoint can pass it.
    /// </summary>
    public static long InsertReturningId(this SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteDataReader reader = connection.Command(transaction, sql + " RETURNING id;", parameters).ExecuteReader();
        if (!reader.Read())
        {
            throw new InvalidOperationException("The insert returned no row.");
        }

        long id = reader.GetInt64(0);
        while (reader.Read())
        {
        }

        return id;
    }

    public static long Count(this SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(connection.Command(transaction, sql, parameters).ExecuteScalar(), CultureInfo.InvariantCulture);

    /// <summary>Times are kept as round-trip UTC texts, which also sort in time order.</summary>
    public static string Time(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    public static DateTime ReadTime(this SqliteDataReader reader, int ordinal) =>
        DateTime.Parse(reader.GetString(ordinal), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();

    public static DateTime? ReadOptionalTime(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.ReadTime(ordinal);

    public static string? ReadOptionalString(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? ReadOptionalLong(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);

    public static string List<T>(IReadOnlyList<T> values) => JsonSerializer.Serialize(values);

    public static List<T> ReadList<T>(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? [] : JsonSerializer.Deserialize<List<T>>(reader.GetString(ordinal)) ?? [];
}
