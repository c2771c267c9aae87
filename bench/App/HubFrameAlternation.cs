using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quarn.Bench.App;

/// <summary>
/// The hub frame and its raw one-pass scene side by side in one process: rounds of a few frames of each, in turns,
/// so that both see the same load of a shared machine (a benchmark running one after the other does not: the load
/// moves between them). Prints each round's wall time, process CPU and main-thread CPU a frame of each, their
/// ratios, and the medians and quartiles of the ratios; with the client's draws at the end.
/// <c>dotnet run -c Release --project bench -- --alternate [rounds]</c>, under <c>xvfb-run -a</c>.
/// </summary>
/// <remarks>
/// The process's CPU holds the local game server's threads as the real client's does; they run through the raw
/// turns too, at the same pace, so the raw scene is charged for the server's time while it draws.
/// </remarks>
internal static partial class HubFrameAlternation
{
    private const int FramesPerTurn = 20;

    /// <summary>How long both scenes run in turns before the measured rounds; QUARN_BENCH_WARMUP_SECONDS sets it.</summary>
    private static TimeSpan WarmUp =>
        TimeSpan.FromSeconds(double.TryParse(Environment.GetEnvironmentVariable("QUARN_BENCH_WARMUP_SECONDS"), CultureInfo.InvariantCulture, out double s) ? s : 15);

    public static int Run(int rounds, TextWriter output)
    {
        var bench = new HubFrameBench();
        bench.Setup();
        try
        {
            var wall = new List<double>(rounds);
            var cpu = new List<double>(rounds);
            var main = new List<double>(rounds);
            long allocated = 0, frames = 0, worst = 0;
            var hubDraws = new List<int>(rounds * FramesPerTurn);
            var rawDraws = new List<int>(rounds * FramesPerTurn);
            var engineDraws = new List<int>(rounds * FramesPerTurn);
            int castsBefore = bench.MouseRaycasts;
            // Turns of both for a while before measuring: the runtime compiles the hot frame methods again with
            // their profiles on a background thread for some seconds after start, which is start-up's cost (held by
            // the start-up benchmark), not the steady frame's, and the process's CPU would charge it to the hub.
            // The thread listing below is warmed too, so its own compiling falls in no measured turn.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < WarmUp)
            {
                s_measuring = [];
                Turn(() => bench.RawOnePass());
                Turn(() => bench.HubFrame());
            }
            s_measuring = null;
            for (int round = 0; round < rounds; round++)
            {
                // Which goes first alternates too, so neither always follows the other's leftovers.
                Cost raw, client;
                if (round % 2 == 0)
                {
                    s_measuring = s_rawThreads;
                    raw = Turn(() => bench.RawOnePass(), rawDraws);
                    s_measuring = s_hubThreads;
                    client = Turn(() => bench.HubFrame(), hubDraws, () => engineDraws.Add(bench.Stats.DrawCalls));
                }
                else
                {
                    s_measuring = s_hubThreads;
                    client = Turn(() => bench.HubFrame(), hubDraws, () => engineDraws.Add(bench.Stats.DrawCalls));
                    s_measuring = s_rawThreads;
                    raw = Turn(() => bench.RawOnePass(), rawDraws);
                }
                s_measuring = null;
                allocated += client.Allocated;
                frames += FramesPerTurn;
                worst = Math.Max(worst, client.Allocated);
                wall.Add(client.Wall / raw.Wall);
                cpu.Add(client.Process / raw.Process);
                main.Add(client.Thread / raw.Thread);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round + 1,3}: raw {raw.Wall:0.00} ms wall, {raw.Process:0.00} ms process CPU, {raw.Thread:0.00} ms main thread; hub {client.Wall:0.00}, {client.Process:0.00}, {client.Thread:0.00} a frame; ratios {wall[^1]:0.00}, {cpu[^1]:0.00}, {main[^1]:0.00}"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hub frame / raw one pass over {rounds} rounds of {FramesPerTurn} frames each:"));
            Summary(output, "wall time", wall);
            Summary(output, "process CPU", cpu);
            Summary(output, "main-thread CPU", main);
            PrintGroups(output, frames);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the hub's main thread allocated {allocated} B over {frames} walking frames ({(double)allocated / frames:0.#} B a frame; {worst} B in the worst turn of {FramesPerTurn})"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the UI cast {bench.MouseRaycasts - castsBefore} rays for a still pointer over those {frames} frames"));
            if (GlDrawCounter.Available)
            {
                Draws(output, "GL draw calls a frame of the hub (the preloaded counter's count)", hubDraws);
                Draws(output, "draws a frame of the hub as its backend counts them", engineDraws);
                Draws(output, "GL draw calls a frame of the raw one pass", rawDraws);
            }
            var stats = bench.Stats;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"client's last frame: {stats.DrawCalls} draws, {stats.MeshUploads} uploads"));
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Summary(TextWriter output, string what, List<double> ratios)
    {
        ratios.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {Quantile(ratios, 0.5):0.00} (quartiles {Quantile(ratios, 0.25):0.00}–{Quantile(ratios, 0.75):0.00})"));
    }

    private static void Draws(TextWriter output, string what, List<int> draws)
    {
        draws.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {draws[draws.Count / 2]}, least {draws[0]}, most {draws[^1]} over {draws.Count} frames"));
    }

    private readonly record struct Cost(double Wall, double Process, double Thread, long Allocated);

    // Each thread group's CPU (by thread name, digits dropped) over the measured turns of each scene, in ns.
    private static readonly Dictionary<string, long> s_rawThreads = [], s_hubThreads = [];
    private static Dictionary<string, long>? s_measuring;

    private static Dictionary<string, long> ThreadGroups()
    {
        var groups = new Dictionary<string, long>();
        foreach (string task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).Trim().TrimEnd("0123456789".ToCharArray());
                string sched = File.ReadAllText(Path.Combine(task, "schedstat"));
                long ns = long.Parse(sched.AsSpan(0, sched.IndexOf(' ')), CultureInfo.InvariantCulture);
                groups[name] = groups.GetValueOrDefault(name) + ns;
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }
        return groups;
    }

    private static void AddGroups(Dictionary<string, long> into, Dictionary<string, long> before, Dictionary<string, long> after)
    {
        foreach (var (name, ns) in after)
        {
            into[name] = into.GetValueOrDefault(name) + ns - before.GetValueOrDefault(name);
        }
    }

    private static void PrintGroups(TextWriter output, long frames)
    {
        output.WriteLine("  CPU a frame by thread group (ms), raw / hub:");
        foreach (string name in s_hubThreads.Keys.Union(s_rawThreads.Keys).OrderByDescending(n => s_hubThreads.GetValueOrDefault(n)))
        {
            double raw = s_rawThreads.GetValueOrDefault(name) / 1e6 / frames, hub = s_hubThreads.GetValueOrDefault(name) / 1e6 / frames;
            if (raw > 0.01 || hub > 0.01)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-18} {raw,7:0.000} {hub,7:0.000}"));
            }
        }
    }

    // Milliseconds a frame over one turn: wall time, the whole process's CPU, the calling thread's CPU.
    private static Cost Turn(Action frame, List<int>? glDraws = null, Action? afterFrame = null)
    {
        using var process = Process.GetCurrentProcess();
        var groups = s_measuring != null ? ThreadGroups() : null;
        var cpuBefore = process.TotalProcessorTime;
        double threadBefore = ThreadCpuMilliseconds();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerTurn; i++)
        {
            long drawn = GlDrawCounter.Total;
            frame();
            glDraws?.Add((int)(GlDrawCounter.Total - drawn));
            afterFrame?.Invoke();
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        double thread = ThreadCpuMilliseconds() - threadBefore;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
        if (groups != null)
        {
            AddGroups(s_measuring!, groups, ThreadGroups());
        }
        return new Cost(wall / FramesPerTurn, cpu / FramesPerTurn, thread / FramesPerTurn, bytes);
    }

    private static double Quantile(List<double> sorted, double q)
    {
        double at = q * (sorted.Count - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (at - lo));
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMilliseconds() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : double.NaN;
}
