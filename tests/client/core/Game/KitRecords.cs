using System.Reflection;
using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Model.Data;

namespace Quarn.Client.Core.Game;

/// <summary>Hands records to a message handler the way the kit does: by type id, read from their wire bytes.</summary>
internal sealed class KitRecords
{
    private static readonly MethodInfo s_deliverDefault = typeof(KitRecords).GetMethod(nameof(DeliverDefault), BindingFlags.NonPublic | BindingFlags.Instance)!;
    private readonly MessageHandler _kit;

    public KitRecords(IMessageHandler handler)
    {
        EnsureDomain();
        _kit = new MessageHandler();
        _kit.SetImplementation(handler);
    }

    /// <summary>The game's records registered as a client registers them.</summary>
    public static void EnsureDomain() => SharedDomain.Setup(new InternalOptions(), new DataBuilder().BuildQuarnData().Build());

    /// <summary>True when the kit read the record (whether or not the handler took it).</summary>
    public bool Deliver<T>(T record)
        where T : unmanaged
    {
        Span<byte> bytes = MemoryMarshal.AsBytes(new Span<T>(ref record))[..Data<T>.Size];
        var reader = new BlitReader(bytes);
        return _kit.HandleData(Data<T>.Type, ref reader);
    }

    public bool DeliverDefault(Type recordType) => (bool)s_deliverDefault.MakeGenericMethod(recordType).Invoke(this, null)!;

    private bool DeliverDefault<T>()
        where T : unmanaged => Deliver(default(T));
}
