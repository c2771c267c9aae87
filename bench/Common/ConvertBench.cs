/*
 * Compares CommonConvert's span parsers with the platform's for whole numbers, hex colours and
 * floats. The three categories have a baseline each, and both methods of a pair walk the same
 * texts, so a ratio compares like with like. Values are added up and returned so that the parsing
 * cannot be skipped; the success flags are ignored.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brindlecraft.Common.Model;

namespace Quarn.Bench.Common;

/// <summary>
/// The span parsers against the platform's own span parsing, each kind of number against its own baseline;
/// both sides should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ConvertBench
{
    /// <summary>
    /// Covers both limits of int, signs and surrounding spaces, which NumberStyles.Integer accepts.
    /// The platform's sum is 64,250.
    /// </summary>
    private readonly string[] _decimals = ["0", "42", " -1234 ", "2147483647", "-2147483648", "65535", "7", "-99"];
    /// <summary>
    /// The three prefixes differ in length: "#" is one character, "0x" and "&amp;H" are two.
    /// </summary>
    private readonly string[] _colours = ["#FF00FF", "0x00FF00", "&H7F7F7F", "#000000"];
    private readonly string[] _numbers = ["3.25", "-0.5", "120", "1.05"];

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Int32")]
    public long PlatformInt32()
    {
        long sum = 0;
        foreach (string text in _decimals)
        {
            // A text that fails to parse leaves 0 in value, so it would change the sum without
            // throwing.
            int.TryParse(text.AsSpan(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Int32")]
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

    // The platform parses bare hex digits; the prefix ("#", "0x", "&H") is cut off first, as ours does.
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Hex")]
    public long PlatformUInt32Hex()
    {
        long sum = 0;
        foreach (string text in _colours)
        {
            ReadOnlySpan<char> digits = text.AsSpan();
            // Slicing a span copies nothing, so cutting the prefix does not allocate. "0x00FF00"
            // becomes "00FF00", which is 65,280. The index needs a text that is not empty, which
            // holds for all four colours.
            digits = digits[0] == '#' ? digits[1..] : digits[2..];
            uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Hex")]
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

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Float")]
    public float PlatformFloat()
    {
        float sum = 0;
        foreach (string text in _numbers)
        {
            // The invariant culture fixes the point as the decimal separator, so "3.25" reads the
            // same whatever the machine's settings.
            float.TryParse(text.AsSpan(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value);
            sum += value;
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Float")]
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
