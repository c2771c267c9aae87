using System.Numerics;
using System.Text;
using Quarn.Engine.Rendering;
using Quarn.Engine.Text;

namespace Quarn.Engine.UI;

/// <summary>
/// A rich-text label (see <see cref="RichText"/> for the tags): wraps, aligns, sizes itself between limits,
/// reports its preferred size, its text bounds and the link under a point. Player text must go through
/// <see cref="RichText.Escape"/> first.
/// </summary>
public sealed class Label : UiGraphic, ILayoutSource
{
    private readonly List<TextItem> _items = [];
    private readonly List<string> _links = [];
    private readonly TextLayout _layout = new();
    private readonly TextBuffer _text = new();
    private FontFamily? _family;
    private float _size = 16;
    private bool _parsed;
    private float _parsedSize = -1;
    private Rgba _parsedColor;
    private (float W, float H, float Size, bool Wrap, Alignment Anchor, bool Rtl, int Stamp) _laidOut = (-1, -1, -1, false, default, false, -1);
    private int _stamp;
    private int _version;
    private SpriteSheet? _sprites;
    private readonly TextLayout _probe = new();
    private (float W, float H, int Version, float Min, float Max, bool Wrap, float Spacing, SpriteSheet? Sprites) _fitKey = (-1, -1, -1, 0, 0, false, 0, null);
    private float _fitSize;

    /// <summary>
    /// Makes room now for text of about <paramref name="glyphs"/> characters shown (and twice as many of markup), so
    /// a label that will show long text, such as a line of chat, lays it out the first time without allocating.
    /// </summary>
    public void Reserve(int glyphs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(glyphs);
        _items.EnsureCapacity(glyphs);
        _layout.Reserve(glyphs);
        _measure.Reserve(glyphs);
        _text.MakeRoom(glyphs * 2);
    }

    /// <summary>The markup shown; set from a span, a builder or a number with <see cref="SetText(ReadOnlySpan{char})"/> to make no string.</summary>
    public string Text
    {
        get => _text.ToString();
        set
        {
            if (_text.Set(value))
            {
                Changed();
            }
        }
    }

    /// <summary>Sets the markup from characters, copied into the label's own buffer; nothing changes when they are equal.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_text.Set(text))
        {
            Changed();
        }
    }

    /// <summary>Sets the markup from a builder's characters, without making a string.</summary>
    public void SetText(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_text.Set(text))
        {
            Changed();
        }
    }

    /// <summary>Shows a number (or any span-formattable value) in invariant culture, without making a string.</summary>
    public void SetText<T>(T value, ReadOnlySpan<char> format = default)
        where T : ISpanFormattable
    {
        if (_text.Set(value, format))
        {
            Changed();
        }
    }

    /// <summary>The font at several sizes; the nearest is used for each run.</summary>
    public FontFamily? Font
    {
        get => _family;
        set
        {
            _family = value;
            Changed();
        }
    }

    public float Size
    {
        get => _size;
        set
        {
            if (value != _size)
            {
                _size = value;
                Changed();
            }
        }
    }

    public bool AutoSize { get; set; }

    public float MinAutoSize { get; set; } = 8;

    public float MaxAutoSize { get; set; } = 72;

    public Alignment Alignment { get; set; } = Alignment.TopLeft;

    public bool Wrap { get; set; } = true;

    public bool RightToLeft { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>The inline sprites of the text's tags; a new sheet lays the text out again.</summary>
    public SpriteSheet? Sprites
    {
        get => _sprites;
        set
        {
            if (!ReferenceEquals(_sprites, value))
            {
                _sprites = value;
                Changed();
            }
        }
    }

    /// <summary>The size in use after the last layout (differs from <see cref="Size"/> with auto-size).</summary>
    public float EffectiveSize { get; private set; }

    public int LayoutPriority => 0;

    private void Changed()
    {
        _parsed = false;
        _stamp++;
        _version++;
        MarkDirty();
    }

    private void EnsureParsed(float size)
    {
        if (_parsed && _parsedSize == size && _parsedColor == Color)
        {
            return;
        }
        RichText.Parse(_text.Span, size, Color, _items, _links);
        _parsed = true;
        _parsedSize = size;
        _parsedColor = Color;
        _stamp++;
    }

    /// <summary>The layout for the current rectangle (computed on demand and cached).</summary>
    public TextLayout GetLayout()
    {
        var r = Rect.Rect;
        float size = _size;
        if (AutoSize && _family != null)
        {
            // Fitting lays the text out many times: only redo it when something it depends on changed.
            var fitKey = (r.Width, r.Height, _version, MinAutoSize, MaxAutoSize, Wrap, LineSpacing, Sprites);
            if (fitKey != _fitKey)
            {
                _fitSize = FitSize(r.Width, r.Height);
                _fitKey = fitKey;
            }
            size = _fitSize;
        }
        EnsureParsed(size);
        var key = (r.Width, r.Height, size, Wrap, Alignment, RightToLeft, _stamp);
        if (key != _laidOut && _family != null)
        {
            _layout.Layout(_items, _family, Sprites, r.Width, r.Height, Wrap, Alignment, RightToLeft, LineSpacing);
            _laidOut = key;
        }
        EffectiveSize = size;
        return _layout;
    }

    /// <summary>The largest size within the limits at which the text fits the box.</summary>
    private float FitSize(float width, float height)
    {
        float lo = MathF.Min(MinAutoSize, MaxAutoSize), hi = MathF.Max(MinAutoSize, MaxAutoSize);
        var probe = _probe;
        bool Fits(float s)
        {
            EnsureParsed(s);
            probe.Layout(_items, _family!, Sprites, width, height, Wrap, Alignment, RightToLeft, LineSpacing);
            return probe.Height <= height + 0.01f && probe.Width <= width + 0.01f;
        }
        if (Fits(hi))
        {
            return hi;
        }
        if (!Fits(lo))
        {
            return lo;
        }
        // Whole sizes are enough; search between the limits.
        float a = MathF.Ceiling(lo), b = MathF.Floor(hi);
        while (b - a > 0.5f)
        {
            float mid = MathF.Floor((a + b + 1) / 2);
            if (Fits(mid))
            {
                a = mid;
            }
            else
            {
                b = mid - 1;
            }
        }
        return MathF.Max(lo, a);
    }

    /// <summary>Width without wrapping; height when wrapped to the current width.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity, wrap: false).X;

    public float PreferredHeight => Measure(Rect.Rect.Width > 0 ? Rect.Rect.Width : float.PositiveInfinity, Wrap).Y;

    /// <summary>The text's box after layout in the label's own space.</summary>
    public RectF TextBounds
    {
        get
        {
            var l = GetLayout();
            var r = Rect.Rect;
            var b = l.Bounds;
            return new RectF(r.X + b.X, r.YMax + b.Y, b.Width, b.Height);
        }
    }

    private readonly TextLayout _measure = new();
    private (float Width, bool Wrap, int Version, float Spacing, SpriteSheet? Sprites, Rgba Color) _measureKey = (-1, false, -1, 0, null, default);
    private Vector2 _measured;

    private Vector2 Measure(float width, bool wrap)
    {
        if (_family == null)
        {
            return Vector2.Zero;
        }
        // Layout groups ask for these every time they lay out: measure again only when something they depend on changed.
        var key = (width, wrap, _version, LineSpacing, Sprites, Color);
        if (key == _measureKey)
        {
            return _measured;
        }
        EnsureParsed(_size);
        _measure.Layout(_items, _family, Sprites, width, 0, wrap, Alignment.TopLeft, false, LineSpacing);
        _measured = new Vector2(_measure.Width, _measure.Height);
        _measureKey = key;
        return _measured;
    }

    public float MinSize(Axis axis) => 0;

    public float PreferredSize(Axis axis) => axis == Axis.X ? PreferredWidth : PreferredHeight;

    public float FlexibleSize(Axis axis) => 0;

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? LinkAt(Vector2 screen)
    {
        var l = GetLayout();
        var local = Rect.ScreenToLocal(screen);
        var r = Rect.Rect;
        int i = l.LinkAt(new Vector2(local.X - r.X, local.Y - r.YMax));
        return i >= 0 && i < _links.Count ? _links[i] : null;
    }

    protected override void Draw(DrawContext context, in Matrix4x4 toClip, RectF rect, Rgba color)
    {
        if (_family == null)
        {
            return;
        }
        // Glyphs come from the font of their size on screen: canvas scale and object scale included.
        GetLayout().Draw(context, EffectiveMaterial, toClip, new Vector2(rect.X, rect.YMax), StateTint, DrawAlpha);
    }
}
