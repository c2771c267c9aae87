using System.Runtime;
using System.Runtime.InteropServices;

namespace Quarn.Client.Core.Loading;

/// <summary>
/// The heap's collection at a world entry. An entry lets go at once of the last map's views, objects and pooled
/// copies, which have lived long enough to sit in the oldest generation; left to itself the collector lets the heap
/// grow by a few entries' worth before it collects them, and keeps the pages after. Collected here, under the
/// loading cover where a pause is not seen, with the free pages handed back, the heap stays near what is alive.
/// The C allocator is asked to hand back its free pages too: the threads that free into it (the software
/// rasteriser's among them) each keep arenas of their own, which otherwise hold on to pages freed long ago.
/// </summary>
public static partial class EntryCollection
{
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without it (not glibc): nothing to hand back this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
