using System.Numerics;
using System.Text;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Text;

/// <summary>
/// Rich text in the world (names with rank and badge sprites, chat bubbles, world buttons), sorted like a sprite.
/// Text is laid out in font pixels (<see cref="Size"/>) and placed at <see cref="PixelsPerUnit"/> font pixels per
/// world unit; the object's origin is the point of the text's box that <see cref="Pivot"/> names. Lines wrap at
/// <see cref="MaxWidth"/> world units when it is above 0. Glyphs are drawn from the family's font at their size on
/// screen, so a camera zoomed in shows sharp text. Player text must go through <see cref="RichText.Escape"/> first.
/// </summary>
public sealed class WorldLabel : Renderable
{
    /// <summary>
    /// Room every label makes for its glyphs when it is made, so one taken from a pool lays out a name, a number
    /// or a status word the first time without allocating.
    /// </summary>
    public const int ReservedGlyphs = 32;

    private readonly TextBuffer _text = new();
    private readonly List<string> _links = [];
    private readonly TextLayout _layout = new(ReservedGlyphs);
    private FontFamily? _family;
    private SpriteSheet? _sprites;
    private float _size = 16f;
    private float _ppu = 8f;
    private float _maxWidth;
    private float _lineSpacing = 1f;
    private Alignment _pivot = Alignment.TopLeft;
    private bool _rightToLeft;
    private Rgba _color = Rgba.White;
    private int _version;
    private int _laidOutVersion = -1;
    private (int Version, float Width) _measured = (-1, 0);

    /// <summary>The markup shown (see <see cref="RichText"/>).</summary>
    public string Text
    {
        get => _text.ToString();
        set
        {
            if (_text.Set(value))
            {
                _version++;
            }
        }
    }

    /// <summary>Sets the markup from characters, copied into the label's own buffer; nothing changes when they are equal.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_text.Set(text))
        {
            _version++;
        }
    }

    /// <summary>Makes room now for markup of up to <paramref name="length"/> characters, so setting it later grows nothing.</summary>
    public void ReserveText(int length) => _text.Reserve(length);

    /// <summary>Sets the markup from a builder's characters, without making a string.</summary>
    public void SetText(StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_text.Set(text))
        {
            _version++;
        }
    }

    /// <summary>Shows a number (or any span-formattable value) in invariant culture, without making a string.</summary>
    public void SetText<T>(T value, ReadOnlySpan<char> format = default)
        where T : ISpanFormattable
    {
        if (_text.Set(value, format))
        {
            _version++;
        }
    }

    public FontFamily? Font
    {
        get => _family;
        set => Set(ref _family, value);
    }

    /// <summary>Inline sprites for <c>&lt;sprite name="…"&gt;</c> (ranks, badges).</summary>
    public SpriteSheet? Sprites
    {
        get => _sprites;
        set => Set(ref _sprites, value);
    }

    /// <summary>Text size in font pixels.</summary>
    public float Size
    {
        get => _size;
        set => Set(ref _size, value > 0 && float.IsFinite(value) ? value : 16f);
    }

    /// <summary>Font pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get => _ppu;
        set => Set(ref _ppu, value > 0 && float.IsFinite(value) ? value : 8f);
    }

    /// <summary>Width in world units at which lines wrap; 0 (the default) keeps every line whole.</summary>
    public float MaxWidth
    {
        get => _maxWidth;
        set => Set(ref _maxWidth, value > 0 && float.IsFinite(value) ? value : 0f);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Which point of the text's box sits on the object's origin; it also aligns the lines across the box.</summary>
    public Alignment Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public bool RightToLeft
    {
        get => _rightToLeft;
        set => Set(ref _rightToLeft, value);
    }

    /// <summary>The base colour; <c>&lt;color&gt;</c> tags override it.</summary>
    public Rgba Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Multiplies the alpha of everything drawn (0..1).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The width of the text without wrapping, in world units.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_family == null)
            {
                return 0;
            }
            if (_measured.Version != _version)
            {
                // Measured on the label's one layout when nothing wraps; otherwise laid out once without wrapping.
                if (_maxWidth <= 0)
                {
                    ForceLayout();
                    _measured = (_version, _layout.Width);
                }
                else
                {
                    _layout.Layout(Parse(), _family, _sprites, float.PositiveInfinity, 0, false, Alignment.TopLeft, false, _lineSpacing);
                    _measured = (_version, _layout.Width);
                    _laidOutVersion = -1;
                }
            }
            return _measured.Width / _ppu;
        }
    }

    /// <summary>The height of the text as wrapped at <see cref="MaxWidth"/>, in world units.</summary>
    public float PreferredHeight => _family == null ? 0 : ForceLayout().Height / _ppu;

    /// <summary>The box of what is drawn (glyphs and sprites) in the object's space, world units, after a layout.</summary>
    public RectF TextBounds
    {
        get
        {
            if (_family == null)
            {
                return default;
            }
            var b = ForceLayout().Bounds;
            var o = Origin();
            return new RectF((b.X + o.X) / _ppu, (b.Y + o.Y) / _ppu, b.Width / _ppu, b.Height / _ppu);
        }
    }

    /// <summary>The laid-out text, laid out now if anything changed (null without a font).</summary>
    public TextLayout ForceLayout()
    {
        if (_family != null && _laidOutVersion != _version)
        {
            var items = Parse();
            float width = _maxWidth > 0 ? _maxWidth * _ppu : float.PositiveInfinity;
            _layout.Layout(items, _family, _sprites, width, 0, _maxWidth > 0, _pivot, _rightToLeft, _lineSpacing);
            _laidOutVersion = _version;
        }
        return _layout;
    }

    /// <summary>The id of the link under a point of the object's space, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        if (_family == null)
        {
            return null;
        }
        var l = ForceLayout();
        int i = l.LinkAt((local * _ppu) - Origin());
        return i >= 0 && i < _links.Count ? _links[i] : null;
    }

    public override bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        if (_family == null)
        {
            min = max = Object.WorldPosition;
            return true;
        }
        var b = TextBounds;
        // Outlines and glyphs that reach past their box: a margin of a line on every side.
        float margin = _size / _ppu;
        return LocalRectBounds(new Vector2(b.X - margin, b.Y - margin), new Vector2(b.XMax + margin, b.YMax + margin), out min, out max);
    }

    protected override void Draw(DrawContext context)
    {
        if (_family == null || _text.Length == 0 || Alpha <= 0)
        {
            return;
        }
        var l = ForceLayout();
        Matrix4x4 local = Matrix4x4.CreateScale(1f / _ppu, 1f / _ppu, 1f) * Object.WorldMatrix;
        l.Draw(context, Material, local, Origin(), Rgba.White, Math.Clamp(Alpha, 0f, 1f));
    }

    /// <summary>Where the layout's box (top-left at 0, y up) goes so that the pivot lands on the origin, in font pixels.</summary>
    private Vector2 Origin()
    {
        float boxWidth = _maxWidth > 0 ? _maxWidth * _ppu : _layout.Width;
        float hf = ((int)_pivot % 3) * 0.5f;
        // Layout already moved the lines up by the vertical pivot (its box has no height).
        return new Vector2(-boxWidth * hf, 0);
    }

    /// <summary>
    /// The parsed items of the current text, needed only while laying out: every label on a thread parses into one
    /// shared list and keeps only its links.
    /// </summary>
    private List<TextItem> Parse()
    {
        var items = s_items ??= new List<TextItem>(256);
        RichText.Parse(_text.Span, _size, _color, items, _links);
        return items;
    }

    [ThreadStatic]
    private static List<TextItem>? s_items;

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _version++;
        }
    }
}
