using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quarn.DevService.Web.Store;

/// <summary>
/// The service's SQLite file (or an in-memory database) behind one connection. Calls take turns:
/// a local service has few players, and one connection keeps an in-memory database alive. A file's
/// frequent reads (<see cref="Read{T}"/>) may also go to connections of their own, which its log lets
/// read beside the writer and each other; without them, calls that came at once would queue for the one.
/// </summary>
internal sealed class ServiceDatabase : IDisposable
{
    public const string FileName = "service.db";

    /// <summary>The schema this code writes; an older file is brought up to it at open.</summary>
    public const int SchemaVersion = 6;

    /// <summary>Pages the log may gather before a write checkpoints it into the file (SQLite's own default, made explicit).</summary>
    public const int AutoCheckpointPages = 1000;

    /// <summary>The size a checkpointed log is cut back to; with the page bound above, the most the log file holds.</summary>
    public const long LogBoundBytes = 8 * 1024 * 1024;

    /// <summary>How often a log with new writes is folded into the file and emptied, so a burst leaves no log behind.</summary>
    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(5);

    private readonly SqliteConnection _connection;
    private readonly Lock _gate = new();
    private readonly Timer? _checkpoints;
    private readonly string? _readerSource;
    private readonly int _maxReaders = Math.Clamp(Environment.ProcessorCount, 2, 16);
    private readonly ConcurrentBag<SqliteConnection> _idleReaders = [];
    private int _readers;
    private long _checkpointedChanges;
    private long _generation;
    private volatile bool _disposed;

    private ServiceDatabase(SqliteConnection connection, string? readerSource, TimeSpan checkpointInterval)
    {
        _connection = connection;
        _readerSource = readerSource;
        if (readerSource is not null && checkpointInterval > TimeSpan.Zero)
        {
            _checkpoints = new Timer(_ => CheckpointOnTimer(), null, checkpointInterval, checkpointInterval);
        }
    }

    /// <summary>
    /// Opens the database file of the folder, or a private in-memory one when the folder is null; a file's
    /// log is emptied every <paramref name="checkpointInterval"/> after writes (default <see cref="CheckpointInterval"/>; zero: never by itself).
    /// </summary>
    public static ServiceDatabase Open(string? stateFolder, TimeSpan? checkpointInterval = null)
    {
        StopAllocationCounts();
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
        // Readers open the same file in its log mode; they may not write.
        string? readers = stateFolder is null ? null : builder.ToString();
        var database = new ServiceDatabase(connection, readers, checkpointInterval ?? CheckpointInterval);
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

    private static readonly Lock s_libraryGate = new();
    private static bool s_libraryTuned;

    /// <summary>Whether this process's SQLite keeps no count of its allocations (see <see cref="StopAllocationCounts"/>).</summary>
    internal static bool AllocationCountsOff { get; private set; }

    /// <summary>
    /// SQLite counts every allocation and free under one lock for the whole process, which readers on many threads
    /// then queue on; the service reads none of those counts. The library takes this only before its first use in the
    /// process: where something else used it first, the counts stay on and the service works as before.
    /// </summary>
    private static void StopAllocationCounts()
    {
        lock (s_libraryGate)
        {
            if (s_libraryTuned)
            {
                return;
            }

            s_libraryTuned = true;
            SQLitePCL.Batteries_V2.Init();
            AllocationCountsOff = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
        }
    }

    /// <summary>
    /// Counts the writes stored: it moves on after each one has been committed, whatever it wrote, and never before.
    /// An answer read after seeing a value is still the store's while the value has not moved.
    /// </summary>
    public long Generation => Interlocked.Read(ref _generation);

    public T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            int changes = SQLitePCL.raw.sqlite3_total_changes(_connection.Handle);
            try
            {
                return work(_connection);
            }
            finally
            {
                // A statement outside a transaction is committed when it ends; a failed one may have stored a part.
                if (SQLitePCL.raw.sqlite3_total_changes(_connection.Handle) != changes)
                {
                    Interlocked.Increment(ref _generation);
                }
            }
        }
    }

    /// <summary>
    /// Runs work that only reads, on a reader connection of its own where the file has them, so that reads do not
    /// wait for each other or for a write. It sees what the last finished write stored. In memory (or with every
    /// reader busy) it takes its turn on the one connection like <see cref="Run{T}"/>.
    /// </summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        SqliteConnection? reader = TakeReader();
        if (reader is null)
        {
            return Run(work);
        }

        try
        {
            return work(reader);
        }
        finally
        {
            GiveBack(reader);
        }
    }

    /// <summary>Reader connections open now, idle or in use.</summary>
    internal int ReaderCount => Volatile.Read(ref _readers);

    private SqliteConnection? TakeReader()
    {
        if (_readerSource is null || _disposed)
        {
            return null;
        }

        if (_idleReaders.TryTake(out SqliteConnection? idle))
        {
            return idle;
        }

        if (Interlocked.Increment(ref _readers) > _maxReaders)
        {
            Interlocked.Decrement(ref _readers);
            return null;
        }

        try
        {
            var reader = new SqliteConnection(_readerSource);
            reader.Open();
            using SqliteCommand command = reader.CreateCommand();
            command.CommandText = "PRAGMA query_only = ON;";
            command.ExecuteNonQuery();
            return reader;
        }
        catch
        {
            Interlocked.Decrement(ref _readers);
            throw;
        }
    }

    private void GiveBack(SqliteConnection reader)
    {
        _idleReaders.Add(reader);
        // Closing may have drained the bag while this reader was out: it is closed here then.
        if (_disposed)
        {
            CloseIdleReaders();
        }
    }

    private void CloseIdleReaders()
    {
        while (_idleReaders.TryTake(out SqliteConnection? reader))
        {
            Sql.ForgetCommands(reader);
            reader.Dispose();
            Interlocked.Decrement(ref _readers);
        }
    }

    /// <summary>Runs the work in one transaction: all of it is stored or none.</summary>
    public T Transact<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            try
            {
                using SqliteTransaction transaction = _connection.BeginTransaction();
                T result = work(_connection, transaction);
                transaction.Commit();
                return result;
            }
            finally
            {
                // After the commit or the rollback: counting one that stored nothing costs only a read more.
                Interlocked.Increment(ref _generation);
            }
        }
    }

    /// <summary>Runs the work in a transaction that is then rolled back: nothing it wrote stays.</summary>
    public T Rehearse<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (_gate)
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            T result = work(_connection, transaction);
            transaction.Rollback();
            return result;
        }
    }

    /// <summary>
    /// Folds the log into the database file and empties it when anything was written since the last
    /// time; false when there was nothing to do. Readers and writers wait for it; it takes milliseconds.
    /// </summary>
    // On a pool thread nothing would catch a failure and the process would end: the next tick tries again, and a
    // store in real trouble fails the calls that use it.
    private void CheckpointOnTimer()
    {
        try
        {
            CheckpointIfWritten();
        }
        catch (SqliteException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public bool CheckpointIfWritten()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return false;
            }

            long changes = Convert.ToInt64(Scalar("SELECT total_changes();"), CultureInfo.InvariantCulture);
            if (changes == _checkpointedChanges)
            {
                return false;
            }

            // The three numbers are: busy, log frames, frames checkpointed; busy means a reader held it back.
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            using SqliteDataReader reader = command.ExecuteReader();
            bool done = reader.Read() && reader.GetInt64(0) == 0;
            if (done)
            {
                _checkpointedChanges = changes;
            }

            return done;
        }
    }

    public void Dispose()
    {
        _checkpoints?.Dispose();
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            CloseIdleReaders();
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
                Execute(string.Format(CultureInfo.InvariantCulture, "PRAGMA wal_autocheckpoint = {0};", AutoCheckpointPages));
                Execute(string.Format(CultureInfo.InvariantCulture, "PRAGMA journal_size_limit = {0};", LogBoundBytes));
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

            if (version < 4)
            {
                Execute(Schema.Version4, transaction);
            }

            if (version < 5)
            {
                Execute(Schema.Version5, transaction);
            }

            if (version < 6)
            {
                Execute(Schema.Version6, transaction);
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
