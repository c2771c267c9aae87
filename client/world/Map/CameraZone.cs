using Ixen.Game.Shared;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Map;

/// <summary>The rectangle of tiles over which one labelled camera zone extends: the bounds of all its points.</summary>
public sealed class CameraZone
{
    private RectInt _bounds;

    public CameraZone(Int2 point, int id = 0)
    {
        _bounds = new RectInt(point.X, point.Y, 1, 1);
        Id = id;
    }

    /// <summary>Tells zones apart; unique within one map.</summary>
    public int Id { get; }

    public RectInt Bounds => _bounds;

    public void Add(Int2 point)
    {
        int minX = Math.Min(_bounds.X, point.X), minY = Math.Min(_bounds.Y, point.Y);
        int maxX = Math.Max(_bounds.X + _bounds.Width, point.X + 1), maxY = Math.Max(_bounds.Y + _bounds.Height, point.Y + 1);
        _bounds = new RectInt(minX, minY, maxX - minX, maxY - minY);
    }
}
