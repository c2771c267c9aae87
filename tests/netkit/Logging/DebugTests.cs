using Ixen.Game.Shared;
using Ixen.Game.Tests.Support;

namespace Ixen.Game.Tests.Logging;

[Collection(SharedDomainCollection.Name)]
public sealed class DebugTests : IDisposable
{
    private readonly RecordingLogger _logger = new();

    public void Dispose()
    {
        SharedDomain.SetLogger(null, LogLevel.Trace);
        SharedDomain.InternalLogLevel = LogLevel.Trace;
    }

    [Theory]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Information, false)]
    [InlineData(LogLevel.None, LogLevel.Critical, false)]
    [InlineData(LogLevel.None, LogLevel.None, true)]
    [InlineData(LogLevel.Trace, LogLevel.Trace, true)]
    public void Threshold_lets_messages_at_or_above_it_through(LogLevel threshold, LogLevel level, bool written)
    {
        SharedDomain.SetLogger(_logger, threshold);

        Debug.Log(level, "message");

        Assert.Equal(written, _logger.Entries.Count == 1);
    }

    [Fact]
    public void Below_threshold_nothing_is_formatted()
    {
        SharedDomain.SetLogger(_logger, LogLevel.Error);
        Formattable argument = new();

        Debug.LogWarning("{0}", argument);
        Debug.LogError("{0}", argument);

        Assert.Equal(1, argument.Calls);
    }

    [Fact]
    public void Named_operations_carry_their_level_exception_and_arguments()
    {
        SharedDomain.SetLogger(_logger, LogLevel.Trace);
        InvalidOperationException e = new("x");

        Debug.LogTrace("t");
        Debug.LogDebug("d {0}", 1);
        Debug.LogInfo("i");
        Debug.LogWarning("w");
        Debug.LogError(e, "An error occurred during {0}", "Update");
        Debug.LogCritical(e, "c");
        Debug.Log((object?)null);
        Debug.Log("plain");

        Assert.Equal(
            [LogLevel.Trace, LogLevel.Debug, LogLevel.Information, LogLevel.Warning, LogLevel.Error, LogLevel.Critical, LogLevel.Information, LogLevel.Information],
            _logger.Entries.Select(entry => entry.Level));
        Assert.Equal("d 1", _logger.Entries[1].Text);
        Assert.Equal("An error occurred during Update", _logger.Entries[4].Text);
        Assert.Same(e, _logger.Entries[4].Exception);
        Assert.Same(e, _logger.Entries[5].Exception);
        Assert.Equal("(null)", _logger.Entries[6].Text);
    }

    [Fact]
    public void Internal_log_has_its_own_threshold_and_prefix()
    {
        SharedDomain.SetLogger(_logger, LogLevel.Trace);
        SharedDomain.InternalLogLevel = LogLevel.Critical;
        SharedDomain.InternalLog(LogLevel.Warning, "hidden");

        SharedDomain.InternalLogLevel = LogLevel.Trace;
        SharedDomain.InternalLog(LogLevel.Warning, "shown {0}", 2);

        RecordingLogger.Entry entry = Assert.Single(_logger.Entries);
        Assert.Equal("[Internal] shown 2", entry.Text);
    }

    [Fact]
    public void Without_a_provider_every_operation_returns_quietly()
    {
        SharedDomain.SetLogger(null, LogLevel.Trace);

        Debug.LogCritical("nobody listens");
        SharedDomain.InternalLog(LogLevel.Critical, "nobody");

        Assert.Empty(_logger.Entries);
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
