using Ixen.Game.Shared;
using Microsoft.Extensions.Logging;
using Quarn.Testing;

namespace Ixen.Game.Tests.Logging;

public sealed class LevelLoggerTests
{
    private readonly RecordingLog _sink = new();

    [Theory]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Information, false)]
    [InlineData(LogLevel.Warning, LogLevel.Critical, true)]
    [InlineData(LogLevel.None, LogLevel.Critical, false)]
    [InlineData(LogLevel.None, LogLevel.None, false)]
    [InlineData(LogLevel.Trace, LogLevel.Trace, true)]
    [InlineData(LogLevel.Trace, LogLevel.None, false)]
    public void Threshold_lets_messages_at_or_above_it_through(LogLevel threshold, LogLevel level, bool written)
    {
        LevelLogger logger = new(_sink, threshold);

        logger.Log(level, "message");

        Assert.Equal(written, logger.IsEnabled(level));
        Assert.Equal(written, _sink.Entries.Count == 1);
    }

    [Fact]
    public void Below_threshold_nothing_is_formatted()
    {
        LevelLogger logger = new(_sink, LogLevel.Error);
        Formattable argument = new();

        logger.LogWarning("{Value}", argument);
        logger.LogError("{Value}", argument);

        Assert.Equal(1, argument.Calls);
        Assert.Equal(["value"], _sink.Lines);
    }

    [Fact]
    public void The_sink_keeps_its_own_floor_under_the_threshold()
    {
        LevelLogger logger = new(new RecordingLog(LogLevel.Error), LogLevel.Trace);

        Assert.False(logger.IsEnabled(LogLevel.Warning));
        Assert.True(logger.IsEnabled(LogLevel.Error));
    }

    [Fact]
    public void Passed_lines_keep_their_level_exception_and_text()
    {
        LevelLogger logger = new(_sink.CreateLogger("Kit"), LogLevel.Trace);
        InvalidOperationException e = new("x");

        logger.LogTrace("t");
        logger.LogDebug("d {Count}", 1);
        logger.LogError(e, "An error occurred during {Operation}", "Update");
        logger.LogCritical(e, "c");

        Assert.Equal([LogLevel.Trace, LogLevel.Debug, LogLevel.Error, LogLevel.Critical], _sink.Entries.Select(entry => entry.Level));
        Assert.Equal(["t", "d 1", "An error occurred during Update", "c"], _sink.Lines);
        Assert.Same(e, _sink.Entries[2].Exception);
        Assert.Same(e, _sink.Entries[3].Exception);
        Assert.All(_sink.Entries, entry => Assert.Equal("Kit", entry.Category));
    }

    private sealed class Formattable
    {
        public int Calls { get; private set; }

        public override string ToString()
        {
            Calls++;
            return "value";
        }
    }
}
