using Ixen.Game.Shared;

namespace Quarn.Client.WorldView.Map;

/// <summary>
/// Tile coordinates as dictionary keys. The coordinate type's own hash folds x into y and so gives every tile
/// of a diagonal the same bucket; maps the size of the world need a spread.
/// </summary>
public sealed class TileKeyComparer : IEqualityComparer<Int2>
{
    public static TileKeyComparer Instance { get; } = new();

    public bool Equals(Int2 x, Int2 y) => x.X == y.X && x.Y == y.Y;

    public int GetHashCode(Int2 obj) => unchecked((obj.X * 73856093) ^ (obj.Y * 19349663));
}
