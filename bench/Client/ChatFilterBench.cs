using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quarn.Client.Core.Chat;

namespace Quarn.Bench.Client;

/// <summary>
/// Filtering chat lines against a block list of 2,000 words: the slice-hashing filter, which allocates nothing,
/// against testing every listed word with a case-blind Contains over the line. Figures are per line.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(BuildTimeConfig))]
public class ChatFilterBench
{
    private const int Lines = 10_000;
    private const int Words = 2_000;

    private readonly ChatFilter _filter = new();
    private readonly string[] _blocked = new string[Words];
    private readonly string[] _lines = new string[Lines];
    private readonly char[] _buffer = new char[128];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        for (int i = 0; i < Words; i++)
        {
            _blocked[i] = RandomWord(random, 4 + random.Next(5));
        }
        _filter.AddBlacklist(_blocked);
        _filter.AddWhitelist(["welcome", "checkpoint"]);
        for (int i = 0; i < Lines; i++)
        {
            var words = new List<string>();
            int count = 3 + random.Next(6);
            for (int w = 0; w < count; w++)
            {
                // About one line in ten carries a blocked word inside a longer one.
                words.Add(random.Next(60) == 0 ? "x" + _blocked[random.Next(Words)] + "s" : RandomWord(random, 2 + random.Next(7)));
            }
            _lines[i] = string.Join(' ', words);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Lines)]
    public int ContainsOverList()
    {
        int hits = 0;
        foreach (string line in _lines)
        {
            foreach (string word in _blocked)
            {
                if (line.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    hits++;
                }
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public int Process()
    {
        int masked = 0;
        foreach (string line in _lines)
        {
            Span<char> chat = _buffer.AsSpan(0, line.Length);
            line.AsSpan().CopyTo(chat);
            _filter.Process(chat, '*');
            masked += chat[^1];
        }
        return masked;
    }

    private static string RandomWord(Random random, int length)
    {
        Span<char> word = stackalloc char[length];
        for (int i = 0; i < length; i++)
        {
            word[i] = (char)('a' + random.Next(26));
        }
        return new string(word);
    }

    private sealed class BuildTimeConfig : ManualConfig
    {
        // The bench copy builds the whole client below it; two minutes is not always enough on a busy machine.
        public BuildTimeConfig() => WithBuildTimeout(TimeSpan.FromMinutes(10));
    }
}
