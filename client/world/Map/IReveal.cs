using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Map;

/// <summary>Ceiling tiles that fade together: a connected group of one kind, or a single tile.</summary>
public interface IReveal
{
    /// <summary>Whether other tiles can join it.</summary>
    bool CanAdd { get; }

    /// <summary>The type of its resolved ceiling definition.</summary>
    ushort Type { get; }

    /// <summary>The stamp of the last opening pass that set its alpha.</summary>
    float Time { get; set; }

    /// <summary>Whether the last closing pass set it back to opaque.</summary>
    bool Cleared { get; set; }

    void Add(Int2 point);

    float GetAlpha(Vector2 reference);

    HashSet<Int2> GetPoints();

    void Remove(Int2 point);
}

/// <summary>A connected area of ceiling tiles of one kind that fades as a whole, by its tile nearest the reference point.</summary>
public sealed class RevealGroup : IReveal
{
    private const float SameDistanceSquared = 9.9999994e-11f;

    private readonly HashSet<Int2> _points = new(TileKeyComparer.Instance);
    private CeilingDefinition _definition = null!;
    private float _lastAlpha;
    private Vector2 _position;

    internal RevealGroup()
    {
    }

    public bool CanAdd => true;

    public ushort Type => _definition.Type;

    public float Time { get; set; }

    public bool Cleared { get; set; }

    internal void Reset(CeilingDefinition definition)
    {
        _definition = definition;
        _points.Clear();
        _lastAlpha = 0;
        // Far from every real position, so the first question is always computed.
        _position = new Vector2(-3.4028235e38f, -3.4028235e38f);
        // No pass has reached the unit yet: no stamp, the first one (0 at the start of the game) included, equals it.
        Time = float.NaN;
        Cleared = false;
    }

    public void Add(Int2 point) => _points.Add(point);

    public void Remove(Int2 point) => _points.Remove(point);

    public HashSet<Int2> GetPoints() => _points;

    /// <summary>
    /// By the larger axis offset from the nearest tile centre, less the reveal distance, held at the minimum alpha
    /// and at most 1. Cached by reference point alone: tiles that join later read the cached value.
    /// </summary>
    public float GetAlpha(Vector2 reference)
    {
        if (Vector2.DistanceSquared(reference, _position) < SameDistanceSquared)
        {
            return _lastAlpha;
        }
        float best = float.PositiveInfinity;
        Vector2 offset = default;
        foreach (var p in _points)
        {
            var d = reference - new Vector2(p.X + 0.5f, p.Y + 0.5f);
            float s = d.LengthSquared();
            if (s < best)
            {
                best = s;
                offset = d;
            }
        }
        var reveal = _definition.Reveal;
        float a = MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)) - reveal.Distance;
        float alpha = a < reveal.MinAlpha ? reveal.MinAlpha : MathF.Min(a, 1f);
        _position = reference;
        _lastAlpha = alpha;
        return alpha;
    }
}

/// <summary>A ceiling tile that fades on its own and joins nothing.</summary>
public sealed class RevealIndividual : IReveal
{
    private readonly HashSet<Int2> _points = new(1, TileKeyComparer.Instance);
    private Int2 _point;
    private CeilingDefinition _definition = null!;

    internal RevealIndividual()
    {
    }

    public bool CanAdd => false;

    public ushort Type => _definition.Type;

    public float Time { get; set; }

    public bool Cleared { get; set; }

    internal void Reset(CeilingDefinition definition, Int2 point)
    {
        _definition = definition;
        _point = point;
        _points.Clear();
        _points.Add(point);
        // No pass has reached the unit yet: no stamp, the first one (0 at the start of the game) included, equals it.
        Time = float.NaN;
        Cleared = false;
    }

    public void Add(Int2 point)
    {
    }

    public void Remove(Int2 point)
    {
    }

    public HashSet<Int2> GetPoints() => _points;

    /// <summary>Half the distance beyond the reveal distance, from 0 to 1; the minimum alpha does not apply.</summary>
    public float GetAlpha(Vector2 reference)
    {
        float d = Vector2.Distance(reference, new Vector2(_point.X + 0.5f, _point.Y + 0.5f));
        return Math.Clamp((d - _definition.Reveal.Distance) * 0.5f, 0f, 1f);
    }
}
