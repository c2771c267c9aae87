namespace Ixen.Game.Shared;

/// <summary>Process-wide state of type-id allocation, shared by every <see cref="Data{T}"/>.</summary>
public static class Data
{
    /// <summary>The number of type ids: 0 to 254. The byte 255 introduces a run of records on the wire.</summary>
    public const int MaxTypes = 255;

    /// <summary>Held for the whole test-and-assign of a new type id.</summary>
    public static readonly object Lock = new();

    /// <summary>The type id the next newly defined record type receives.</summary>
    public static int NextType { get; internal set; }
}

/// <summary>
/// The registry's values for one record type: its one-byte type id, whether its records carry any bytes,
/// and how many. Written once, under <see cref="Data.Lock"/>, when the type is first defined; read without
/// a lock on every pushed and received record.
/// </summary>
public static class Data<T>
    where T : unmanaged
{
    /// <summary>The all-zero record of T.</summary>
    public static T NullRef;

    public static bool Generated { get; private set; }

    public static byte Type { get; private set; }

    public static bool ZeroSize { get; private set; }

    /// <summary>Bytes a record takes in entity data: 0 when <see cref="ZeroSize"/>, else its storage size.</summary>
    public static int Size { get; private set; }

    internal static void Generate()
    {
        lock (Data.Lock)
        {
            if (Generated)
            {
                return;
            }

            int id = Data.NextType;
            if (id == Data.MaxTypes)
            {
                throw new IxenException("Maximum types reached");
            }

            Data.NextType = id + 1;
            Type = (byte)id;
            Generated = true;
            ZeroSize = RecordLayout.For<T>().IsNoData;
            Size = ZeroSize ? 0 : System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        }
    }
}
