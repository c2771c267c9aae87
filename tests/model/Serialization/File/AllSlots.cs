/*
 * Supplies an object that passes one value through each kind of ISerializer slot, so that a writer
 * and a reader can be checked against each other. The same Serialize method serves both
 * directions: every field is handed to the serializer and assigned from what comes back. A test
 * fills an instance with Sample, serializes it to a writer, serializes an empty instance from a
 * reader over those bytes, and compares the two with AssertSame. The stored layout is nothing but
 * the order of calls in Serialize, so a new field needs a line in Sample, Serialize and AssertSame
 * alike.
 */
using Ixen.Game.Shared;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Tests.Serialization.File;

/// <summary>A point that stores itself, used as the element of the serializable slots.</summary>
internal struct Point : ISerializable
{
    public int X;
    public short Y;

    public Point(int x, short y)
    {
        X = x;
        Y = y;
    }

    /// <summary>
    /// As a struct, Point changes only the copy that this runs on. Whoever holds a Point has to
    /// store the value returned by the serializer, as AllSlots does for its Point field.
    /// </summary>
    public void Serialize(ISerializer serializer)
    {
        X = serializer.Value(X);
        Y = serializer.Value(Y);
    }
}

/// <summary>One field per serializer slot, in slot order, plus the four vector operations.</summary>
internal sealed class AllSlots : ISerializable
{
    /// <summary>
    /// The caller passes the raw block's length on both sides, so the Raw array in Sample must have
    /// exactly this many bytes.
    /// </summary>
    public const int RawLength = 5;

    public uint Bits;
    public bool Bool;
    /// <summary>
    /// Array fields may be null before writing. Null is stored as count zero, so after a read such
    /// a field holds an empty array and the difference between null and empty is lost.
    /// </summary>
    public bool[]? Bools;
    public byte UInt8;
    public byte[]? UInt8s;
    public ushort UInt16;
    public ushort[]? UInt16s;
    public uint UInt32;
    public uint[]? UInt32s;
    public ulong UInt64;
    public ulong[]? UInt64s;
    public sbyte Int8;
    public sbyte[]? Int8s;
    public short Int16;
    public short[]? Int16s;
    public int Int32;
    public int[]? Int32s;
    public long Int64;
    public long[]? Int64s;
    public float Float;
    public float[]? Floats;
    public double Double;
    public double[]? Doubles;
    /// <summary>
    /// Starts as an empty string because the file writer throws on null text, unlike null arrays.
    /// </summary>
    public string Text = "";
    public string[]? Texts;
    public Point Point;
    public Point[]? Points;
    /// <summary>
    /// The lists start as instances because a read replaces the contents of the list passed in and
    /// returns that same list.
    /// </summary>
    public List<Point> PointList = [];
    /// <summary>
    /// Starts empty, which suits an instance that is only read into. The test that writes an
    /// otherwise empty instance first assigns RawLength bytes.
    /// </summary>
    public byte[] Raw = [];
    public List<bool> BoolList = [];
    public List<byte> UInt8List = [];
    public List<ushort> UInt16List = [];
    public List<uint> UInt32List = [];
    public List<ulong> UInt64List = [];
    public List<sbyte> Int8List = [];
    public List<short> Int16List = [];
    public List<int> Int32List = [];
    public List<long> Int64List = [];
    public List<float> FloatList = [];
    public List<double> DoubleList = [];
    public List<string> TextList = [];
    public Int2 Int2;
    public Int3 Int3;
    public Vec2 Vec2;
    public Vec3 Vec3;

    /// <summary>
    /// The values sit at edges where a wrong width, sign or encoding would show: unsigned values
    /// with the top bit set, minimum and maximum signed values, infinity, negative zero, and text
    /// whose characters take one, two and three UTF-8 bytes. Array and list lengths vary so that a
    /// misplaced count shifts what follows. Each call builds new arrays and lists, so tests do not
    /// share them.
    /// </summary>
    public static AllSlots Sample() => new()
    {
        Bits = 0xDEADBEEF,
        Bool = true,
        Bools = [true, false, true],
        UInt8 = 200,
        UInt8s = [1, 255],
        UInt16 = 0xBEEF,
        UInt16s = [0, 65535, 7],
        UInt32 = uint.MaxValue,
        UInt32s = [3, 0x80000000],
        UInt64 = ulong.MaxValue - 1,
        UInt64s = [1UL << 63],
        Int8 = -100,
        Int8s = [-128, 127],
        Int16 = -30000,
        Int16s = [short.MinValue],
        Int32 = int.MinValue,
        Int32s = [-1, 0, 1],
        Int64 = long.MinValue + 5,
        Int64s = [long.MaxValue],
        Float = -0.15625f,
        Floats = [float.Epsilon, float.PositiveInfinity],
        Double = Math.PI,
        Doubles = [double.MinValue, -0.0],
        Text = "h\u00e9llo \u2603",
        Texts = ["", "a", "\u00fc\u00df"],
        Point = new Point(-9, 12),
        Points = [new Point(1, 2), new Point(3, -4)],
        PointList = [new Point(5, 6)],
        Raw = [9, 8, 7, 6, 5],
        BoolList = [false, true],
        UInt8List = [42],
        UInt16List = [1, 2],
        UInt32List = [123456789],
        UInt64List = [9, 10],
        Int8List = [-3, 4],
        Int16List = [-5],
        Int32List = [6, -7],
        Int64List = [-8],
        FloatList = [0.5f],
        DoubleList = [0.25, 1e300],
        TextList = ["one", "two"],
        Int2 = new Int2(3, -4),
        Int3 = new Int3(-1, 2, int.MaxValue),
        Vec2 = new Vec2(0.5f, -2f),
        Vec3 = new Vec3(1f, 2f, -3.5f),
    };

    public void Serialize(ISerializer s)
    {
        // The byte argument selects a separate uint overload. FileWriter stores four bytes for it
        // even when the argument is 3, as the stored-forms test shows.
        Bits = s.Value(Bits, (byte)32);
        Bool = s.Value(Bool);
        Bools = s.Value(Bools);
        UInt8 = s.Value(UInt8);
        UInt8s = s.Value(UInt8s);
        UInt16 = s.Value(UInt16);
        UInt16s = s.Value(UInt16s);
        UInt32 = s.Value(UInt32);
        UInt32s = s.Value(UInt32s);
        UInt64 = s.Value(UInt64);
        UInt64s = s.Value(UInt64s);
        Int8 = s.Value(Int8);
        Int8s = s.Value(Int8s);
        Int16 = s.Value(Int16);
        Int16s = s.Value(Int16s);
        Int32 = s.Value(Int32);
        Int32s = s.Value(Int32s);
        Int64 = s.Value(Int64);
        Int64s = s.Value(Int64s);
        Float = s.Value(Float);
        Floats = s.Value(Floats);
        Double = s.Value(Double);
        Doubles = s.Value(Doubles);
        Text = s.Value(Text);
        Texts = s.Value(Texts);
        Point = s.Value(Point);
        Points = s.Value(Points);
        PointList = s.Value(PointList);
        // The length has to be given here because it is not taken from the data, unlike the arrays
        // above, which carry their own count.
        Raw = s.Value(Raw, RawLength);
        BoolList = s.Value(BoolList);
        UInt8List = s.Value(UInt8List);
        UInt16List = s.Value(UInt16List);
        UInt32List = s.Value(UInt32List);
        UInt64List = s.Value(UInt64List);
        Int8List = s.Value(Int8List);
        Int16List = s.Value(Int16List);
        Int32List = s.Value(Int32List);
        Int64List = s.Value(Int64List);
        FloatList = s.Value(FloatList);
        DoubleList = s.Value(DoubleList);
        TextList = s.Value(TextList);
        Int2 = s.Value(Int2);
        Int3 = s.Value(Int3);
        Vec2 = s.Value(Vec2);
        Vec3 = s.Value(Vec3);
    }

    /// <summary>
    /// Arrays and lists are compared element by element. Both instances need a non-null Doubles
    /// array, since Select throws on null, so this suits filled instances such as Sample and its
    /// copy.
    /// </summary>
    public void AssertSame(AllSlots other)
    {
        Assert.Equal(Bits, other.Bits);
        Assert.Equal(Bool, other.Bool);
        Assert.Equal(Bools, other.Bools);
        Assert.Equal(UInt8, other.UInt8);
        Assert.Equal(UInt8s, other.UInt8s);
        Assert.Equal(UInt16, other.UInt16);
        Assert.Equal(UInt16s, other.UInt16s);
        Assert.Equal(UInt32, other.UInt32);
        Assert.Equal(UInt32s, other.UInt32s);
        Assert.Equal(UInt64, other.UInt64);
        Assert.Equal(UInt64s, other.UInt64s);
        Assert.Equal(Int8, other.Int8);
        Assert.Equal(Int8s, other.Int8s);
        Assert.Equal(Int16, other.Int16);
        Assert.Equal(Int16s, other.Int16s);
        Assert.Equal(Int32, other.Int32);
        Assert.Equal(Int32s, other.Int32s);
        Assert.Equal(Int64, other.Int64);
        Assert.Equal(Int64s, other.Int64s);
        // Comparing the bit pattern demands an exact copy; ordinary equality would take 0 and -0
        // as the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(Float), BitConverter.SingleToInt32Bits(other.Float));
        Assert.Equal(Floats, other.Floats);
        Assert.Equal(Double, other.Double);
        // Sample includes -0.0, which equals 0.0 as a number but differs in the sign bit. Only the
        // bit comparison notices if that sign is lost.
        Assert.Equal(Doubles!.Select(BitConverter.DoubleToInt64Bits), other.Doubles!.Select(BitConverter.DoubleToInt64Bits));
        Assert.Equal(Text, other.Text);
        Assert.Equal(Texts, other.Texts);
        Assert.Equal(Point, other.Point);
        Assert.Equal(Points, other.Points);
        Assert.Equal(PointList, other.PointList);
        Assert.Equal(Raw, other.Raw);
        Assert.Equal(BoolList, other.BoolList);
        Assert.Equal(UInt8List, other.UInt8List);
        Assert.Equal(UInt16List, other.UInt16List);
        Assert.Equal(UInt32List, other.UInt32List);
        Assert.Equal(UInt64List, other.UInt64List);
        Assert.Equal(Int8List, other.Int8List);
        Assert.Equal(Int16List, other.Int16List);
        Assert.Equal(Int32List, other.Int32List);
        Assert.Equal(Int64List, other.Int64List);
        Assert.Equal(FloatList, other.FloatList);
        Assert.Equal(DoubleList, other.DoubleList);
        Assert.Equal(TextList, other.TextList);
        Assert.Equal(Int2, other.Int2);
        Assert.Equal(Int3, other.Int3);
        Assert.Equal(Vec2, other.Vec2);
        Assert.Equal(Vec3, other.Vec3);
    }
}
