/*
 * Counts guest, refusal and busy events in memory and turns them into one text line per interval.
 * Each event method passes a small increment to Count, which runs it under the lock and then
 * checks whether a line is due; a timer makes the same check, so the last events before a quiet
 * spell are still written. TakeLine builds the text and resets the counts in one step under that
 * lock, so no event lands in two lines. The write callback runs after the lock is released, so a
 * slow one doesn't hold up counting.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quarn.DevService.Web.Http;

/// <summary>
/// Gathers the events that come in floods (new guests, calls refused over a limit) and writes one
/// line for each interval that had any, so the log stays readable and cheap under load.
/// </summary>
internal sealed class ActivityLog : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Action<string> _write;
    private readonly TimeProvider _time;
    private readonly TimeSpan _interval;
    private readonly ITimer _timer;
    private readonly Dictionary<LimitKind, int> _refused = [];
    private readonly HashSet<IPAddress?> _refusedAddresses = [];
    /// <summary>
    /// Start of the span being counted; TakeLine moves it forward even when there was nothing to
    /// report, so a quiet stretch doesn't lengthen the next line's span.
    /// </summary>
    private DateTimeOffset _since;
    private int _guests;
    private int _busy;

    public ActivityLog(Action<string> write, TimeProvider time, TimeSpan interval)
    {
        _write = write;
        _time = time;
        _interval = interval > TimeSpan.Zero ? interval : TimeSpan.FromSeconds(10);
        _since = time.GetUtcNow();
        // The timer only looks; the service's clock decides whether an interval has passed.
        _timer = TimeProvider.System.CreateTimer(_ => WriteIfDue(), null, _interval, _interval);
    }

    public void Guest() => Count(() => _guests++);

    public void Refused(IPAddress? address, LimitKind kind) => Count(() =>
    {
        _refused[kind] = _refused.GetValueOrDefault(kind) + 1;
        // Caps memory under a flood: past 1000 distinct addresses the refusals still count, but
        // the reported address number stays at 1000. A null address counts as one.
        if (_refusedAddresses.Count < 1000)
        {
            _refusedAddresses.Add(address);
        }
    });

    public void Busy() => Count(() => _busy++);

    /// <summary>Writes the gathered line when the interval has passed on the service's clock.</summary>
    public void WriteIfDue()
    {
        string? line;
        lock (_gate)
        {
            line = _time.GetUtcNow() - _since >= _interval ? TakeLine() : null;
        }

        if (line is not null)
        {
            _write(line);
        }
    }

    /// <summary>
    /// Writes what is left without waiting for the interval to pass, so the final counts aren't
    /// lost.
    /// </summary>
    public void Dispose()
    {
        _timer.Dispose();
        string? line;
        lock (_gate)
        {
            line = TakeLine();
        }

        if (line is not null)
        {
            _write(line);
        }
    }

    private void Count(Action count)
    {
        lock (_gate)
        {
            count();
        }

        WriteIfDue();
    }

    /// <summary>
    /// Call only with the lock held, as it reads and clears the shared counts. Returns null when
    /// nothing was counted.
    /// </summary>
    private string? TakeLine()
    {
        DateTimeOffset now = _time.GetUtcNow();
        TimeSpan span = now - _since;
        _since = now;
        if (_guests == 0 && _refused.Count == 0 && _busy == 0)
        {
            return null;
        }

        var line = new StringBuilder();
        // A span under a second, possible on dispose, reads as 1 s rather than 0.
        line.Append(CultureInfo.InvariantCulture, $"In the last {Math.Max(1, Math.Round(span.TotalSeconds))} s:");
        var parts = new List<string>();
        if (_guests > 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $" {_guests} new guest account{(_guests == 1 ? string.Empty : "s")}"));
        }

        if (_refused.Count > 0)
        {
            string kinds = string.Join(", ", _refused.OrderBy(pair => pair.Key).Select(pair => string.Create(CultureInfo.InvariantCulture, $"{Name(pair.Key)} {pair.Value}")));
            parts.Add(string.Create(CultureInfo.InvariantCulture,
                $" {_refused.Values.Sum()} calls refused over the rate limits ({kinds}) from {_refusedAddresses.Count} address{(_refusedAddresses.Count == 1 ? string.Empty : "es")}"));
        }

        if (_busy > 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $" {_busy} password checks refused while the queue was full"));
        }

        // Each part brings its own leading space, so two guests and three busy refusals in 10 s
        // give "In the last 10 s: 2 new guest accounts; 3 password checks refused while the queue
        // was full."
        line.AppendJoin(';', parts);
        _guests = 0;
        _busy = 0;
        _refused.Clear();
        _refusedAddresses.Clear();
        return line.Append('.').ToString();
    }

    private static string Name(LimitKind kind) => kind switch
    {
        LimitKind.SignUp => "sign-ups",
        LimitKind.SignIn => "sign-ins",
        _ => "other calls",
    };
}
