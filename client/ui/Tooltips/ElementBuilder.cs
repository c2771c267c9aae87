using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// Configures one pooled element of a tooltip; made new for every element and dropped once it is placed. The
/// constructor resets the pooled object, the options set it up, and the tooltip builder places it.
/// </summary>
public abstract class ElementBuilder
{
    private Vector2 _offset;
    private Vector2 _scale = Vector2.One;
    private bool _toFront;

    protected ElementBuilder(SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Element = element;
        Rect = element.Get<UiRect>() ?? element.Add<UiRect>();
    }

    /// <summary>The pooled object.</summary>
    public SceneObject Element { get; }

    protected UiRect Rect { get; }

    public Vector2 OffsetValue => _offset;

    public Vector2 ScaleValue => _scale;

    public ElementBuilder SetOffset(Vector2 offset)
    {
        _offset = offset;
        return this;
    }

    public ElementBuilder SetScale(Vector2 scale)
    {
        _scale = scale;
        return this;
    }

    /// <summary>Draws the element over its siblings.</summary>
    public ElementBuilder BringToFront()
    {
        _toFront = true;
        return this;
    }

    /// <summary>Moves the element under the tooltip's content, at the cursor plus its offset.</summary>
    public virtual void Apply(TooltipBuilder builder, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var content = builder.CurrentContent;
        if (content != null)
        {
            Element.SetParent(content.Object);
        }
        Rect.OffsetMin = Vector2.Zero;
        Rect.OffsetMax = Vector2.Zero;
        Element.LocalScale = new Vector3(_scale.X, _scale.Y, 1);
        if (_toFront)
        {
            Element.MoveToLast();
        }
        SetPosition(position + _offset);
    }

    /// <summary>The element's rectangle in the content's units: x, y of its lower-left corner, width, height.</summary>
    public virtual RectF GetRect()
    {
        Vector2 size = Rect.SizeDelta;
        float w = size.X * _scale.X, h = size.Y * _scale.Y;
        Vector2 at = Rect.AnchoredPosition;
        return new RectF(at.X - (w * Rect.Pivot.X), at.Y - (h * Rect.Pivot.Y), w, h);
    }

    public virtual void SetPosition(Vector2 position) => Rect.AnchoredPosition = position;
}
