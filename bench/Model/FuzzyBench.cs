using BenchmarkDotNet.Attributes;
using Quarn.Model.Search;

namespace Quarn.Bench.Model;

/// <summary>
/// A 40-character query against 5,000 names, the size of a full definition library. The search itself must allocate
/// nothing: its row lives on the stack.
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

    [Benchmark(Baseline = true, Description = "string.Contains, ignoring case")]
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
}
