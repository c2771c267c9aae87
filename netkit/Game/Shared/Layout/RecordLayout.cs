using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ixen.Game.Shared;

/// <summary>The layout a record type declares: none, sequential, explicit byte offsets or automatic.</summary>
public enum RecordLayoutKind
{
    /// <summary>The type declares no layout.</summary>
    None,
    Sequential,
    Explicit,
    Auto,
}

/// <summary>
/// The layout of a value type, read from its declaration: the registry, the size flags, the data hash and
/// byte swapping all work from this one description. Descriptions are immutable and cached per type.
/// </summary>
public sealed class RecordLayout
{
    private static readonly ConcurrentDictionary<Type, RecordLayout> s_cache = new();

    private RecordLayout(Type type, RecordLayoutKind kind, int? declaredSize, int storageSize, FieldLayout[] fields)
    {
        Type = type;
        FullName = NameOf(type);
        Kind = kind;
        DeclaredSize = declaredSize;
        StorageSize = storageSize;
        Fields = fields;
        IsNoData = ComputeIsNoData(fields);
    }

    private delegate nint OffsetProbe(ref byte value);

    public Type Type { get; }

    /// <summary>Namespace and type name joined by dots, for example <c>Quarn.Model.Data.AcceptOfferData</c>.</summary>
    public string FullName { get; }

    public RecordLayoutKind Kind { get; }

    /// <summary>The byte size the declaration states, or none.</summary>
    public int? DeclaredSize { get; }

    /// <summary>Bytes one value occupies when copied whole: its blit size.</summary>
    public int StorageSize { get; }

    /// <summary>Instance fields, public and private, in declaration order.</summary>
    public IReadOnlyList<FieldLayout> Fields { get; }

    /// <summary>True when no field, to any depth, is a scalar, an enumeration, a pointer or a fixed buffer.</summary>
    public bool IsNoData { get; }

    /// <summary>The description of T.</summary>
    public static RecordLayout For<T>()
        where T : unmanaged => Of(typeof(T))!;

    /// <summary>The description of a value type; none for anything else.</summary>
    public static RecordLayout? Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsValueType || type.IsEnum || type.IsPrimitive || type.ContainsGenericParameters)
        {
            return null;
        }

        return s_cache.GetOrAdd(type, Build);
    }

    /// <summary>The full name as the registry quotes it.</summary>
    public static string NameOf(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    /// <summary>Fields ordered by ascending offset; fields at one offset keep their declaration order.</summary>
    public FieldLayout[] FieldsByOffset()
    {
        FieldLayout[] ordered = new FieldLayout[Fields.Count];
        for (int i = 0; i < ordered.Length; i++)
        {
            ordered[i] = Fields[i];
        }

        // Insertion sort is stable, and records have few fields.
        for (int i = 1; i < ordered.Length; i++)
        {
            FieldLayout current = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].Offset > current.Offset)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = current;
        }

        return ordered;
    }

    private static RecordLayout Build(Type type)
    {
        StructLayoutAttribute? attribute = type.StructLayoutAttribute;
        RecordLayoutKind kind = attribute is null ? RecordLayoutKind.None : attribute.Value switch
        {
            LayoutKind.Explicit => RecordLayoutKind.Explicit,
            LayoutKind.Sequential => RecordLayoutKind.Sequential,
            _ => RecordLayoutKind.Auto,
        };
        int? declaredSize = attribute is { Size: > 0 } ? attribute.Size : null;
        int storageSize = RuntimeHelpers.SizeOf(type.TypeHandle);

        FieldInfo[] infos = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Array.Sort(infos, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        int ownLength = type.GetCustomAttribute<InlineArrayAttribute>()?.Length ?? 0;
        List<FieldLayout> fields = new(infos.Length);
        foreach (FieldInfo info in infos)
        {
            int offset = info.GetCustomAttribute<FieldOffsetAttribute>() is { } fieldOffset
                ? fieldOffset.Value
                : ProbeOffset(info);
            if (info.GetCustomAttribute<FixedBufferAttribute>() is { } fixedBuffer)
            {
                fields.Add(new FieldLayout(info.Name, offset, info.FieldType, ValueShape.Of(fixedBuffer.ElementType), fixedBuffer.Length));
            }
            else if (ownLength > 0)
            {
                // The one element field of an inline array stands for all of its elements.
                AddElements(fields, info.Name, offset, info.FieldType, ownLength);
            }
            else if (InlineArrayLength(info.FieldType) is > 0 and int length && IsScalarLike(ElementType(info.FieldType)))
            {
                fields.Add(new FieldLayout(info.Name, offset, info.FieldType, ValueShape.Of(ElementType(info.FieldType)), length));
            }
            else
            {
                fields.Add(new FieldLayout(info.Name, offset, info.FieldType, ValueShape.Of(info.FieldType), 0));
            }
        }

        return new RecordLayout(type, kind, declaredSize, storageSize, [.. fields]);
    }

    // An inline array of scalars reads as a fixed buffer of them, exactly as the compiler's fixed buffers do,
    // both inside the array's own description and where a record holds the array. One of structures stays
    // a nested structure whose description lists every element at its offset, so the hash sees the count
    // and each element's layout and the byte swap reaches every element.
    private static void AddElements(List<FieldLayout> fields, string name, int offset, Type elementType, int length)
    {
        ValueShape element = ValueShape.Of(elementType);
        if (element.Kind != ValueKind.Structure)
        {
            fields.Add(new FieldLayout(name, offset, elementType, element, length));
            return;
        }

        int stride = RuntimeHelpers.SizeOf(elementType.TypeHandle);
        for (int i = 0; i < length; i++)
        {
            fields.Add(new FieldLayout(name + "[" + i + "]", offset + (i * stride), elementType, element, 0));
        }
    }

    private static bool IsScalarLike(Type type) => ValueShape.Of(type).Kind != ValueKind.Structure;

    private static int InlineArrayLength(Type type) =>
        type.IsValueType ? type.GetCustomAttribute<InlineArrayAttribute>()?.Length ?? 0 : 0;

    private static Type ElementType(Type inlineArray) =>
        inlineArray.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)[0].FieldType;

    private static bool ComputeIsNoData(FieldLayout[] fields)
    {
        foreach (FieldLayout field in fields)
        {
            if (field.IsFixedBuffer || field.Shape.Kind != ValueKind.Structure || !field.Shape.Structure!.IsNoData)
            {
                return false;
            }
        }

        return true;
    }

    // A field without a declared offset (sequential layout) is placed by the runtime; ask the runtime
    // for the address of the field inside a value instead of guessing its packing rules.
    private static int ProbeOffset(FieldInfo field)
    {
        DynamicMethod method = new("FieldOffset", typeof(nint), [typeof(byte).MakeByRefType()], typeof(RecordLayout).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldflda, field);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Sub);
        il.Emit(OpCodes.Ret);
        OffsetProbe probe = method.CreateDelegate<OffsetProbe>();
        byte anchor = 0;
        return (int)probe(ref anchor);
    }
}
