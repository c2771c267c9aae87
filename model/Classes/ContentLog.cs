using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quarn.Model.Classes;

/// <summary>
/// Notes about content that was repaired while it was read. They go to the logger that the reader of the content
/// put in scope with <see cref="Use"/>, which flows with its calls and awaits; without one they are dropped.
/// </summary>
public static class ContentLog
{
    private static readonly AsyncLocal<ILogger?> s_scope = new();

    /// <summary>Sends the notes of the content read on this flow to <paramref name="logger"/> until the result is disposed.</summary>
    public static IDisposable Use(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        ILogger? before = s_scope.Value;
        s_scope.Value = logger;
        return new Restore(before);
    }

    internal static void Warning(string format, params object?[] args)
    {
        ILogger? logger = s_scope.Value;
        if (logger is null || !logger.IsEnabled(LogLevel.Warning))
        {
            return;
        }

        string text = string.Format(CultureInfo.InvariantCulture, format, args);
        logger.Log(LogLevel.Warning, default, text, null, static (message, _) => message);
    }

    private sealed class Restore(ILogger? before) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                s_scope.Value = before;
            }
        }
    }
}
