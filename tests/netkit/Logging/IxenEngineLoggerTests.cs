using Ixen.Engine;
using Ixen.Game.Shared;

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

        logger.Log(level, "m", null);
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

        logger.Log(LogLevel.Error, "An error occurred during {0}", ["Update"], e);
        logger.Log(LogLevel.Information, null, null);
        logger.Update();

        string text = Assert.Single(_errors);
        Assert.StartsWith("fail: An error occurred during Update\nSystem.InvalidOperationException: broken", text, StringComparison.Ordinal);
        Assert.Equal(["info: "], _log);
    }

    [Fact]
    public void A_bad_format_throws_on_the_calling_thread_and_queues_nothing()
    {
        IxenEngineLogger logger = new(_log.Add, _errors.Add);

        Assert.Throws<FormatException>(() => logger.Log(LogLevel.Information, "{1}", ["only one"], null));
        logger.Update();

        Assert.Empty(_log);
    }

    [Fact]
    public void Entries_from_many_threads_are_all_written_once()
    {
        IxenEngineLogger logger = new(_log.Add, _errors.Add);

        Parallel.For(0, 400, i => logger.Log(LogLevel.Information, "entry {0}", [i], null));
        logger.Update();

        Assert.Equal(400, _log.Distinct().Count());
        Assert.Equal(400, _log.Count);
    }
}
