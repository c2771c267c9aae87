using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Play;
using Quarn.Client.Service;

namespace Quarn.Client.Tests.Play;

/// <summary>
/// The blessing strand in the real client against the local servers: a character whose account's store holds two
/// blessings besides its thread shows them on the strand, a drag of one onto the other's place swaps them, and the
/// swap is still there when the character enters the world again.
/// </summary>
[Collection(ScriptedFightCollection.Name)]
public sealed class BlessingSwapScenarioTests
{
    // Two standard blessings of the content set.
    private const ushort Might = 40976;
    private const ushort Haste = 40977;

    [SkippableFact]
    public async Task The_strand_shows_the_characters_blessings_and_a_swap_dragged_on_it_is_kept_for_the_next_entry()
    {
        PlayHarness.RequireDisplay();
        (PlayRun swapped, PlayRun again) = await Play();
        Assert.True(swapped.ExitCode == 0, swapped.Describe());
        Assert.True(again.ExitCode == 0, again.Describe());

        IReadOnlyList<string> before = swapped.Snapshot("before").Blessings!;
        Assert.Equal(["Blessing of Might", "Blessing of Haste"], before.Skip(1).Take(2));
        Assert.StartsWith("Thread of", before[0], StringComparison.Ordinal);
        // The icon in the third place is the Haste the store holds there, as its tooltip says.
        Assert.Equal("Blessing of Haste", swapped.Snapshot("tooltip").Tooltip?.Lines[0]);
        Assert.Equal(["Blessing of Haste", "Blessing of Might"], swapped.Snapshot("after").Blessings!.Skip(1).Take(2));
        // Entered anew, the strand is the server's as it kept it.
        IReadOnlyList<string> kept = again.Snapshot("again").Blessings!;
        Assert.Equal(before[0], kept[0]);
        Assert.Equal(["Blessing of Haste", "Blessing of Might"], kept.Skip(1).Take(2));
    }

    private static async Task<(PlayRun Swapped, PlayRun Again)> Play()
    {
        using var sandbox = new PlaySandbox("blessing-swap");
        string state = Directory.CreateTempSubdirectory("quarn-play-service-").FullName;
        try
        {
            await using var service = await WebServiceChoice.ResolveAsync(null, state, null, NullLogger.Instance, "Wilds");
            Quarn.DevService.Game.GameServer game = await service.GameServerStart ?? throw new InvalidOperationException("no local game server");
            var timeout = TimeSpan.FromSeconds(150);

            // The first entry makes the guest and its character; once it has left, its store gets two blessings.
            PlayRun first = await PlayHarness.RunAsync(sandbox, "wait-world timeout=120\nquit\n", timeout, WebServiceChoice.Switch, service.BaseUrl);
            Assert.True(first.ExitCode == 0, first.Describe());
            await Until(() => game.ConnectionCount == 0, "the first entry's connection to end");
            // The service keeps its store in one SQLite file in its state folder.
            Bless(Path.Combine(state, "service.db"));

            PlayRun swapped = await PlayHarness.RunAsync(sandbox, """
                wait-world timeout=120
                wait 1
                snapshot before
                screenshot before.png
                click-slot blessing:2 timeout=10
                wait 1
                snapshot tooltip
                drag blessing:2 blessing:1 timeout=10
                wait 1
                snapshot after
                screenshot after.png
                quit
                """, timeout, WebServiceChoice.Switch, service.BaseUrl);
            Keep(sandbox, "swapped", swapped);
            if (swapped.ExitCode != 0)
            {
                return (swapped, swapped);
            }
            await Until(() => game.ConnectionCount == 0, "the second entry's connection to end");
            PlayRun again = await PlayHarness.RunAsync(sandbox, """
                wait-world timeout=120
                wait 1
                snapshot again
                screenshot again.png
                quit
                """, timeout, WebServiceChoice.Switch, service.BaseUrl);
            return (swapped, again);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(state, recursive: true);
        }
    }

    /// <summary>Keeps a run's report and output beside the next run's, which the shared sandbox writes over.</summary>
    private static void Keep(PlaySandbox sandbox, string name, PlayRun run)
    {
        File.Copy(sandbox.ReportPath, Path.Combine(sandbox.Folder, name + "-report.json"), overwrite: true);
        File.WriteAllText(Path.Combine(sandbox.Folder, name + "-stderr.txt"), run.Error);
    }

    /// <summary>Puts Might and Haste on the strand after the thread, each at one charge.</summary>
    private static void Bless(string database)
    {
        using var connection = new SqliteConnection("Data Source=" + database);
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT id, blessing_types FROM character ORDER BY id DESC LIMIT 1";
        long id;
        ushort thread;
        using (var row = read.ExecuteReader())
        {
            Assert.True(row.Read(), "the first entry stored no character");
            id = row.GetInt64(0);
            thread = System.Text.Json.JsonSerializer.Deserialize<ushort[]>(row.GetString(1))![0];
        }
        using var write = connection.CreateCommand();
        write.CommandText = "UPDATE character SET blessing_types = $types, blessing_counts = '[1,1,1]' WHERE id = $id";
        write.Parameters.AddWithValue("$types", $"[{thread},{Might},{Haste}]");
        write.Parameters.AddWithValue("$id", id);
        Assert.Equal(1, write.ExecuteNonQuery());
    }

    private static async Task Until(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "waited in vain for " + what);
            await Task.Delay(50);
        }
    }
}
