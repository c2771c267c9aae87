using System.Numerics;
using System.Text;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.Ui.Tooltips;

public sealed partial class TooltipBuilder
{
    private readonly List<TextItem> _measureItems = [];
    private readonly List<string> _measureLinks = [];
    private readonly TextLayout _measure = new();
    private readonly StringBuilder _composed = new();
    private char[] _chars = new char[256];

    public TooltipBuilder Background(ScrollBackground scroll)
    {
        _currentTooltip?.SetBackground(scroll);
        return this;
    }

    public TooltipBuilder Label(Action<LabelBuilder> action) => Add(new LabelBuilder(this, Take(_labelPool, Container.Labels)), action);

    public TooltipBuilder Button(Action<ButtonBuilder> action) => Add(new ButtonBuilder(this, Take(_buttonPool, Container.Buttons)), action);

    public TooltipBuilder Slot(Action<SlotBuilder> action) => Add(new SlotBuilder(this, Take(_slotPool, Container.Slots)), action);

    public TooltipBuilder Sprite(Action<SpriteBuilder> action) => Add(new SpriteBuilder(Take(_spritePool, Container.Sprites)), action);

    public TooltipBuilder Texture(Action<TextureBuilder> action) => Add(new TextureBuilder(Take(_texturePool, Container.Textures)), action);

    public TooltipBuilder Thread(Action<ThreadBuilder> action) => Add(new ThreadBuilder(Take(_threadPool, Container.Thread), Look), action);

    private ElementContainer Container => _currentTooltip != null && _currentContainer != null
        ? _currentContainer
        : throw new InvalidOperationException("Elements are added only inside a build action.");

    private static SceneObject Take(Core.Pools.GameObjectPool pool, List<SceneObject> list)
    {
        var obj = pool.Get();
        list.Add(obj);
        return obj;
    }

    private TooltipBuilder Add<T>(T element, Action<T> action)
        where T : ElementBuilder
    {
        ArgumentNullException.ThrowIfNull(action);
        action(element);
        return AddElement(element);
    }

    /// <summary>Places the element at the cursor and moves the cursor past it.</summary>
    public TooltipBuilder AddElement(ElementBuilder element)
    {
        ArgumentNullException.ThrowIfNull(element);
        element.Apply(this, _currentPosition);
        return AdvanceCurrent(element.GetRect());
    }

    /// <summary>Extends the line and the lowest edge by the rectangle (x, y of its lower-left corner) and moves the cursor right of it.</summary>
    public TooltipBuilder AdvanceCurrent(RectF rect)
    {
        _currentMaxPosition.X = MathF.Max(_currentMaxPosition.X, rect.XMax);
        _currentMaxPosition.Y = MathF.Min(_currentMaxPosition.Y, rect.Y);
        _currentPosition.X = rect.XMax + ElementSpacing;
        return this;
    }

    public TooltipBuilder Space(Vector2 size) =>
        AdvanceCurrent(new RectF(_currentPosition.X, _currentPosition.Y - size.Y, size.X, size.Y));

    /// <summary>Starts a line at the indent, <see cref="LineSpacing"/> × <paramref name="spacingScale"/> below the lowest edge so far.</summary>
    public TooltipBuilder NewLine(float spacingScale = 1f)
    {
        _currentPosition.X = _currentMaxPosition.X = _currentIndent;
        _currentPosition.Y = _currentMaxPosition.Y = _currentMaxPosition.Y - (LineSpacing * spacingScale);
        return this;
    }

    /// <summary>Moves the cursor to a share of the width right of the indent.</summary>
    public TooltipBuilder Column(float widthScalar)
    {
        _currentPosition.X = _currentIndent + ((_currentWidth - _currentIndent) * widthScalar);
        return this;
    }

    public TooltipBuilder Indent(float indent)
    {
        _currentIndent = indent;
        return this;
    }

    public TooltipBuilder Width(float width)
    {
        _currentWidth = width;
        UpdateWidth();
        return this;
    }

    /// <summary>Shrinks the width to the current line's right edge (after a line break, that is the indent).</summary>
    public TooltipBuilder FitWidth()
    {
        if (_currentMaxPosition.X < _currentWidth)
        {
            _currentWidth = _currentMaxPosition.X;
            UpdateWidth();
        }
        return this;
    }

    public TooltipBuilder MoveY(float amount)
    {
        _currentPosition.Y += amount;
        return this;
    }

    public TooltipBuilder MoveMax(Vector2 amount)
    {
        _currentMaxPosition += amount;
        return this;
    }

    public void UpdateWidth() => _currentTooltip?.SetContentSize(new Vector2(_currentWidth, -_currentMaxPosition.Y));

    /// <summary>The content rectangle of the tooltip being built.</summary>
    internal Engine.UI.UiRect? CurrentContent => _currentTooltip?.Content;

    /// <summary>
    /// Sets the label's text, behind a position tag that moves it to <paramref name="x"/> when <paramref name="tagged"/>,
    /// and measures it wrapped at <paramref name="boxWidth"/>: the widest line (the tag's place included) and the height.
    /// </summary>
    internal Vector2 ComposeLabel(Engine.UI.Label label, string text, float x, bool tagged, float boxWidth)
    {
        _composed.Clear();
        if (tagged)
        {
            _composed.Append("<pos=").Append((int)x).Append('>');
        }
        _composed.Append(text);
        label.SetText(_composed);
        return Measure(label, _composed, boxWidth);
    }

    private Vector2 Measure(Engine.UI.Label label, StringBuilder text, float boxWidth)
    {
        if (label.Font == null)
        {
            return Vector2.Zero;
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }
        text.CopyTo(0, _chars, 0, text.Length);
        RichText.Parse(_chars.AsSpan(0, text.Length), label.Size, label.Color, _measureItems, _measureLinks);
        _measure.Layout(_measureItems, label.Font, label.Sprites, MathF.Max(0, boxWidth), 0, label.Wrap, Alignment.TopLeft, false, label.LineSpacing);
        return new Vector2(_measure.Width, _measure.Height);
    }
}
