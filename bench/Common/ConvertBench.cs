using System.Globalization;
using BenchmarkDotNet.Attributes;
using Brindlecraft.Common.Model;

namespace Quarn.Bench.Common;

/// <summary>The span parsers against the platform's own span parsing; both should allocate nothing.</summary>
[MemoryDiagnoser]
public class ConvertBench
{
    private readonly string[] _decimals = ["0", "42", " -1234 ", "2147483647", "-2147483648", "65535", "7", "-99"];
    private readonly string[] _colours = ["#FF00FF", "0x00FF00", "&H7F7F7F", "#000000"];
    private readonly string[] _numbers = ["3.25", "-0.5", "120", "1.05"];

    [Benchmark(Baseline = true)]
    public long PlatformInt32()
    {
        long sum = 0;
        foreach (string text in _decimals)
        {
            int.TryParse(text.AsSpan(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    public long SpanInt32()
    {
        long sum = 0;
        foreach (string text in _decimals)
        {
            CommonConvert.TryToInt32(text.AsSpan(), out int value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    public long SpanUInt32Hex()
    {
        long sum = 0;
        foreach (string text in _colours)
        {
            CommonConvert.TryToUInt32(text.AsSpan(), out uint value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    public float SpanFloat()
    {
        float sum = 0;
        foreach (string text in _numbers)
        {
            CommonConvert.TryToFloat(text.AsSpan(), out float value);
            sum += value;
        }

        return sum;
    }
}
