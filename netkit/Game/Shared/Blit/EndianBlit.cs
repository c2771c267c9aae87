using System.Runtime.CompilerServices;

namespace Ixen.Game.Shared;

/// <summary>Rewrites, in place, the bytes of one value that begins at <paramref name="pointer"/>.</summary>
internal unsafe delegate void SwapDelegate(byte* pointer);

/// <summary>
/// Byte-order routines for a big-endian build: reverse every multi-byte scalar of a value in place and
/// leave single bytes alone. Planned once per type from its layout. A little-endian build never calls them.
/// </summary>
internal static unsafe class EndianBlit
{
    /// <summary>The routine for one value of a type, or none when it needs no swapping.</summary>
    public static SwapDelegate? GenerateSwapElement(ValueShape shape)
    {
        switch (shape.Kind)
        {
            case ValueKind.Pointer:
                return nint.Size switch
                {
                    2 => Swap2,
                    4 => Swap4,
                    8 => Swap8,
                    _ => null,
                };
            case ValueKind.Structure:
                return GenerateSwapStruct(shape.Structure!);
            default:
                return shape.Scalar switch
                {
                    ScalarKind.Char or ScalarKind.Int16 or ScalarKind.UInt16 => Swap2,
                    ScalarKind.Int32 or ScalarKind.UInt32 or ScalarKind.Single => Swap4,
                    ScalarKind.Int64 or ScalarKind.UInt64 or ScalarKind.Double => Swap8,
                    ScalarKind.Decimal => Swap16,
                    _ => null,
                };
        }
    }

    private static SwapDelegate GenerateSwapStruct(RecordLayout layout)
    {
        List<FieldStep> list = [];
        foreach (FieldLayout field in layout.FieldsByOffset())
        {
            SwapDelegate? swap = GenerateSwapField(field);
            if (swap is not null)
            {
                list.Add(new FieldStep(GetFieldOffset(field), swap));
            }
        }

        return new RecordRoutine([.. list]).Apply;
    }

    private static SwapDelegate? GenerateSwapField(FieldLayout field)
    {
        if (!field.IsFixedBuffer)
        {
            return GenerateSwapElement(field.Shape);
        }

        if (GenerateSwapElement(field.Shape) is null)
        {
            return null;
        }

        SwapDelegate[] list = new SwapDelegate[field.FixedBufferLength];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = GenerateSwapElement(field.Shape)!;
        }

        return new FixedBufferRoutine(list, field.Shape.Scalar.Width()).Apply;
    }

    private static int GetFieldOffset(FieldLayout field) => field.Offset;

    private static void Swap(byte* a, byte* b) => (*a, *b) = (*b, *a);

    internal static void Swap2(byte* pointer) => Swap(pointer, pointer + 1);

    internal static void Swap4(byte* pointer)
    {
        Swap(pointer, pointer + 3);
        Swap(pointer + 1, pointer + 2);
    }

    internal static void Swap8(byte* pointer)
    {
        for (int i = 0; i < 4; i++)
        {
            Swap(pointer + i, pointer + 7 - i);
        }
    }

    internal static void Swap16(byte* pointer)
    {
        for (int i = 0; i < 8; i++)
        {
            Swap(pointer + i, pointer + 15 - i);
        }
    }

    private readonly struct FieldStep(int offset, SwapDelegate swap)
    {
        public readonly int Offset = offset;
        public readonly SwapDelegate Swap = swap;
    }

    private sealed class RecordRoutine(FieldStep[] list)
    {
        public void Apply(byte* pointer)
        {
            foreach (FieldStep step in list)
            {
                step.Swap(pointer + step.Offset);
            }
        }
    }

    private sealed class FixedBufferRoutine(SwapDelegate[] list, int elementSize)
    {
        public void Apply(byte* pointer)
        {
            for (int i = 0; i < list.Length; i++)
            {
                list[i](pointer + (i * elementSize));
            }
        }
    }
}

/// <summary>The byte-order routine of T, built at the first call and never rebuilt.</summary>
internal static unsafe class EndianBlit<T>
    where T : unmanaged
{
    public static readonly SwapDelegate? Swap = EndianBlit.GenerateSwapElement(ValueShape.Of(typeof(T)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SwapBytes(byte* pointer) => Swap?.Invoke(pointer);
}
