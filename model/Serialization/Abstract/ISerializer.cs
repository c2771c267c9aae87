using System.Diagnostics.CodeAnalysis;

namespace Quarn.Model.Serialization.Abstract;

/// <summary>
/// Symmetric serializer: every operation takes the current value and returns the value after the step.
/// A reader returns what it reads and ignores the value passed; a writer writes the value and returns it.
/// </summary>
public interface ISerializer
{
    /// <summary>A number with <paramref name="bitLength"/> significant low bits.</summary>
    uint Value(uint input, byte bitLength);

    bool Value(bool input);

    [return: NotNullIfNotNull(nameof(input))]
    bool[]? Value(bool[]? input);

    byte Value(byte input);

    [return: NotNullIfNotNull(nameof(input))]
    byte[]? Value(byte[]? input);

    ushort Value(ushort input);

    [return: NotNullIfNotNull(nameof(input))]
    ushort[]? Value(ushort[]? input);

    uint Value(uint input);

    [return: NotNullIfNotNull(nameof(input))]
    uint[]? Value(uint[]? input);

    ulong Value(ulong input);

    [return: NotNullIfNotNull(nameof(input))]
    ulong[]? Value(ulong[]? input);

    sbyte Value(sbyte input);

    [return: NotNullIfNotNull(nameof(input))]
    sbyte[]? Value(sbyte[]? input);

    short Value(short input);

    [return: NotNullIfNotNull(nameof(input))]
    short[]? Value(short[]? input);

    int Value(int input);

    [return: NotNullIfNotNull(nameof(input))]
    int[]? Value(int[]? input);

    long Value(long input);

    [return: NotNullIfNotNull(nameof(input))]
    long[]? Value(long[]? input);

    float Value(float input);

    [return: NotNullIfNotNull(nameof(input))]
    float[]? Value(float[]? input);

    double Value(double input);

    [return: NotNullIfNotNull(nameof(input))]
    double[]? Value(double[]? input);

    /// <summary>A text; writing an absent text fails, reading never gives one.</summary>
    string Value(string? input);

    [return: NotNullIfNotNull(nameof(input))]
    string[]? Value(string[]? input);

    /// <summary>Reading makes a new value that reads itself; writing lets <paramref name="input"/> write itself.</summary>
    T Value<T>(T input) where T : ISerializable, new();

    [return: NotNullIfNotNull(nameof(input))]
    T[]? Value<T>(T[]? input) where T : ISerializable, new();

    /// <summary>Reading clears the list passed and refills it.</summary>
    [return: NotNullIfNotNull(nameof(input))]
    List<T>? Value<T>(List<T>? input) where T : ISerializable, new();

    /// <summary>Exactly <paramref name="byteLength"/> raw bytes without a count.</summary>
    byte[] Value(byte[] input, int byteLength);

    [return: NotNullIfNotNull(nameof(input))]
    List<bool>? Value(List<bool>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<byte>? Value(List<byte>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<ushort>? Value(List<ushort>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<uint>? Value(List<uint>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<ulong>? Value(List<ulong>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<sbyte>? Value(List<sbyte>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<short>? Value(List<short>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<int>? Value(List<int>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<long>? Value(List<long>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<float>? Value(List<float>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<double>? Value(List<double>? input);

    [return: NotNullIfNotNull(nameof(input))]
    List<string>? Value(List<string>? input);
}
