namespace Ixen.Game.Shared;

/// <summary>One instance field of a described value type.</summary>
public sealed class FieldLayout
{
    internal FieldLayout(string name, int offset, Type fieldType, ValueShape shape, int fixedBufferLength)
    {
        Name = name;
        Offset = offset;
        FieldType = fieldType;
        Shape = shape;
        FixedBufferLength = fixedBufferLength;
    }

    public string Name { get; }

    /// <summary>Byte offset from the first byte of the value that declares the field.</summary>
    public int Offset { get; }

    /// <summary>
    /// The declared type of the field: for a fixed buffer the compiler's storage type, for an inline array of
    /// scalars the array type, for one element of an inline array of structures the element type.
    /// </summary>
    public Type FieldType { get; }

    /// <summary>The field's kind; for a fixed buffer, the kind of its elements.</summary>
    public ValueShape Shape { get; }

    public bool IsFixedBuffer => FixedBufferLength > 0;

    /// <summary>Element count of a fixed buffer or of an inline array of scalars; 0 for any other field.</summary>
    public int FixedBufferLength { get; }
}
