using System.Numerics;

namespace MapEditor.Document;

/// <summary>
/// One zone of the map: every cell of the zone holds this same object, so identity is what groups cells
/// (equality is by reference).
/// </summary>
public sealed class ZonePointGroup
{
    private static long s_created;

    public ZonePointGroup()
        : this(Random.Shared)
    {
    }

    /// <summary>A group whose colour comes from <paramref name="random"/>, so tests can fix it.</summary>
    public ZonePointGroup(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Color = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.3f);
        Sequence = Interlocked.Increment(ref s_created);
    }

    /// <summary>Order of creation: where zones overlap, the newer lies on top, and a file's zones are made in its order.</summary>
    public long Sequence { get; }

    public string Label { get; set; } = string.Empty;

    public string Music { get; set; } = string.Empty;

    public int LocationId { get; set; }

    /// <summary>Red, green, blue, alpha: how the zone's cells are tinted in the editor; alpha 0.3 so the map shows through.</summary>
    public Vector4 Color { get; set; }

    public bool Safe { get; set; }
}
