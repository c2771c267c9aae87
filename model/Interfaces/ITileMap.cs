namespace Quarn.Model.Interfaces;

/// <summary>The model's view of a live tile map, answered per cell; the client's map implements it.</summary>
public interface ITileMap
{
    /// <summary>True when the cell stops attacks.</summary>
    bool BlockAttack(int x, int y);

    /// <summary>True when the cell can be walked on.</summary>
    bool CanWalk(int x, int y);
}
