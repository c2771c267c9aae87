/*
 * Writes through ConsoleFileLog and reads the file back to check which levels reach it, how a line
 * is laid out and that reopening appends. Every test disposes the log before reading, so the file
 * is finished and closed by then. The tests never create the folder themselves, so the log has to
 * do it.
 */
using Microsoft.Extensions.Logging;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarn-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before the log makes its folder leaves nothing to delete, and Delete
        // would throw on a missing folder.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(LogLevel.Trace, null)]
    [InlineData(LogLevel.Debug, null)]
    [InlineData(LogLevel.Information, "info")]
    [InlineData(LogLevel.Warning, "warning")]
    [InlineData(LogLevel.Error, "error")]
    [InlineData(LogLevel.Critical, "error")]
    [InlineData(LogLevel.None, null)]
    public void The_file_takes_information_and_up_with_the_level_s_word(LogLevel level, string? word)
    {
        string path = Path.Combine(_dir, "quarn.log");
        // Silencing the console must not silence the file: the rows from Information up still
        // expect a line.
        using (var log = new ConsoleFileLog(path, consoleLevel: LogLevel.None))
        {
            log.CreateLogger("Quarn.Tests").Log(level, "a line");
        }

        string[] lines = File.ReadAllLines(path);
        if (word is null)
        {
            // The file must exist even when nothing was logged, or ReadAllLines would have thrown
            // above.
            Assert.Empty(lines);
        }
        else
        {
            string line = Assert.Single(lines);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", line);
            Assert.EndsWith(" " + word + " a line", line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Plain_lines_keep_their_braces_and_templates_are_filled_with_the_exception_after()
    {
        string path = Path.Combine(_dir, "quarn.log");
        using (var log = new ConsoleFileLog(path, consoleLevel: LogLevel.None))
        {
            ILogger logger = log.CreateLogger("Quarn.Tests");
            // Info takes its text as it is, while LogError fills a template, so only the second
            // replaces its placeholder.
            logger.Info("saved {0} to {name}.json");
            logger.LogError(new InvalidOperationException("broken"), "failed to save {File}", "a.json");
        }

        string text = File.ReadAllText(path);
        Assert.Contains(" info saved {0} to {name}.json\n", text, StringComparison.Ordinal);
        Assert.Contains(" error failed to save a.json\nSystem.InvalidOperationException: broken", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_log_on_the_same_file_appends()
    {
        string path = Path.Combine(_dir, "quarn.log");
        using (var first = new ConsoleFileLog(path, consoleLevel: LogLevel.None))
        {
            first.Warning("one");
        }
        // Opened only after the first log is disposed, as in a later run of the program.
        using (var second = new ConsoleFileLog(path, consoleLevel: LogLevel.None))
        {
            second.Error("two");
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" warning one", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" error two", lines[1], StringComparison.Ordinal);
    }
}
