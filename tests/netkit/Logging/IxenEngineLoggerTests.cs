using System.Globalization;
using Ixen.Engine;
using Microsoft.Extensions.Logging;

namespace Ixen.Game.Tests.Logging;

public class IxenEngineLoggerTests
{
    private readonly List<string> _log = [];
    private readonly List<string> _errors = [];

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
        IxenEngineLogger logger = new(_log.Add, _errors.Add);

        logger.Log(level, "m");
        Assert.Empty(_log);
        logger.Update();

        Assert.Equal([text], error ? _errors : _log);
        Assert.Empty(error ? _log : _errors);
    }

    [Fact]
    public void Exception_follows_the_message_after_one_line_feed()
    {
        IxenEngineLogger logger = new(_log.Add, _errors.Add);
        InvalidOperationException e = new("broken");

        logger.LogError(e, "An error occurred during {Operation}", "Update");
        logger.Log(LogLevel.Information, default, "", null, static (text, _) => text);
        logger.Update();

        string text = Assert.Single(_errors);
        Assert.StartsWith("fail: An error occurred during Update\nSystem.InvalidOperationException: broken", text, StringComparison.Ordinal);
        Assert.Equal(["info: "], _log);
    }

    [Fact]
    public void Text_is_made_on_the_calling_thread_and_a_failing_formatter_queues_nothing()
    {
        IxenEngineLogger logger = new(_log.Add, _errors.Add);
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
        Assert.Equal(["info: value 7"], _log);
    }

    [Fact]
    public void Entries_from_many_threads_are_all_written_once()
    {
        IxenEngineLogger logger = new(_log.Add, _errors.Add);

        Parallel.For(0, 400, i => logger.LogInformation("entry {Index}", i));
        logger.Update();

        Assert.Equal(400, _log.Distinct().Count());
        Assert.Equal(400, _log.Count);
    }
}
