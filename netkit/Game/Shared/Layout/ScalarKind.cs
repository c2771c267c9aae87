namespace Ixen.Game.Shared;

/// <summary>The leaf kinds a record's bytes are made of.</summary>
public enum ScalarKind
{
    Boolean,
    Char,
    SByte,
    Byte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Single,
    Double,
    Decimal,
    IntPtr,
    UIntPtr,
}

/// <summary>Facts about a scalar kind as records store it.</summary>
public static class ScalarKindExtensions
{
    /// <summary>Width of the scalar as stored in a record.</summary>
    public static int Width(this ScalarKind kind) => kind switch
    {
        ScalarKind.Boolean or ScalarKind.SByte or ScalarKind.Byte => 1,
        ScalarKind.Char or ScalarKind.Int16 or ScalarKind.UInt16 => 2,
        ScalarKind.Int32 or ScalarKind.UInt32 or ScalarKind.Single => 4,
        ScalarKind.Int64 or ScalarKind.UInt64 or ScalarKind.Double => 8,
        ScalarKind.Decimal => 16,
        ScalarKind.IntPtr or ScalarKind.UIntPtr => nint.Size,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    internal static bool TryFromType(Type type, out ScalarKind kind)
    {
        kind = Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => ScalarKind.Boolean,
            TypeCode.Char => ScalarKind.Char,
            TypeCode.SByte => ScalarKind.SByte,
            TypeCode.Byte => ScalarKind.Byte,
            TypeCode.Int16 => ScalarKind.Int16,
            TypeCode.UInt16 => ScalarKind.UInt16,
            TypeCode.Int32 => ScalarKind.Int32,
            TypeCode.UInt32 => ScalarKind.UInt32,
            TypeCode.Int64 => ScalarKind.Int64,
            TypeCode.UInt64 => ScalarKind.UInt64,
            TypeCode.Single => ScalarKind.Single,
            TypeCode.Double => ScalarKind.Double,
            TypeCode.Decimal => ScalarKind.Decimal,
            _ => (ScalarKind)(-1),
        };
        if ((int)kind >= 0)
        {
            return true;
        }

        if (type == typeof(nint))
        {
            kind = ScalarKind.IntPtr;
            return true;
        }

        if (type == typeof(nuint))
        {
            kind = ScalarKind.UIntPtr;
            return true;
        }

        return false;
    }
}
