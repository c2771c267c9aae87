using BenchmarkDotNet.Attributes;
using Quarn.Model.Search;

namespace Quarn.Bench.Model;

/// <summary>
/// A 40-character query against 5,000 names, the size of a full definition library. The search itself must allocate
/// nothing: its row lives on the stack. The baseline is the textbook programme for the same score: a full matrix
/// of the same edit distance for every name, the best score kept.
/// </summary>
[MemoryDiagnoser]
public class FuzzyBench
{
    private const string Query = "Enchanted Obsidian Greatsword of Embers2";

    private string[] _names = [];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        string[] words = ["Iron", "Sword", "Staff", "Ember", "Frost", "Shadow", "Greatsword", "Obsidian", "Bow", "Robe",
            "Enchanted", "of", "the", "Kunai", "Tabi", "Potion", "Ancient", "Storm", "Blessing", "Scroll"];
        _names = new string[5000];
        for (int i = 0; i < _names.Length; i++)
        {
            int count = random.Next(1, 5);
            var parts = new string[count];
            for (int w = 0; w < count; w++)
            {
                parts[w] = words[random.Next(words.Length)];
            }

            _names[i] = string.Join(' ', parts) + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Benchmark(Baseline = true, Description = "full-matrix edit distance, per name")]
    public int PlainDynamicProgramme()
    {
        int best = -1;
        foreach (string name in _names)
        {
            best = Math.Max(best, PlainScore(name, Query));
        }

        return best;
    }

    [Benchmark(Description = "string.Contains, ignoring case (a floor: no score)")]
    public int ContainsScan()
    {
        int found = 0;
        foreach (string name in _names)
        {
            if (name.Contains(Query, StringComparison.OrdinalIgnoreCase) || Query.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                found++;
            }
        }

        return found;
    }

    [Benchmark(Description = "FuzzySearch.Top over an array")]
    public int TopOverSpan() => FuzzySearch.Top<string>(_names.AsSpan(), Query, static name => name).Score;

    [Benchmark(Description = "FuzzySearch.Top over a sequence")]
    public int TopOverSequence() => FuzzySearch.Top<string>(_names.AsEnumerable(), Query, static name => name).Score;

    // Insertion and deletion cost 1, a replacement 2, letter case ignored; the ratio as FuzzySearch gives it.
    private static int PlainScore(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }

        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int replace = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 2;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + replace);
            }
        }

        int total = a.Length + b.Length;
        return (int)Math.Round(100.0 * (total - d[a.Length, b.Length]) / total, MidpointRounding.ToEven);
    }
}
