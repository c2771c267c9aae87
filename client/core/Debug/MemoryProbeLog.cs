using System.Globalization;
using System.Runtime.InteropServices;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Debug;

/// <summary>
/// A developer's record of the client's memory: with <c>QUARN_MEMORY_LOG=FILE</c> set, a line every 30 s (tab
/// separated, a header first) of resident memory (anonymous and file-backed), the managed heap and what the graphics
/// device holds. <c>QUARN_MALLOC_TRIM=1</c> also hands the C allocator's free pages back before each line, to tell
/// memory the allocator keeps from memory still in use.
/// </summary>
public sealed partial class MemoryProbeLog : Behavior
{
    public const string Variable = "QUARN_MEMORY_LOG";
    public const string TrimVariable = "QUARN_MALLOC_TRIM";

    public const string Header = "seconds\trss_kb\trss_anon_kb\trss_file_kb\tmanaged_kb\tgc_heap_kb\tgc_committed_kb\tgen2\ttextures\ttargets\tshaders\ttexture_kb\tmeshes\tmalloc_used_kb\tmalloc_free_kb";

    private const long EveryMilliseconds = 30_000;

    private string _path = "";
    private bool _trim;
    private long _started;
    private long _next;

    /// <summary>Starts the record when the variable names a file, on an object kept across scene loads.</summary>
    public static void StartFromEnvironment(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string? path = System.Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        File.WriteAllText(path, Header + "\n");
        var keeper = runtime.Scene.CreateObject("memory log");
        keeper.KeepAcrossLoads = true;
        var log = keeper.Add<MemoryProbeLog>();
        log._path = path;
        log._trim = System.Environment.GetEnvironmentVariable(TrimVariable) == "1" && OperatingSystem.IsLinux();
        log._started = log._next = System.Environment.TickCount64;
    }

    // On the main thread, where the device's counts are kept; a line every 30 s of the real clock.
    protected override void OnUpdate()
    {
        long now = System.Environment.TickCount64;
        if (now < _next)
        {
            return;
        }
        _next = now + EveryMilliseconds;
        if (_trim)
        {
            _ = MallocTrim(0);
        }
        try
        {
            File.AppendAllText(_path, Line((now - _started) / 1000, Runtime.Graphics.LiveResources, Meshes(Runtime)) + "\n");
        }
        catch (IOException e)
        {
            Runtime.Log.Warning("The memory log could not be written: " + e.Message);
        }
    }

    /// <summary>One line of the record, in the header's order.</summary>
    public static string Line(long seconds, Engine.Rendering.DeviceResources device, int meshes)
    {
        var (rss, anon, file) = Resident();
        var malloc = Malloc();
        var gc = GC.GetGCMemoryInfo();
        return string.Join('\t',
            seconds.ToString(CultureInfo.InvariantCulture),
            rss.ToString(CultureInfo.InvariantCulture),
            anon.ToString(CultureInfo.InvariantCulture),
            file.ToString(CultureInfo.InvariantCulture),
            (GC.GetTotalMemory(false) >> 10).ToString(CultureInfo.InvariantCulture),
            (gc.HeapSizeBytes >> 10).ToString(CultureInfo.InvariantCulture),
            (gc.TotalCommittedBytes >> 10).ToString(CultureInfo.InvariantCulture),
            GC.CollectionCount(2).ToString(CultureInfo.InvariantCulture),
            device.Textures.ToString(CultureInfo.InvariantCulture),
            device.RenderTargets.ToString(CultureInfo.InvariantCulture),
            device.Shaders.ToString(CultureInfo.InvariantCulture),
            (device.TextureBytes >> 10).ToString(CultureInfo.InvariantCulture),
            meshes.ToString(CultureInfo.InvariantCulture),
            (malloc.Used >> 10).ToString(CultureInfo.InvariantCulture),
            (malloc.Free >> 10).ToString(CultureInfo.InvariantCulture));
    }

    // Meshes whose buffers the device holds (spares included); -1 where the backend does not tell.
    private static int Meshes(Runtime runtime) => runtime.Graphics.Backend switch
    {
        Engine.Raylib.RaylibRenderBackend r => r.LiveMeshBuffers.Meshes + r.LiveMeshBuffers.Spare,
        Engine.Headless.RecordingBackend h => h.LiveMeshCount,
        _ => -1,
    };

    // Kilobytes from /proc/self/status; zeros where there is none.
    private static (long Rss, long Anon, long File) Resident()
    {
        long rss = 0, anon = 0, file = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line);
                }
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                {
                    anon = Kilobytes(line);
                }
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal))
                {
                    file = Kilobytes(line);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux: the managed and device figures still tell.
        }
        return (rss, anon, file);
    }

    private static long Kilobytes(string line)
    {
        var parts = line.Split(' ', '\t', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 1 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    // What the C allocator hands out (small blocks and mapped ones) and what it holds free, over all its arenas.
    private static (long Used, long Free) Malloc()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (0, 0);
        }
        try
        {
            var m = MallInfo2();
            return ((long)(m.Uordblks + m.Hblkhd), (long)m.Fordblks);
        }
        catch (EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocFigures
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocFigures MallInfo2();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
