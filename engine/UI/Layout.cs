using System.Numerics;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>An axis of a rectangle: x (widths) or y (heights).</summary>
public enum Axis
{
    X = 0,
    Y = 1,
}

/// <summary>Which of an object's layout sizes is asked for.</summary>
internal enum SizeKind
{
    Min,
    Preferred,
    Flexible,
}

/// <summary>Something that knows the sizes it would like: minimum, preferred and flexible share, per axis.</summary>
public interface ILayoutSource
{
    /// <summary>Sources with a higher priority win when an object carries several (groups over graphics).</summary>
    int LayoutPriority { get; }

    float MinSize(Axis axis);

    float PreferredSize(Axis axis);

    float FlexibleSize(Axis axis);
}

/// <summary>Overrides the sizes that layout groups read; a negative value leaves that size to the other sources.</summary>
public sealed class LayoutElement : Behavior
{
    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;

    /// <summary>Left out of its parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }

    internal float Get(SizeKind kind, Axis axis) => (kind, axis) switch
    {
        (SizeKind.Min, Axis.X) => MinWidth,
        (SizeKind.Min, _) => MinHeight,
        (SizeKind.Preferred, Axis.X) => PreferredWidth,
        (SizeKind.Preferred, _) => PreferredHeight,
        (_, Axis.X) => FlexibleWidth,
        _ => FlexibleHeight,
    };
}

/// <summary>How a size fitter sets a rectangle's size along one axis from its layout sizes.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes the object's rectangle to what its content asks for.</summary>
public sealed class SizeToContent : Behavior
{
    public FitMode Horizontal { get; set; }

    public FitMode Vertical { get; set; } = FitMode.PreferredSize;
}

/// <summary>Room kept free inside a layout group's rectangle, per side.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);

    internal float Along(Axis axis) => axis == Axis.X ? Left + Right : Top + Bottom;
}

/// <summary>Sizes from the sources on an object (layout elements, groups, graphics and labels).</summary>
public static class LayoutSizes
{
    public static float Min(SceneObject o, Axis axis) => Get(o, SizeKind.Min, axis);

    public static float Preferred(SceneObject o, Axis axis) => MathF.Max(Get(o, SizeKind.Min, axis), Get(o, SizeKind.Preferred, axis));

    public static float Flexible(SceneObject o, Axis axis) => Get(o, SizeKind.Flexible, axis);

    private static float Get(SceneObject o, SizeKind kind, Axis axis)
    {
        var element = o.Get<LayoutElement>();
        if (element is { IsActiveAndEnabled: true })
        {
            float v = element.Get(kind, axis);
            if (v >= 0)
            {
                return v;
            }
        }
        ILayoutSource? best = null;
        for (int i = 0; i < o.BehaviorCount; i++)
        {
            if (o.GetBehavior(i) is ILayoutSource s and Behavior { IsActiveAndEnabled: true } && (best == null || s.LayoutPriority > best.LayoutPriority))
            {
                best = s;
            }
        }
        if (best == null)
        {
            return 0;
        }
        return kind switch
        {
            SizeKind.Min => best.MinSize(axis),
            SizeKind.Preferred => best.PreferredSize(axis),
            _ => best.FlexibleSize(axis),
        };
    }
}

/// <summary>Places children one after another along an axis (horizontal or vertical groups) or in a grid.</summary>
public abstract class LayoutGroup : Behavior, ILayoutSource
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public Alignment Alignment { get; set; }

    public int LayoutPriority => 1;

    public abstract float MinSize(Axis axis);

    public abstract float PreferredSize(Axis axis);

    public float FlexibleSize(Axis axis) => 0;

    /// <summary>Sets the rectangles of the children inside the group's rectangle.</summary>
    internal abstract void Arrange(UiRect rect);

    /// <summary>The children that take part: active and not ignoring layout.</summary>
    internal int CollectChildren(List<SceneObject> into)
    {
        into.Clear();
        for (int i = 0; i < Object.ChildCount; i++)
        {
            var c = Object.GetChild(i);
            if (TakesPart(c))
            {
                into.Add(c);
            }
        }
        return into.Count;
    }

    /// <summary>How many children take part, without collecting them (measuring runs often and nests).</summary>
    internal int CountChildren()
    {
        int n = 0;
        for (int i = 0; i < Object.ChildCount; i++)
        {
            if (TakesPart(Object.GetChild(i)))
            {
                n++;
            }
        }
        return n;
    }

    internal static bool TakesPart(SceneObject c) =>
        c.ActiveSelf && c.Get<UiRect>() != null && c.Get<LayoutElement>() is not { IgnoreLayout: true };

    internal static float AlignFactor(Alignment a, Axis axis) => axis == Axis.X
        ? (int)a % 3 * 0.5f
        : 1f - ((int)a / 3 * 0.5f);

    /// <summary>Puts a child at (x from the left, y from the top) with a size, anchored at the parent's top-left.</summary>
    internal static void Place(SceneObject child, float x, float yFromTop, float w, float h)
    {
        var r = child.Get<UiRect>()!;
        r.SetByLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -yFromTop - h), new Vector2(x + w, -yFromTop));
    }
}

/// <summary>Children side by side along x (<see cref="LinearLayout.Vertical"/> false) or stacked from the top.</summary>
public class LinearLayout : LayoutGroup
{
    [ThreadStatic]
    private static List<SceneObject>? s_scratch;

    protected LinearLayout(bool vertical) => Vertical = vertical;

    public bool Vertical { get; }

    /// <summary>Set the children's size along each axis (x, y) from their layout sizes.</summary>
    public bool ControlWidth { get; set; } = true;

    public bool ControlHeight { get; set; } = true;

    /// <summary>Give the children the spare room along each axis even when they are not flexible.</summary>
    public bool ExpandWidth { get; set; }

    public bool ExpandHeight { get; set; }

    private static List<SceneObject> Scratch => s_scratch ??= [];

    public override float MinSize(Axis axis) => Measure(axis, preferred: false);

    public override float PreferredSize(Axis axis) => Measure(axis, preferred: true);

    private float Measure(Axis axis, bool preferred)
    {
        // Walks the children in place: a group measures inside its parent's measuring, so no shared list will do.
        Axis main = Vertical ? Axis.Y : Axis.X;
        float total = 0;
        int n = 0;
        for (int i = 0; i < Object.ChildCount; i++)
        {
            var c = Object.GetChild(i);
            if (!TakesPart(c))
            {
                continue;
            }
            n++;
            float v = ChildSize(c, axis, preferred);
            total = axis == main ? total + v : MathF.Max(total, v);
        }
        if (axis == main && n > 1)
        {
            total += Spacing * (n - 1);
        }
        return total + Padding.Along(axis);
    }

    private bool Controls(Axis axis) => axis == Axis.X ? ControlWidth : ControlHeight;

    private bool Expands(Axis axis) => axis == Axis.X ? ExpandWidth : ExpandHeight;

    private float ChildSize(SceneObject c, Axis axis, bool preferred)
    {
        if (!Controls(axis))
        {
            return c.Get<UiRect>()!.SizeDelta[(int)axis];
        }
        return preferred ? LayoutSizes.Preferred(c, axis) : LayoutSizes.Min(c, axis);
    }

    internal override void Arrange(UiRect rect)
    {
        var kids = Scratch;
        int n = CollectChildren(kids);
        if (n == 0)
        {
            return;
        }
        Axis main = Vertical ? Axis.Y : Axis.X, cross = Vertical ? Axis.X : Axis.Y;
        Vector2 inner = rect.Size - new Vector2(Padding.Along(Axis.X), Padding.Along(Axis.Y));
        float available = inner[(int)main] - (Spacing * (n - 1));

        float sumMin = 0, sumPref = 0, sumFlex = 0;
        for (int i = 0; i < n; i++)
        {
            sumMin += ChildSize(kids[i], main, false);
            sumPref += ChildSize(kids[i], main, true);
            sumFlex += Controls(main) ? Flex(kids[i], main) : 0;
        }
        float extra = available - sumPref;
        float shrink = sumPref > sumMin ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f) : 1f;

        float used = 0;
        Span<float> sizes = n <= 256 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            float min = ChildSize(kids[i], main, false), pref = ChildSize(kids[i], main, true);
            float s = extra >= 0 ? pref : min + ((pref - min) * shrink);
            if (extra > 0 && sumFlex > 0)
            {
                s += extra * Flex(kids[i], main) / sumFlex;
            }
            sizes[i] = s;
            used += s;
        }
        used += Spacing * (n - 1);
        float start = (main == Axis.X ? Padding.Left : Padding.Top) + (MathF.Max(0, inner[(int)main] - used) * (main == Axis.X ? AlignFactor(Alignment, Axis.X) : 1f - AlignFactor(Alignment, Axis.Y)));
        float pos = start;
        for (int i = 0; i < n; i++)
        {
            var c = kids[i];
            float crossSize;
            if (Controls(cross))
            {
                float pref = LayoutSizes.Preferred(c, cross);
                crossSize = Expands(cross) || LayoutSizes.Flexible(c, cross) > 0 ? inner[(int)cross] : MathF.Min(pref, inner[(int)cross]);
            }
            else
            {
                crossSize = c.Get<UiRect>()!.SizeDelta[(int)cross];
            }
            float crossFree = inner[(int)cross] - crossSize;
            float crossPos = cross == Axis.X
                ? Padding.Left + (crossFree * AlignFactor(Alignment, Axis.X))
                : Padding.Top + (crossFree * (1f - AlignFactor(Alignment, Axis.Y)));
            if (main == Axis.X)
            {
                Place(c, pos, crossPos, sizes[i], crossSize);
            }
            else
            {
                Place(c, crossPos, pos, crossSize, sizes[i]);
            }
            pos += sizes[i] + Spacing;
        }
    }

    private float Flex(SceneObject c, Axis axis)
    {
        float f = LayoutSizes.Flexible(c, axis);
        return Expands(axis) ? MathF.Max(f, 1f) : f;
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayout() : LinearLayout(vertical: false);

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayout() : LinearLayout(vertical: true);

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayout : LayoutGroup
{
    [ThreadStatic]
    private static List<SceneObject>? s_scratch;

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 CellSpacing { get; set; }

    /// <summary>A fixed number of columns; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    private static List<SceneObject> Scratch => s_scratch ??= [];

    private int ColumnsFor(float width, int n)
    {
        if (Columns > 0)
        {
            return Columns;
        }
        float inner = width - Padding.Along(Axis.X);
        return Math.Max(1, (int)MathF.Floor((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
    }

    public override float MinSize(Axis axis) => PreferredSize(axis);

    public override float PreferredSize(Axis axis)
    {
        int n = CountChildren();
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
        if (Columns <= 0 && Object.Get<UiRect>() is { } r && r.Size.X > 0)
        {
            cols = ColumnsFor(r.Size.X, n);
        }
        // Wide enough to overflow when zero-wide cells fit without end.
        int rows = n == 0 ? 0 : (int)((n + (long)cols - 1) / cols);
        return axis == Axis.X
            ? Padding.Along(Axis.X) + (cols * CellSize.X) + (Math.Max(0, cols - 1) * CellSpacing.X)
            : Padding.Along(Axis.Y) + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * CellSpacing.Y);
    }

    internal override void Arrange(UiRect rect)
    {
        var kids = Scratch;
        int n = CollectChildren(kids);
        if (n == 0)
        {
            return;
        }
        int cols = Math.Min(ColumnsFor(rect.Size.X, n), n);
        int rows = (n + cols - 1) / cols;
        float usedW = (cols * CellSize.X) + ((cols - 1) * CellSpacing.X);
        float usedH = (rows * CellSize.Y) + ((rows - 1) * CellSpacing.Y);
        float x0 = Padding.Left + (MathF.Max(0, rect.Size.X - Padding.Along(Axis.X) - usedW) * AlignFactor(Alignment, Axis.X));
        float y0 = Padding.Top + (MathF.Max(0, rect.Size.Y - Padding.Along(Axis.Y) - usedH) * (1f - AlignFactor(Alignment, Axis.Y)));
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(kids[i], x0 + (col * (CellSize.X + CellSpacing.X)), y0 + (row * (CellSize.Y + CellSpacing.Y)), CellSize.X, CellSize.Y);
        }
    }
}

/// <summary>Runs layout over a tree: sizes to content, places each rectangle, lets groups place their children.</summary>
internal static class LayoutEngine
{
    public static void LayoutChildren(SceneObject parent, UiRect parentRect)
    {
        var group = parent.Get<LayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            group.Arrange(parentRect);
        }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.ActiveSelf)
            {
                continue;
            }
            var rect = child.Get<UiRect>();
            if (rect == null)
            {
                continue;
            }
            var fit = child.Get<SizeToContent>();
            if (fit is { IsActiveAndEnabled: true })
            {
                Fit(child, rect, fit, parentRect);
            }
            rect.Place(parentRect.Rect);
            LayoutChildren(child, rect);
        }
    }

    private static void Fit(SceneObject obj, UiRect rect, SizeToContent fit, UiRect parentRect)
    {
        Vector2 delta = rect.SizeDelta;
        Vector2 span = (rect.AnchorMax - rect.AnchorMin) * parentRect.Size;
        for (Axis axis = Axis.X; axis <= Axis.Y; axis++)
        {
            var mode = axis == Axis.X ? fit.Horizontal : fit.Vertical;
            if (mode == FitMode.Unconstrained)
            {
                continue;
            }
            float size = mode == FitMode.MinSize ? LayoutSizes.Min(obj, axis) : LayoutSizes.Preferred(obj, axis);
            if (axis == Axis.X)
            {
                delta.X = size - span.X;
            }
            else
            {
                delta.Y = size - span.Y;
            }
        }
        rect.SetSizeDeltaByLayout(delta);
    }
}
