using System.Text;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Displays;

/// <summary>
/// The frame rate and the average round trip of the last two seconds, shown while the debug statistics option is
/// on. Round trips of two seconds or more are left out of the average.
/// </summary>
public sealed class DebugDisplay : Behavior
{
    /// <summary>Round trips at or above this are not counted.</summary>
    public const int MaxLatency = 1999;

    /// <summary>Seconds of samples kept.</summary>
    public const float Window = 2;

    private readonly Option _debugStatsOption = Options.GetOption(OptionType.DebugStats);
    // Room for two seconds of the engine's 50 ms steps from the start, so sampling never grows it.
    private readonly Queue<int> _latencies = new(64);
    private readonly StringBuilder _text = new();
    private Action<Option>? _listener;
    private long _sum;

    public Label? Label { get; set; }

    /// <summary>The game service's current round trip in milliseconds (negative without a connection).</summary>
    public Func<int>? GameService { get; set; }

    public int AverageLatency { get; private set; } = -1;

    public int SampleCount => _latencies.Count;

    /// <summary>Takes one step's sample and keeps the samples of the last two seconds of steps of that length.</summary>
    public void AddSample(int latency, float stepSeconds)
    {
        if (latency is >= 0 and <= MaxLatency)
        {
            _latencies.Enqueue(latency);
            _sum += latency;
        }
        float keep = stepSeconds > 0 ? Window / stepSeconds : 0;
        while (_latencies.Count > keep)
        {
            _sum -= _latencies.Dequeue();
        }
        AverageLatency = _latencies.Count == 0 ? -1 : (int)(_sum / _latencies.Count);
    }

    /// <summary>The read-out for a frame of that length.</summary>
    public void Write(StringBuilder text, float frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        int fps = frameSeconds > 0 ? (int)Math.Round(1 / frameSeconds, MidpointRounding.ToEven) : 0;
        text.Append("Fps: ").Append(fps).Append("\nPing: ").Append(AverageLatency);
    }

    protected override void OnCreated()
    {
        _listener = _ => Apply();
        _debugStatsOption.OnChange += _listener;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_listener != null)
        {
            _debugStatsOption.OnChange -= _listener;
        }
    }

    protected override void OnEnabled()
    {
        _latencies.Clear();
        _sum = 0;
        AverageLatency = -1;
    }

    protected override void OnFixedStep()
    {
        if (GameService != null)
        {
            AddSample(GameService(), Runtime.Time.FixedDelta);
        }
    }

    protected override void OnLateUpdate()
    {
        if (Label == null || !Label.Enabled)
        {
            return;
        }
        _text.Clear();
        Write(_text, Runtime.Time.UnscaledDelta);
        Label.SetText(_text);
    }

    private void Apply()
    {
        if (Label != null)
        {
            Label.Enabled = _debugStatsOption.ValueBool();
        }
    }
}
