/*
 * Checks how the client process ends when signalled, how it refuses to start without a usable
 * display, and what --help prints. The signal test is the long one: a script takes the client into
 * the world and drops a screenshot as a marker, the test sends the signal, and then it reads the
 * database, preferences and report left on disk. Signals go through libc and child processes are
 * found in /proc, so that test relies on Linux. Tests that start the client with stored data give
 * it a PlaySandbox of its own.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Quarn.Client.Tests.Play;

/// <summary>How the client process starts without a display and ends when asked to.</summary>
public sealed class ProcessLifeTests
{
    public static TheoryData<string> Signals => new() { "TERM", "INT" };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public async Task Signal_in_the_world_ends_client_and_service_within_two_seconds_and_leaves_the_store_whole(string signal)
    {
        PlayHarness.RequireDisplay();
        using var sandbox = new PlaySandbox("signal-" + signal.ToLowerInvariant());
        // The snapshot file tells the test the client stands in the world.
        string script = Path.Combine(sandbox.Folder, "script.play");
        string marker = Path.Combine(sandbox.Folder, "in-world.png");
        // The long last wait keeps the client busy in the world, so the signal lands in the middle
        // of a step. That step is third in the script, hence index 2 in the report.
        await File.WriteAllTextAsync(script, $"wait-world timeout=90\nscreenshot {marker}\nwait 120\n");
        using var process = PlayHarness.Start(sandbox, ["--play", script, "--report", sandbox.ReportPath]);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        try
        {
            // The bound is longer than the script's own 90 seconds, so a client that fails to
            // reach the world can give up and explain itself first. The loop also ends early if
            // the client exits.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(120);
            while (!File.Exists(marker) && !process.HasExited && DateTime.UtcNow < until)
            {
                await Task.Delay(100);
            }
            // The output is awaited only once the client has exited. While it still runs its pipes
            // stay open, and reading them to the end would hang the test.
            Assert.True(File.Exists(marker), "the client did not reach the world: " + (process.HasExited ? $"exit {process.ExitCode}\n{await stderr}\n{await stdout}" : "still running"));
            // The marker exists as soon as the file is created, perhaps before it is fully
            // written. The pause lets the client finish the screenshot and enter the wait step
            // that the report check expects.
            await Task.Delay(500);

            var watch = Stopwatch.StartNew();
            // kill returns 0 when the signal was sent. It goes to the client's process alone, not
            // to a process group.
            Assert.Equal(0, Kill(process.Id, signal));
            bool ended = process.WaitForExit(TimeSpan.FromSeconds(2));
            watch.Stop();
            Assert.True(ended, $"the client was still running 2 s after SIG{signal}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"it took {watch.Elapsed.TotalSeconds:0.00} s");
            // 137 is 128 + 9, the exit code of a process ended by SIGKILL, which would mean the
            // client was forced down and did not close by itself.
            Assert.NotEqual(137, process.ExitCode);
            Assert.Empty(Children(process.Id));
        }
        finally
        {
            // Reached with the client alive when an assertion above fails; without the kill it
            // would go on through its two-minute wait.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        // What it stores is whole and readable: the service's database with the guest it made, the preferences with its token.
        string db = Path.Combine(sandbox.ClientData, "devservice", "service.db");
        Assert.True(File.Exists(db), "no service store at " + db);
        // Read-only mode fails on a missing file where the default would create one, and with
        // pooling off the file is closed when the connection is disposed.
        using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            connection.Open();
            using var check = connection.CreateCommand();
            // SQLite answers with the single row "ok" when it finds no damage, and otherwise with
            // rows describing it.
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM account";
            // SQLite returns counts as long, and unboxing the value straight to int would throw.
            Assert.True((long)count.ExecuteScalar()! >= 1, "the guest account was not stored");
        }
        string prefs = Path.Combine(sandbox.ConfigHome, "Quarn", "preferences.json");
        Assert.True(File.Exists(prefs), "no preferences were written");
        // Parsing is the whole check: a file cut off halfway throws here and fails the test.
        using (System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(prefs)))
        {
        }
        // The report is written on the way out, with the cut-short step.
        var report = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(sandbox.ReportPath)).RootElement;
        Assert.False(report.GetProperty("ok").GetBoolean());
        Assert.Contains("asked to stop", report.GetProperty("steps")[2].GetProperty("message").GetString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null stands for no display named at all, the other for one that is named but cannot be
    /// opened. The first must be reported as "no display", the second by its name.
    /// </summary>
    public static TheoryData<string?> NoDisplays => new() { null, ":97531" };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public async Task No_display_exits_three_with_a_message_not_a_crash(string? display)
    {
        using var sandbox = new PlaySandbox("no-display-" + (display == null ? "unset" : "bogus"));
        // WAYLAND_DISPLAY is cleared as well, so that a desktop session running the tests does not
        // offer the client another way to open a window.
        using var process = PlayHarness.Start(sandbox, ["--frames", "5"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
        });
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the client did not exit without a display");
        }
        Assert.Equal(3, process.ExitCode);
        string error = await stderr;
        Assert.Contains(display == null ? "no display" : display, error, StringComparison.Ordinal);
        // It says so before starting the service: nothing was stored.
        Assert.False(Directory.Exists(Path.Combine(sandbox.ClientData, "devservice")), "the service started first");
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        var result = Window.ClientProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, result.ExitCode);
        foreach (string option in new[] { "--frames-after-world", "--play", "--report", "--screenshot", "--service" })
        {
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL, which a program cannot catch, so an orderly stop has to be
    /// requested through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    /// <summary>
    /// Any name other than TERM is sent as 2, SIGINT, so a new entry in Signals needs its own
    /// number here.
    /// </summary>
    private static int Kill(int pid, string signal) => SysKill(pid, signal == "TERM" ? 15 : 2);

    /// <summary>The processes whose parent is <paramref name="pid"/> (from /proc).</summary>
    private static List<int> Children(int pid)
    {
        var children = new List<int>();
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            // Only directories with all-digit names are processes; entries such as /proc/sys are
            // passed over.
            if (!int.TryParse(Path.GetFileName(dir), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                continue;
            }
            try
            {
                // A stat line reads like "42 (my app) S 7 ...". The name may itself hold spaces or
                // parentheses, so the text is cut after the last one, leaving "S 7 ..." with the
                // state in fields[0] and the parent, 7, in fields[1].
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The parent id is the second field after the parenthesised name.
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == pid)
                {
                    children.Add(id);
                }
            }
            catch (IOException)
            {
                // The process ended while it was read.
            }
        }
        return children;
    }
}
