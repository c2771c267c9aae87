/*
 * Checks that a note written through ContentLog reaches the log of the innermost open Use scope on
 * the current async flow. RecordingLog collects the lines, and disposing a scope gives the outer
 * log its turn again.
 */
using Microsoft.Extensions.Logging;
using Quarn.Model.Classes;
using Quarn.Testing;

namespace Quarn.Model.Tests.Classes;

public sealed class ContentLogTests
{
    [Fact]
    public async Task Notes_go_to_the_innermost_scope_on_this_flow_and_its_awaits_and_nowhere_after()
    {
        var outer = new RecordingLog();
        var inner = new RecordingLog();
        using (ContentLog.Use(outer))
        {
            ContentLog.Warning("first {0}", 1);
            using (ContentLog.Use(inner))
            {
                // Task.Run moves to a pool thread, so this note arrives only if the scope travels
                // with the async flow instead of the thread.
                await Task.Run(() => ContentLog.Warning("second {0}", "x"));
            }
            ContentLog.Warning("third");
        }
        // With no scope open the call must still return quietly.
        ContentLog.Warning("dropped");

        Assert.Equal(["first 1", "third"], outer.Lines);
        Assert.Equal(["second x"], inner.Lines);
        Assert.All(outer.Entries.Concat(inner.Entries), entry => Assert.Equal(LogLevel.Warning, entry.Level));
    }

    [Fact]
    public async Task Parallel_readers_keep_their_own_notes()
    {
        var logs = Enumerable.Range(0, 8).Select(_ => new RecordingLog()).ToArray();

        await Task.WhenAll(logs.Select((log, i) => Task.Run(async () =>
        {
            using IDisposable scope = ContentLog.Use(log);
            for (int n = 0; n < 20; n++)
            {
                ContentLog.Warning("reader {0} note {1}", i, n);
                // Yielding lets the readers interleave and resume on other threads.
                await Task.Yield();
            }
        })));

        for (int i = 0; i < logs.Length; i++)
        {
            Assert.Equal(20, logs[i].Lines.Count);
            Assert.All(logs[i].Lines, line => Assert.StartsWith("reader " + i + " ", line, StringComparison.Ordinal));
        }
    }
}
