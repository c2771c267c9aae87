using System.Globalization;
using Ixen.Engine;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Logging;

public class IxenEngineLoggerTests
{
    private readonly RecordingLog _engine = new();

    private IReadOnlyList<string> Log => [.. _engine.Entries.Where(entry => entry.Level == LogLevel.Information).Select(entry => entry.Message)];

    private IReadOnlyList<string> Errors => [.. _engine.Entries.Where(entry => entry.Level == LogLevel.Error).Select(entry => entry.Message)];

    [Theory]
    [InlineData(LogLevel.Trace, "trce: m", false)]
    [InlineData(LogLevel.Debug, "dbug: m", false)]
    [InlineData(LogLevel.Information, "info: m", false)]
    [InlineData(LogLevel.Warning, "warn: m", false)]
    [InlineData(LogLevel.Error, "fail: m", true)]
    [InlineData(LogLevel.Critical, "crit: m", true)]
    [InlineData(LogLevel.None, "    : m", false)]
    [InlineData((LogLevel)(-1), "    : m", false)]
    public void Entries_carry_their_level_tag_to_the_right_output(LogLevel level, string text, bool error)
    {
        IxenEngineLogger logger = new(_engine);

        logger.Log(level, "m");
        Assert.Empty(_engine.Entries);
        logger.Update();

        Assert.Equal([text], error ? Errors : Log);
        Assert.Empty(error ? Log : Errors);
    }

    [Fact]
    public void Exception_follows_the_message_after_one_line_feed()
    {
        IxenEngineLogger logger = new(_engine);
        InvalidOperationException e = new("broken");

        logger.LogError(e, "An error occurred during {Operation}", "Update");
        logger.Log(LogLevel.Information, default, "", null, static (text, _) => text);
        logger.Update();

        string text = Assert.Single(Errors);
        Assert.StartsWith("fail: An error occurred during Update\nSystem.InvalidOperationException: broken", text, StringComparison.Ordinal);
        Assert.Equal(["info: "], Log);
    }

    [Fact]
    public void Text_is_made_on_the_calling_thread_and_a_failing_formatter_queues_nothing()
    {
        IxenEngineLogger logger = new(_engine);
        int formattedOn = -1;

        Thread other = new(() => logger.Log(LogLevel.Information, default, 7, null, (value, _) =>
        {
            formattedOn = Environment.CurrentManagedThreadId;
            return "value " + value.ToString(CultureInfo.InvariantCulture);
        }));
        other.Start();
        other.Join();
        Assert.Throws<FormatException>(() => logger.Log<int>(LogLevel.Information, default, 0, null, static (_, _) => throw new FormatException()));
        logger.Update();

        Assert.NotEqual(Environment.CurrentManagedThreadId, formattedOn);
        Assert.Equal(["info: value 7"], Log);
    }

    [Fact]
    public void Entries_from_many_threads_are_all_written_once()
    {
        IxenEngineLogger logger = new(_engine);

        Parallel.For(0, 400, i => logger.LogInformation("entry {Index}", i));
        logger.Update();

        Assert.Equal(400, Log.Distinct().Count());
        Assert.Equal(400, Log.Count);
    }
}
