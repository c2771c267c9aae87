namespace Ixen.Game.Shared;

/// <summary>What a field of a record holds: a scalar, an enumeration, a pointer or a nested structure.</summary>
public enum ValueKind
{
    /// <summary>A scalar of <see cref="ValueShape.Scalar"/>.</summary>
    Scalar,

    /// <summary>An enumeration; <see cref="ValueShape.Scalar"/> is its underlying integer.</summary>
    Enumeration,

    /// <summary>A pointer, whatever it points to.</summary>
    Pointer,

    /// <summary>A nested value type with its own <see cref="ValueShape.Structure"/> description.</summary>
    Structure,
}

/// <summary>What kind of value a type (or a field, or a fixed buffer's element) is.</summary>
public readonly struct ValueShape
{
    private ValueShape(ValueKind kind, ScalarKind scalar, RecordLayout? structure)
    {
        Kind = kind;
        Scalar = scalar;
        Structure = structure;
    }

    public ValueKind Kind { get; }

    /// <summary>The scalar of a scalar or the underlying integer of an enumeration.</summary>
    public ScalarKind Scalar { get; }

    /// <summary>The description of a nested value type; none for the other kinds.</summary>
    public RecordLayout? Structure { get; }

    /// <summary>
    /// The shape of a type. A reference type is outside what records may hold and is refused.
    /// </summary>
    public static ValueShape Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsEnum)
        {
            ScalarKindExtensions.TryFromType(Enum.GetUnderlyingType(type), out ScalarKind underlying);
            return new ValueShape(ValueKind.Enumeration, underlying, null);
        }

        if (type.IsPointer || type.IsFunctionPointer)
        {
            return new ValueShape(ValueKind.Pointer, ScalarKind.UIntPtr, null);
        }

        if (ScalarKindExtensions.TryFromType(type, out ScalarKind scalar))
        {
            return new ValueShape(ValueKind.Scalar, scalar, null);
        }

        RecordLayout layout = RecordLayout.Of(type)
            ?? throw new NotSupportedException("Type " + type.FullName + " cannot be part of a record");
        return new ValueShape(ValueKind.Structure, default, layout);
    }
}
