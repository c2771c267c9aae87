namespace Ixen.Game.Shared;

/// <summary>
/// Folds a record type's layout into a running 64-bit value: its declared size, then each field's offset
/// and kind (with the element count of an inline array), to any depth. Every factor is odd, so the result
/// is the product of the factors and does not depend on their order.
/// </summary>
public static class DataHash<T>
    where T : unmanaged
{
    private const long K = 0x6A09E667;

    /// <summary>Kind codes beyond the platform's type codes.</summary>
    public enum ExtendedTypeCodes
    {
        Pointer = 20,
    }

    public static void ApplyHashElement(Type elementType, ref long hash) => ApplyHashElement(ValueShape.Of(elementType), ref hash);

    public static void ApplyHashElement(ValueShape shape, ref long hash)
    {
        switch (shape.Kind)
        {
            case ValueKind.Pointer:
                AlterHash(ref hash, (long)ExtendedTypeCodes.Pointer);
                break;
            case ValueKind.Structure:
                ApplyHashStruct(shape.Structure!, ref hash);
                break;
            default:
                AlterHash(ref hash, KindCode(shape.Scalar));
                break;
        }
    }

    internal static long KindCode(ScalarKind kind) => kind switch
    {
        ScalarKind.Boolean => 3,
        ScalarKind.Char => 4,
        ScalarKind.SByte => 5,
        ScalarKind.Byte => 6,
        ScalarKind.Int16 => 7,
        ScalarKind.UInt16 => 8,
        ScalarKind.Int32 => 9,
        ScalarKind.UInt32 => 10,
        ScalarKind.Int64 => 11,
        ScalarKind.UInt64 => 12,
        ScalarKind.Single => 13,
        ScalarKind.Double => 14,
        ScalarKind.Decimal => 15,
        _ => 1,
    };

    private static void AlterHash(ref long hash, long value) => hash = unchecked(hash * (K + (2 * value)));

    private static void ApplyHashStruct(RecordLayout layout, ref long hash)
    {
        AlterHash(ref hash, layout.DeclaredSize ?? 0);
        foreach (FieldLayout field in layout.FieldsByOffset())
        {
            AlterHash(ref hash, GetFieldOffset(field));
            ApplyHashField(field, ref hash);
        }
    }

    private static void ApplyHashField(FieldLayout field, ref long hash)
    {
        if (field.IsFixedBuffer)
        {
            AlterHash(ref hash, field.FixedBufferLength);
        }

        ApplyHashElement(field.Shape, ref hash);
    }

    private static int GetFieldOffset(FieldLayout field) => field.Offset & 0xFFFFFF;
}
