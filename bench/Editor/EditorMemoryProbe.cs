using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using MapEditor.Document;
using MapEditor.Tools.Fill;
using MapEditor.View;
using Quarn.Bench.Client;
using Quarn.Bench.World;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Files.Map;
using Quarn.Model.Structs;

namespace Quarn.Bench.Editor;

/// <summary>
/// The map editor's memory and time on large maps, each step in a fresh process so that one step's peak is not
/// another's: the document alone (the map file read and opened without a view: the baseline), then the editor with
/// its chunked view on a headless runtime (open and its first frame; a fill of the whole ground, its undo and redo;
/// then 5 s of idle looks at 60 a second after 2 s of them, whose processor time is the idle load, with every look
/// drawn and with the host's idle rule). Peak resident memory is the
/// process's high-water mark, reset before each step. Not a benchmark of times: figures of one machine, for the
/// README's table.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench -- --editor-probe [side ...]</c> (4096 and 2048 by default).</remarks>
internal static class EditorMemoryProbe
{
    public const string Switch = "--editor-probe", StepSwitch = "--editor-probe-step", WriteSwitch = "--editor-probe-map";

    /// <summary>
    /// Writes the probe's map of a side to a file, to open it in the editor's window, with the ground and patch types
    /// of the game data it will be drawn with (the bench's own small library's by default).
    /// </summary>
    public static int Write(int side, string path, ushort ground = MapBenchContent.Grass, ushort patch = MapBenchContent.Sand)
    {
        File.WriteAllBytes(path, MapFileStore.Bytes(LargeMap(side, ground, patch)));
        return 0;
    }

    public static int Run(string[] args, TextWriter output)
    {
        int[] sides = args.Length > 1 ? [.. args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [4096, 2048];
        string folder = Directory.CreateTempSubdirectory("quarn-editor-probe-").FullName;
        try
        {
            foreach (int side in sides)
            {
                string map = Path.Combine(folder, side.ToString(CultureInfo.InvariantCulture) + ".map");
                File.WriteAllBytes(map, MapFileStore.Bytes(LargeMap(side)));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{side} x {side}: file {new FileInfo(map).Length / 1e6:F1} MB"));
                foreach (string step in (string[])["document", "editor"])
                {
                    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                    // Run as "dotnet bench.dll" or as the bench's own host.
                    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("dotnet", StringComparison.Ordinal))
                    {
                        start.ArgumentList.Add(typeof(EditorMemoryProbe).Assembly.Location);
                    }

                    start.ArgumentList.Add(StepSwitch);
                    start.ArgumentList.Add(step);
                    start.ArgumentList.Add(map);
                    using var child = Process.Start(start)!;
                    output.Write(child.StandardOutput.ReadToEnd());
                    child.WaitForExit();
                    if (child.ExitCode != 0)
                    {
                        output.WriteLine("step " + step + " failed with exit code " + child.ExitCode.ToString(CultureInfo.InvariantCulture));
                        return 1;
                    }
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    public static int RunStep(string step, string map, TextWriter output)
    {
        if (step == "document")
        {
            ResetPeak();
            var clock = Stopwatch.StartNew();
            var context = new MapEditorContext();
            MapFileStore.OpenAsync(context, map).GetAwaiter().GetResult();
            output.WriteLine(Line("  document alone: open", clock.Elapsed, Peak()));
            GC.KeepAlive(context);
            return 0;
        }

        BenchRuntime.UseContext();
        var (runtime, frames) = BenchRuntime.Headless();
        MapBenchContent.Publish(runtime.Graphics);
        var cameraObject = runtime.Scene.CreateObject("camera");
        cameraObject.LocalPosition = new Vector3(0, 0, -10);
        var view = cameraObject.Add(new MapEditorView { Camera = cameraObject.Add<Camera>() });
        var editor = new MapEditorContext { View = view };
        editor.New(16, 16);
        BenchRuntime.Frame(runtime, frames);

        ResetPeak();
        var watch = Stopwatch.StartNew();
        MapFileStore.OpenAsync(editor, map).GetAwaiter().GetResult();
        BenchRuntime.Frame(runtime, frames);
        output.WriteLine(Line("  editor: open and first frame", watch.Elapsed, Peak()));
        output.WriteLine(Idle("  editor: idle after the open", runtime, frames));

        ResetPeak();
        watch.Restart();
        new FillTool().Fill(new CellPoint(10, 10), MapBenchContent.Dirt, editor);
        BenchRuntime.Frame(runtime, frames);
        editor.RevertChange();
        BenchRuntime.Frame(runtime, frames);
        editor.RedoChange();
        BenchRuntime.Frame(runtime, frames);
        output.WriteLine(Line("  editor: fill all, undo, redo", watch.Elapsed, Peak()));

        output.WriteLine(Idle("  editor: idle afterwards", runtime, frames));
        runtime.Dispose();
        Library.Reset();
        return 0;
    }

    // Idle: a look every sixtieth of a second; after two seconds (the JIT's second tier settles) the processor time
    // of every thread over five seconds of wall time. First every look runs a frame (the baseline: what the host did
    // before it left frames out), then the host's idle rule decides, with the leave the editor's screen gives (its
    // own check, a cover or a text field, has nothing to report on this bare view).
    private static string Idle(string what, Runtime runtime, Quarn.Engine.Timing.ManualClock frames)
    {
        string every = IdleLoad(runtime, frames, null);
        runtime.AllowIdleFrames(static () => true);
        string left = IdleLoad(runtime, frames, new Quarn.Engine.Hosting.IdleFrames(runtime));
        runtime.AllowIdleFrames(null);
        return string.Create(CultureInfo.InvariantCulture, $"{what}: every frame drawn {every}; frames left out {left}; {Resident() / 1e6:F0} MB resident");
    }

    private static string IdleLoad(Runtime runtime, Quarn.Engine.Timing.ManualClock frames, Quarn.Engine.Hosting.IdleFrames? idle)
    {
        IdleFrames(runtime, frames, TimeSpan.FromSeconds(2), idle);
        var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        long before = runtime.Time.FrameCount;
        var watch = Stopwatch.StartNew();
        IdleFrames(runtime, frames, TimeSpan.FromSeconds(5), idle);
        process.Refresh();
        double load = (process.TotalProcessorTime - cpu).TotalSeconds / watch.Elapsed.TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture, $"{load * 100:F1} % of one core ({runtime.Time.FrameCount - before} frames)");
    }

    private static void IdleFrames(Runtime runtime, Quarn.Engine.Timing.ManualClock clock, TimeSpan length, Quarn.Engine.Hosting.IdleFrames? idle)
    {
        var watch = Stopwatch.StartNew();
        long next = 0;
        while (watch.Elapsed < length)
        {
            if (idle == null)
            {
                BenchRuntime.Frame(runtime, clock);
            }
            else
            {
                clock.Advance(1.0 / 60);
                if (!idle.MayIdle())
                {
                    runtime.RunFrame();
                }
            }
            next += 1000 / 60;
            long wait = next - watch.ElapsedMilliseconds;
            if (wait > 0)
            {
                Thread.Sleep((int)wait);
            }
        }
    }

    // Ground everywhere (grass, with a sand square every 64 cells), sparse objects, two nested zones over the middle
    // and an area zone, as a large hand-made map might hold.
    private static MapFile LargeMap(int side, ushort ground = MapBenchContent.Grass, ushort patch = MapBenchContent.Sand)
    {
        var context = new MapEditorContext();
        context.New(side, side);
        context.SetGrid(MapObjectType.Tile, new CellRect(0, 0, side, side), (x, y) => x % 64 < 8 && y % 64 < 8 ? patch : ground);
        context.SetGrid(MapObjectType.Object, new CellRect(0, 0, side, side), static (x, y) => (ushort)((x * 7) + (y * 13) % 97 == 0 ? 1 : 0));
        var outer = new ZonePointGroup { Label = "outer" };
        var inner = new ZonePointGroup { Label = "inner" };
        var area = new ZonePointGroup { Label = "area", Music = "theme" };
        for (int y = side / 4; y < side * 3 / 4; y += 2)
        {
            for (int x = side / 4; x < side * 3 / 4; x += 2)
            {
                context.Set<object?>(MapObjectType.Zone, x, y, x < side / 2 ? outer : ZoneCells.With(outer, inner));
                context.Set<object?>(MapObjectType.AreaZone, x, y, area);
            }
        }

        context.Set(MapObjectType.SpawnZone, side / 2, side / 2, (SpawnZone?)new SpawnZone { Size = new Int2(4, 4), MaxCount = 2 });
        context.CommitChanges();
        return context.ExportMap(context.Rect);
    }

    private static string Line(string what, TimeSpan time, long peak) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: {time.TotalSeconds:F2} s, peak {peak / 1e6:F0} MB resident");

    // Writing 5 to clear_refs resets the high-water mark of resident memory to what is resident now.
    private static void ResetPeak()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        File.WriteAllText("/proc/self/clear_refs", "5");
    }

    private static long Peak() => Status("VmHWM:");

    private static long Resident() => Status("VmRSS:");

    private static long Status(string key)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }
}
