/*
 * Each call opens its own unpooled SQLite connection through Open, runs one statement and closes
 * it before returning, so no state is shared between calls.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quarn.Client.Tests.Play;

/// <summary>The embedded service's store on disk, read and written between a scenario's runs.</summary>
internal static class ServiceStore
{
    /// <summary>
    /// Returns the number of rows changed; a missing database file is created empty rather than
    /// reported.
    /// </summary>
    public static int Execute(string db, string sql)
    {
        using var connection = Open(db, SqliteOpenMode.ReadWriteCreate);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    public static long Scalar(string db, string sql)
    {
        using var connection = Open(db, SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // A query with no rows gives null, which converts to 0, while a SQL NULL arrives as DBNull
        // and throws.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The living character's item types and counts as stored: the bag's five slots, then the consumables row's.</summary>
    public static (long[] Types, long[] Counts) Items(string db)
    {
        using var connection = Open(db, SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT item_types, item_counts FROM character WHERE death_type = 0";
        using var reader = command.ExecuteReader();
        // Only the first matching row is read; each column holds a JSON array of numbers.
        Assert.True(reader.Read(), "no living character in the store");
        return (JsonSerializer.Deserialize<long[]>(reader.GetString(0))!, JsonSerializer.Deserialize<long[]>(reader.GetString(1))!);
    }

    private static SqliteConnection Open(string db, SqliteOpenMode mode)
    {
        // With pooling on, a disposed connection could keep the file open, blocking its deletion
        // on Windows.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
