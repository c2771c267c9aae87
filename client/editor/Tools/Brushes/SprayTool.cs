using System.Globalization;
using MapEditor.Document;
using Quarn.Engine.Timing;

namespace MapEditor.Tools.Brushes;

/// <summary>
/// The pencil that paints each brush cell with a chance: a cell gets one draw per stroke, however often the brush
/// passes over it. The hover preview shows the whole brush.
/// </summary>
public sealed class SprayTool : PencilTool
{
    public const int MinPercent = 1, MaxPercent = 100;

    private readonly HashSet<CellPoint> _usedCoordinates = [];

    public SprayTool() => SetSize(10);

    /// <summary>The chance, in percent, that a cell is painted.</summary>
    public int Percent { get; private set; } = 7;

    /// <summary>The uniform source of the draws; the scene gives it the engine's.</summary>
    public IRandomSource Random { get; set; } = new SeededRandom((ulong)Environment.TickCount64);

    protected override int Extra => Percent;

    protected override void Set(CellPoint coordinates, MapEditorContext context, bool preview)
    {
        if (!preview)
        {
            if (!_usedCoordinates.Add(coordinates))
            {
                return;
            }

            if (Random.RangeInclusive(0f, 1f) > Percent / 100f)
            {
                return;
            }
        }

        base.Set(coordinates, context, preview);
    }

    public override void End(System.Numerics.Vector2 coordinates, MapEditorContext context)
    {
        base.End(coordinates, context);
        _usedCoordinates.Clear();
    }

    public override void Cancel(MapEditorContext context)
    {
        base.Cancel(context);
        _usedCoordinates.Clear();
    }

    public override bool Increase(int index)
    {
        if (index != 1)
        {
            return base.Increase(index);
        }

        Percent = Math.Min(Percent + 1, MaxPercent);
        return true;
    }

    public override bool Decrease(int index)
    {
        if (index != 1)
        {
            return base.Decrease(index);
        }

        Percent = Math.Max(Percent - 1, MinPercent);
        return true;
    }

    protected override string Decorate(string label) => string.Format(CultureInfo.InvariantCulture, "{0} {1}%", label, Percent);
}
