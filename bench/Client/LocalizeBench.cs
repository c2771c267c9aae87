/*
 * Compares the client's text look-up with a plain dictionary for three cases: a key in the
 * selected locale, one found only in the default locale and one found nowhere. Setup writes two
 * small string files to a temporary folder and installs a localization service over them in the
 * client context, which the static look-ups then use.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core;
using Quarn.Client.Core.Localization;
using Quarn.Engine.Platform;

namespace Quarn.Bench.Client;

/// <summary>
/// Looking texts up as labels do: a key of the selected locale, one that falls back to the default locale and a
/// missing one, against plain dictionary look-ups of the same keys. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class LocalizeBench
{
    private readonly Dictionary<string, string> _plain = new(StringComparer.Ordinal);
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "quarn-bench-strings-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_root, "en"));
        Directory.CreateDirectory(Path.Combine(_root, "fr"));
        File.WriteAllText(Path.Combine(_root, "en", "Game.txt"), "menu.okay=Okay\nmenu.back=Back\n");
        File.WriteAllText(Path.Combine(_root, "fr", "Game.txt"), "menu.okay=D'accord\n");
        BenchRuntime.UseContext(_root);
        // The selected locale is fr-CA but only an fr folder exists, so its texts come from the
        // parent language. UseContext must run first, since this sets a property of the current
        // context.
        ClientContext.Current.Localization = new LocalizationService(_root, "en", "fr-CA", NullLogger.Instance);
        // Holds the answers with fallback already resolved; menu.none is left out so that its
        // look-up misses.
        _plain["menu.okay"] = "D'accord";
        _plain["menu.back"] = "Back";
        // One look-up before measuring keeps first-use work out of the figures.
        LocalizationMethods.TryLocalize("menu.okay");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public int DictionaryLookups()
    {
        // The lengths are summed and returned so the look-ups cannot be optimised away: 8 + 4 + 0
        // = 12.
        int length = _plain.TryGetValue("menu.okay", out string? a) ? a.Length : 0;
        length += _plain.TryGetValue("menu.back", out string? b) ? b.Length : 0;
        length += _plain.TryGetValue("menu.none", out string? c) ? c.Length : 0;
        return length;
    }

    [Benchmark]
    public int TryLocalize() =>
        LocalizationMethods.TryLocalize("menu.okay").Length
        + LocalizationMethods.TryLocalize("menu.back").Length
        + LocalizationMethods.TryLocalize("menu.none").Length;
}
