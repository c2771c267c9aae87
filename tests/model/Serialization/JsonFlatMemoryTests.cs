using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Json;

namespace Quarn.Model.Tests.Serialization;

/// <summary>Runs alone: the process's live memory is only the reader's when no other test allocates meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessMemoryCollection
{
    public const string Name = "Process memory";
}

[Collection(ProcessMemoryCollection.Name)]
public sealed class JsonFlatMemoryTests
{
    [Fact]
    public void A_50_megabyte_file_is_read_with_flat_memory()
    {
        // The document is produced as it is read, so only the reader's own holdings count.
        using var source = new GeneratedDocumentStream(50L * 1024 * 1024);
        long baseline = GC.GetTotalMemory(forceFullCollection: true);
        long peak = 0;
        int count = 0;
        foreach (IDataNode node in JsonDataSerializer.GetNodes(source))
        {
            if (++count % 20_000 == 0)
            {
                peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - baseline);
            }
        }

        Assert.True(source.BytesProduced >= 50L * 1024 * 1024);
        Assert.True(count > 100_000, $"{count} objects");
        Assert.True(peak < 8 * 1024 * 1024, $"held {peak} bytes while reading");
    }
}
