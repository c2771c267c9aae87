using Quarn.DevService.Web.Store;

namespace Quarn.DevService.Tests.Web;

/// <summary>The database file's write-ahead log stays bounded under a stream of writes and is emptied after one.</summary>
public sealed class DatabaseLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quarn-wal-").FullName;

    private string LogFile => Path.Combine(_folder, ServiceDatabase.FileName + "-wal");

    [Fact]
    public void A_flood_of_sign_ups_keeps_the_log_under_its_bound_and_a_checkpoint_empties_it()
    {
        // The test checkpoints by itself, so that the timer's own checkpoint cannot come first.
        using ServiceDatabase database = ServiceDatabase.Open(_folder, TimeSpan.Zero);
        var accounts = new AccountStore(database);
        var defaults = new AccountDefaults(5000, 2000, 8, 8, [768]);
        long largest = 0;
        for (int i = 0; i < 3000; i++)
        {
            accounts.CreateGuest(defaults, DateTime.UtcNow);
            if (i % 100 == 0)
            {
                largest = Math.Max(largest, new FileInfo(LogFile).Length);
            }
        }

        largest = Math.Max(largest, new FileInfo(LogFile).Length);
        Assert.True(largest <= ServiceDatabase.LogBoundBytes, "the log grew to " + largest + " bytes");
        Assert.NotNull(accounts.Find(3000));

        Assert.True(database.CheckpointIfWritten());
        Assert.Equal(0, new FileInfo(LogFile).Length);
        Assert.False(database.CheckpointIfWritten());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
