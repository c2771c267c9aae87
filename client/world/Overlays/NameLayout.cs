using System.Numerics;
using System.Runtime.CompilerServices;
using Quarn.Engine;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>
/// Keeps the name labels of one runtime from printing over each other, once a frame. Labels are placed in turn:
/// the player's own first, then from the bottom of the screen up (the nearer entity keeps its place); a label
/// whose place overlaps one already placed is lifted just above it. A label that would have to climb over more
/// than one placed label, rise more than <see cref="MaxRaise"/>, or make a stack of three names resting on one
/// another (two characters' names a tile apart are already two), is crowded out and fades: in a fight the
/// slimes on the player and the player beside them would otherwise build a tower of names over the character,
/// and the nearer names are the ones a player reads. The characters' figures count as placed first, so the name
/// of a bag or an enemy at a character's feet rises clear of it or fades, never printing over the character.
/// </summary>
/// <remarks>
/// The work happens in the screen's plane: x as in the world, and up the screen the world's y less its z (the
/// world camera lifts each unit of height toward it one unit up the screen), so overlap there is overlap on screen.
/// </remarks>
public sealed class NameLayout
{
    /// <summary>Space kept free between two labels, in world units.</summary>
    public const float Gap = 0.05f;

    /// <summary>The most a label is lifted: three lines.</summary>
    public const float MaxRaise = 3 * (Name.LineHeight + Gap);

    /// <summary>The most placed labels one label climbs over: names stack two high at most.</summary>
    public const int MostClimbed = 1;

    private static readonly ConditionalWeakTable<Runtime, NameLayout> s_layouts = [];
    // List.Sort with a comparer object wraps its Compare in a new delegate on every call; a kept delegate does not.
    private static readonly Comparison<Name> s_order = PlacementOrder;

    private readonly List<Name> _names = [];
    private readonly List<Name> _queue = [];
    private RectF[] _placed = new RectF[32];
    private int _placedCount;
    private long _frame = -1;
    private bool[] _isBody = new bool[32];
    // Whether a placed name already stands in a stack of two (resting on another or carrying one).
    private bool[] _stacked = new bool[32];
    // For a placed figure, the top of its name's own place: a name rising past the figure stands above that.
    private float[] _nameTop = new float[32];

    /// <summary>Half the width of a character's figure kept clear of other names, in world units.</summary>
    public const float BodyHalfWidth = 0.4f;

    public static NameLayout Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return s_layouts.GetValue(runtime, static _ => new NameLayout());
    }

    /// <summary>The labels taking part (those enabled).</summary>
    public IReadOnlyList<Name> Names => _names;

    /// <summary>The screen's plane position of a world point.</summary>
    public static Vector2 ToPlane(Vector3 world) => new(world.X, world.Y - world.Z);

    /// <summary>The label naming the entity, or none.</summary>
    public Name? LabelOf(Objects.Entity entity)
    {
        foreach (var name in _names)
        {
            if (ReferenceEquals(name.Entity, entity))
            {
                return name;
            }
        }
        return null;
    }

    internal void Add(Name name)
    {
        if (!_names.Contains(name))
        {
            _names.Add(name);
        }
    }

    internal void Remove(Name name) => _names.Remove(name);

    /// <summary>Arranges the labels once for the given frame; later calls in the same frame do nothing.</summary>
    public void Arrange(long frame)
    {
        if (frame == _frame)
        {
            return;
        }
        _frame = frame;
        Arrange();
    }

    /// <summary>Arranges the labels now.</summary>
    public void Arrange()
    {
        _queue.Clear();
        foreach (var name in _names)
        {
            if (name.Entity != null && name.Label.Font != null && name.HasText && name.TryGetBase(out var at))
            {
                name.SortKey = at.Y;
                _queue.Add(name);
            }
        }
        _queue.Sort(s_order);
        if (_placed.Length < _queue.Count * 2)
        {
            _placed = new RectF[Math.Max(_queue.Count * 2, _placed.Length * 2)];
            _isBody = new bool[_placed.Length];
            _stacked = new bool[_placed.Length];
            _nameTop = new float[_placed.Length];
        }
        int placed = 0;
        foreach (var name in _queue)
        {
            // A character's figure, from the feet to just under its label: no other name prints over it, and one
            // that rises past it stands above the place of its name, so it never takes the place of a name that was
            // lifted and builds a third line under the others.
            if (name.Entity!.Type == Quarn.Client.Core.Definitions.WorldObjectType.Character && name.TryGetBase(out var at))
            {
                var box = name.Label.TextBounds;
                _isBody[placed] = true;
                _stacked[placed] = false;
                _nameTop[placed] = at.Y + box.Y + box.Height;
                _placed[placed++] = new RectF(at.X - BodyHalfWidth, at.Y - name.Height, 2 * BodyHalfWidth, Math.Max(0, name.Height - Name.HeadGap));
            }
        }
        foreach (var name in _queue)
        {
            name.TryGetBase(out var at);
            var box = name.Label.TextBounds;
            var rect = new RectF(at.X + box.X, at.Y + box.Y, box.Width, box.Height);
            float raise = Lift(rect, placed, out int climbed);
            var final = rect with { Y = rect.Y + raise };
            if (raise > MaxRaise || climbed > MostClimbed || !JoinsStack(final, placed))
            {
                name.Arrange(0, crowded: true);
                continue;
            }
            name.Arrange(raise, crowded: false);
            _isBody[placed] = false;
            _placed[placed++] = final;
        }
        _placedCount = placed;
    }

    /// <summary>
    /// How much higher a text rising straight up the screen must start to pass every shown name label on its way:
    /// <paramref name="rect"/> is where it stands now in the screen's plane and <paramref name="rise"/> how far it
    /// has yet to climb. Hit numbers and status words take the room above the names this way, since a name is
    /// what a player reads in a fight and a number is gone in a moment. 0 when the way is clear; names count as
    /// the last layout placed them, figures not at all.
    /// </summary>
    public float ClearWay(RectF rect, float rise)
    {
        float raise = 0;
        float height = rect.Height + Math.Max(0, rise);
        // As in Lift: each pass clears everything or climbs one more label, which it never meets again.
        for (int pass = 0; pass <= _placedCount; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _placedCount; i++)
            {
                if (_isBody[i])
                {
                    continue;
                }
                var p = _placed[i];
                float y = rect.Y + raise;
                if (rect.X < p.XMax + Gap && p.X < rect.XMax + Gap && y < p.YMax + Gap && p.Y < y + height + Gap)
                {
                    raise = p.YMax + Gap - rect.Y;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return raise;
    }

    /// <summary>
    /// Whether a label placed at <paramref name="rect"/> keeps every stack of names two high at most: names resting
    /// on one another (within half a line, across) count as one stack, whether the lower one was lifted or simply
    /// stands there, as two characters' names do a tile apart. When it may, the labels it touches are marked stacked.
    /// </summary>
    private bool JoinsStack(RectF rect, int placed)
    {
        const float Touch = Name.LineHeight * 0.5f;
        int under = 0, over = 0;
        for (int i = 0; i < placed; i++)
        {
            if (_isBody[i])
            {
                continue;
            }
            var p = _placed[i];
            if (!(rect.X < p.XMax + Gap && p.X < rect.XMax + Gap))
            {
                continue;
            }
            float below = rect.Y - p.YMax, above = p.Y - rect.YMax;
            bool touching = (below >= -Gap && below <= Touch) || (above >= -Gap && above <= Touch);
            if (!touching)
            {
                continue;
            }
            if (_stacked[i])
            {
                return false;
            }
            if (below >= -Gap && below <= Touch)
            {
                under++;
            }
            else
            {
                over++;
            }
        }
        if (under > 0 && over > 0)
        {
            return false;
        }
        bool stacked = under + over > 0;
        for (int i = 0; stacked && i < placed; i++)
        {
            var p = _placed[i];
            if (!_isBody[i] && rect.X < p.XMax + Gap && p.X < rect.XMax + Gap)
            {
                float below = rect.Y - p.YMax, above = p.Y - rect.YMax;
                if ((below >= -Gap && below <= Touch) || (above >= -Gap && above <= Touch))
                {
                    _stacked[i] = true;
                }
            }
        }
        _stacked[placed] = stacked;
        return true;
    }

    /// <summary>
    /// How far a label's rectangle must rise to clear every placed one, and over how many it climbs (the search
    /// stops once past the most allowed of either).
    /// </summary>
    private float Lift(RectF rect, int placed, out int climbed)
    {
        float raise = 0;
        climbed = 0;
        // Each pass either clears every placed label or rises above one more of them, so placed + 1 passes suffice.
        for (int pass = 0; pass <= placed; pass++)
        {
            bool moved = false;
            for (int i = 0; i < placed; i++)
            {
                var p = _placed[i];
                float y = rect.Y + raise;
                bool across = rect.X < p.XMax + Gap && p.X < rect.XMax + Gap;
                bool along = y < p.YMax + Gap && p.Y < y + rect.Height + Gap;
                if (across && along)
                {
                    // Once above a placed label it never meets that one again, so each lift climbs a new one; past a
                    // figure it rises over the place of the figure's name too, a climb as over a name.
                    raise = (_isBody[i] ? _nameTop[i] : p.YMax) + Gap - rect.Y;
                    moved = true;
                    climbed++;
                    if (raise > MaxRaise || climbed > MostClimbed)
                    {
                        return raise;
                    }
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return raise;
    }

    /// <summary>The player's own label first, then from the bottom of the screen up, then by entity id.</summary>
    private static int PlacementOrder(Name a, Name b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }
        bool ca = a.Entity!.Controlled, cb = b.Entity!.Controlled;
        if (ca != cb)
        {
            return ca ? -1 : 1;
        }
        int byHeight = a.SortKey.CompareTo(b.SortKey);
        return byHeight != 0 ? byHeight : a.Entity.EntityId.CompareTo(b.Entity.EntityId);
    }
}
