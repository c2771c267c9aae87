/*
 * Compares reading four option values through their typed accessors with parsing four texts on
 * each read. Setup puts the client context in place before it looks the options up, and the
 * benchmarks then reuse the held Option objects, so the lookup is not measured. Both return a sum
 * so that no read can be dropped.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Settings;
using Quarn.Engine.Platform;
using Quarn.Client.Core;

namespace Quarn.Bench.Client;

/// <summary>
/// What views and input read from the options every frame: the cached typed reads against parsing the stored
/// text at every read. The cached reads allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class OptionReadBench
{
    /// <summary>
    /// The order matters: the baseline parses by index as whole number, flag, enum name and
    /// fraction, matching the order of the cached reads.
    /// </summary>
    private readonly string[] _texts = ["60", "1", "Fixed", "0.05"];
    private Option _fps = null!;
    private Option _names = null!;
    private Option _style = null!;
    private Option _opacity = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext();
        _fps = Options.GetOption(OptionType.TargetFps);
        _names = Options.GetOption(OptionType.EnemyNames);
        _style = Options.GetOption(OptionType.FpsStyle);
        _opacity = Options.GetOption(OptionType.OpacityMinimum);
    }

    [Benchmark(Baseline = true)]
    public float ParseEveryRead()
    {
        float sum = int.Parse(_texts[0], CultureInfo.InvariantCulture);
        sum += int.Parse(_texts[1], CultureInfo.InvariantCulture) != 0 ? 1 : 0;
        sum += (int)Enum.Parse<FpsStyle>(_texts[2], ignoreCase: true);
        sum += float.Parse(_texts[3], CultureInfo.InvariantCulture);
        return sum;
    }

    [Benchmark]
    public float CachedReads()
    {
        float sum = _fps.Int;
        sum += _names.Bool ? 1 : 0;
        sum += (int)_style.ValueEnum(FpsStyle.Synced);
        sum += _opacity.Float;
        return sum;
    }
}
