using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarn.Model.Tests.Structs;

/// <summary>The bytes a packed value occupies in memory, which are its bytes inside a record.</summary>
internal static class Layout
{
    public static byte[] BytesOf<T>(T value) where T : unmanaged =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)).ToArray();

    public static T FromBytes<T>(byte[] bytes) where T : unmanaged
    {
        Assert.Equal(Unsafe.SizeOf<T>(), bytes.Length);
        return MemoryMarshal.Read<T>(bytes);
    }

    /// <summary>Byte offset of <paramref name="field"/> inside <paramref name="owner"/>.</summary>
    public static unsafe int OffsetOf<TOwner, TField>(ref TOwner owner, ref TField field) =>
        (int)Unsafe.ByteOffset(ref Unsafe.As<TOwner, byte>(ref owner), ref Unsafe.As<TField, byte>(ref field));
}
