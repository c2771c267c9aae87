/*
 * Checks how LineLogger passes a log call on to the client's log: the category goes in front, an
 * exception's message follows in brackets, and Debug and Trace lines are dropped.
 */
using Microsoft.Extensions.Logging;
using Quarn.Client.Service;
using Quarn.Testing;

namespace Quarn.Client.Tests.Service;

public sealed class LineLoggerTests
{
    [Theory]
    [InlineData("Game server", LogLevel.Warning, false, "Game server: Trade 3 cancelled")]
    [InlineData("Game server", LogLevel.Error, true, "Game server: Trade 3 cancelled (store gone)")]
    [InlineData(null, LogLevel.Information, false, "Trade 3 cancelled")]
    [InlineData("Game server", LogLevel.Debug, false, null)]
    [InlineData("Game server", LogLevel.Trace, true, null)]
    public void The_server_s_lines_reach_the_client_s_log_as_information_after_their_category(string? category, LogLevel level, bool withException, string? line)
    {
        var client = new RecordingLog();
        var logger = new LineLogger(client, category);

        // Template and argument go in separately, so the expected text also proves that {Trade}
        // was filled in with 3.
        logger.Log(level, withException ? new IOException("store gone") : null, "Trade {Trade} cancelled", 3);

        // A null line means nothing may arrive, even with an exception attached, as in the Trace
        // case.
        if (line is null)
        {
            Assert.Empty(client.Entries);
        }
        else
        {
            RecordingLog.Entry entry = Assert.Single(client.Entries);
            Assert.Equal(LogLevel.Information, entry.Level);
            Assert.Equal(line, entry.Message);
        }
    }
}
