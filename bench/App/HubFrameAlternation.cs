using System.Diagnostics;
using System.Globalization;

namespace Quarn.Bench.App;

/// <summary>
/// The hub frame and its raw one-pass scene side by side in one process: rounds of a few frames of each, in turns,
/// so that both see the same load of a shared machine (a benchmark running one after the other does not: the load
/// moves between them). Prints each round's ratio and their median and quartiles.
/// <c>dotnet run -c Release --project bench -- --alternate [rounds]</c>, under <c>xvfb-run -a</c>.
/// </summary>
internal static class HubFrameAlternation
{
    private const int FramesPerTurn = 20;

    public static int Run(int rounds, TextWriter output)
    {
        var bench = new HubFrameBench();
        bench.Setup();
        try
        {
            var ratios = new List<double>(rounds);
            double rawTotal = 0, clientTotal = 0;
            // A warm-up round each, not counted.
            Turn(() => bench.RawOnePass());
            Turn(() => bench.HubFrame());
            for (int round = 0; round < rounds; round++)
            {
                // Which goes first alternates too, so neither always follows the other's leftovers.
                double raw, client;
                if (round % 2 == 0)
                {
                    raw = Turn(() => bench.RawOnePass());
                    client = Turn(() => bench.HubFrame());
                }
                else
                {
                    client = Turn(() => bench.HubFrame());
                    raw = Turn(() => bench.RawOnePass());
                }
                rawTotal += raw;
                clientTotal += client;
                ratios.Add(client / raw);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1,3}: raw {raw:0.00} ms, hub {client:0.00} ms a frame, ratio {client / raw:0.00}"));
            }
            ratios.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hub frame / raw one pass over {rounds} rounds of {FramesPerTurn} frames each: median {Quantile(ratios, 0.5):0.00} (quartiles {Quantile(ratios, 0.25):0.00}–{Quantile(ratios, 0.75):0.00}); means {clientTotal / rounds:0.00} ms against {rawTotal / rounds:0.00} ms"));
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    // Milliseconds a frame over one turn.
    private static double Turn(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerTurn; i++)
        {
            frame();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerTurn;
    }

    private static double Quantile(List<double> sorted, double q)
    {
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (at - lo));
    }
}
