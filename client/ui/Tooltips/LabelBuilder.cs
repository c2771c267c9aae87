using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// A text label of a tooltip. Labels span the content's width and hang from the cursor's line; their place along
/// the line is a position tag at the start of the text, so wrapping happens at the content's right edge.
/// </summary>
public class LabelBuilder : ElementBuilder
{
    public const float DefaultSize = 8f;

    private readonly TooltipBuilder _builder;
    private readonly Label _label;
    private string _text = "";
    private Vector2 _position;
    private Vector2 _measured;

    public LabelBuilder(TooltipBuilder builder, SceneObject element)
        : base(element)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builder = builder;
        _label = element.Get<Label>() ?? throw new InvalidOperationException("A label element carries a label.");
        _label.RightToLeft = false;
        Default(this);
    }

    public Label TextLabel => _label;

    public string TextValue => _text;

    /// <summary>The label defaults: top-left, black, the scroll font, size 8, wrapping, no text.</summary>
    public static void Default(LabelBuilder label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label._label.Alignment = Alignment.TopLeft;
        label._label.Color = new Rgba(0, 0, 0);
        label._label.Font = label._builder.Look.Font;
        label._label.Sprites = label._builder.Look.InlineSprites;
        label._label.Material = Library.Font?.Scroll.Material;
        label._label.Size = DefaultSize;
        label._label.Wrap = true;
        label._text = "";
    }

    public LabelBuilder Align(Alignment alignment)
    {
        _label.Alignment = alignment;
        return this;
    }

    public LabelBuilder Color(Rgba color)
    {
        _label.Color = color;
        return this;
    }

    public LabelBuilder Color(Vector4 color) => Color(ToRgba(color));

    public LabelBuilder Font(FontPair pair)
    {
        _label.Material = pair.Material;
        return this;
    }

    public LabelBuilder Outlined() => Font(Library.Font?.ScrollOutline ?? default);

    public LabelBuilder Offset(Vector2 offset)
    {
        SetOffset(offset);
        return this;
    }

    public LabelBuilder Offset(float x, float y) => Offset(new Vector2(x, y));

    /// <summary>Right-to-left text (and, with <paramref name="align"/>, top-right alignment) when the selected locale writes so.</summary>
    public LabelBuilder RtlSupport(bool supported, bool align)
    {
        if (supported && Core.Localization.LocalizationMethods.Service.IsRightToLeft)
        {
            _label.RightToLeft = true;
            if (align)
            {
                _label.Alignment = Alignment.TopRight;
            }
        }
        return this;
    }

    /// <summary>
    /// The smallest text a tooltip writes: at the HUD's tooltip scale it reads as the HUD's own labels, and the
    /// smaller sizes of fine print (4 and 5) were too small to read at all.
    /// </summary>
    public const float MinimumSize = 6f;

    public LabelBuilder Size(float fontSize)
    {
        _label.Size = Math.Max(fontSize, MinimumSize);
        return this;
    }

    public LabelBuilder Text(string? text)
    {
        _text = text ?? "";
        return this;
    }

    public LabelBuilder Wrap(bool enabled)
    {
        _label.Wrap = enabled;
        return this;
    }

    public override void SetPosition(Vector2 position)
    {
        _position = position;
        Rect.AnchoredPosition = new Vector2(0, position.Y);
        if (IsLeftAligned(_label.Alignment) && !_label.RightToLeft)
        {
            Rect.OffsetMin = new Vector2(0, Rect.OffsetMin.Y);
            _measured = _builder.ComposeLabel(_label, _text, position.X, tagged: true, _builder.CurrentWidth);
        }
        else
        {
            // Our text layout moves the pen by a position tag after aligning the line, which would push centred and
            // right-aligned text past the edge: such labels start their box at the place instead, so centred text
            // centres on what is left of the line and right-aligned text ends at the content's edge.
            Rect.OffsetMin = new Vector2(position.X, Rect.OffsetMin.Y);
            _measured = _builder.ComposeLabel(_label, _text, position.X, tagged: false, _builder.CurrentWidth - position.X);
        }
        Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, _measured.Y);
    }

    private static bool IsLeftAligned(Alignment alignment) => alignment is Alignment.TopLeft or Alignment.Left or Alignment.BottomLeft;

    /// <summary>The visible text: where its place and alignment put it, as wide as its widest line and as tall as its lines.</summary>
    public override RectF GetRect()
    {
        float width = _builder.CurrentWidth;
        float left;
        float textWidth;
        if (IsLeftAligned(_label.Alignment) && !_label.RightToLeft)
        {
            // The measure includes the tag's place.
            left = _position.X;
            textWidth = MathF.Max(0, _measured.X - _position.X);
        }
        else
        {
            textWidth = _measured.X;
            float box = width - _position.X;
            left = _label.Alignment is Alignment.TopRight or Alignment.Right or Alignment.BottomRight || _label.RightToLeft
                ? width - textWidth
                : _position.X + ((box - textWidth) * 0.5f);
        }
        return new RectF(left, _position.Y - _measured.Y, textWidth, _measured.Y);
    }

    internal static Rgba ToRgba(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.W * 255f), 0, 255));
}

/// <summary>
/// A label that is also a button; its rectangle reaches 2 beyond the text above and below. Its label starts in the
/// button label style: top, the main outlined font, white.
/// </summary>
public sealed class ButtonBuilder : LabelBuilder
{
    private readonly Button _button;

    public ButtonBuilder(TooltipBuilder builder, SceneObject element)
        : base(builder, element)
    {
        _button = element.Get<Button>() ?? throw new InvalidOperationException("A button element carries a button.");
        _button.RemoveAllListeners();
        Align(Alignment.Top).Font(Library.Font?.MainOutline ?? default).Color(new Rgba(255, 255, 255));
    }

    public Button TargetButton => _button;

    public ButtonBuilder OnClick(Action action)
    {
        _button.AddListener(action);
        return this;
    }

    public override RectF GetRect()
    {
        var r = base.GetRect();
        return new RectF(r.X, r.Y - 2, r.Width, r.Height + 4);
    }
}
