using System.Runtime;

namespace Quarn.Client.Core.Loading;

/// <summary>
/// The heap's collection at a world entry. An entry lets go at once of the last map's views, objects and pooled
/// copies, which have lived long enough to sit in the oldest generation; left to itself the collector lets the heap
/// grow by a few entries' worth before it collects them, and keeps the pages after. Collected here, under the
/// loading cover where a pause is not seen, with the free pages handed back, the heap stays near what is alive.
/// </summary>
public static class EntryCollection
{
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
