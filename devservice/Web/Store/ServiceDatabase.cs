using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarn.DevService.Web.Store;

/// <summary>
/// The service's SQLite file (or an in-memory database) behind one connection. Calls take turns:
/// a local service has few players, and one connection keeps an in-memory database alive.
/// </summary>
internal sealed class ServiceDatabase : IDisposable
{
    public const string FileName = "service.db";

    /// <summary>The schema this code writes; an older file is brought up to it at open.</summary>
    public const int SchemaVersion = 3;

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();

    private ServiceDatabase(SqliteConnection connection)
    {
        _connection = connection;
    }

    /// <summary>Opens the database file of the folder, or a private in-memory one when the folder is null.</summary>
    public static ServiceDatabase Open(string? stateFolder)
    {
        string source = stateFolder is null ? ":memory:" : Path.Combine(stateFolder, FileName);
        if (stateFolder is not null && !File.Exists(source) && !OperatingSystem.IsWindows())
        {
            // SQLite takes an empty file as a new database, and its journal files take this file's mode.
            using var created = new FileStream(source, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }

        var builder = new SqliteConnectionStringBuilder { DataSource = source, Pooling = false };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        var database = new ServiceDatabase(connection);
        try
        {
            database.Migrate(stateFolder is not null);
        }
        catch
        {
            database.Dispose();
            throw;
        }

        return database;
    }

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            return work(_connection);
        }
    }

    /// <summary>Runs the work in one transaction: all of it is stored or none.</summary>
    public T Transact<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            T result = work(_connection, transaction);
            transaction.Commit();
            return result;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Sql.ForgetCommands(_connection);
            _connection.Dispose();
        }
    }

    private void Migrate(bool onDisk)
    {
        lock (_gate)
        {
            if (onDisk)
            {
                Execute("PRAGMA journal_mode = WAL;");
            }

            Execute("PRAGMA foreign_keys = ON;");
            int version = Convert.ToInt32(Scalar("PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "The service database has schema {0}, newer than this service's {1}; use a newer service or another state folder.", version, SchemaVersion));
            }

            using SqliteTransaction transaction = _connection.BeginTransaction();
            if (version < 1)
            {
                Execute(Schema.Version1, transaction);
            }

            if (version < 2)
            {
                Execute(Schema.Version2, transaction);
            }

            if (version < 3)
            {
                Execute(Schema.Version3, transaction);
            }

            Execute(string.Format(CultureInfo.InvariantCulture, "PRAGMA user_version = {0};", SchemaVersion), transaction);
            transaction.Commit();
        }
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
