/*
 * Packs a movement wish into two adjacent bytes that compare and hash as one value. Both indices
 * are stored as given, with no range check, so code that turns them into a direction and a
 * strength must cope with 0 to 255.
 */
using System.Runtime.InteropServices;

namespace Quarn.Model.Structs;

/// <summary>The player's quantized wish to move: a direction index and a strength index.</summary>
[StructLayout(LayoutKind.Explicit, Size = Size, Pack = 1)]
public struct MoveIntent : IEquatable<MoveIntent>
{
    public const int Size = 2;

    [FieldOffset(0)]
    private byte _angleIndex;

    [FieldOffset(1)]
    private byte _magnitudeIndex;

    public MoveIntent(byte angleIndex, byte magnitudeIndex)
    {
        _angleIndex = angleIndex;
        _magnitudeIndex = magnitudeIndex;
    }

    public byte AngleIndex
    {
        readonly get => _angleIndex;
        set => _angleIndex = value;
    }

    public byte MagnitudeIndex
    {
        readonly get => _magnitudeIndex;
        set => _magnitudeIndex = value;
    }

    public static bool operator ==(MoveIntent left, MoveIntent right) => left.Equals(right);

    public static bool operator !=(MoveIntent left, MoveIntent right) => !left.Equals(right);

    public readonly bool Equals(MoveIntent other) =>
        _angleIndex == other._angleIndex && _magnitudeIndex == other._magnitudeIndex;

    public override readonly bool Equals(object? obj) => obj is MoveIntent other && Equals(other);

    /// <summary>
    /// Each index has its own byte of the result, so different intents never share a hash: angle 3
    /// with magnitude 5 gives 3 × 256 + 5 = 773.
    /// </summary>
    public override readonly int GetHashCode() => (_angleIndex << 8) | _magnitudeIndex;
}
