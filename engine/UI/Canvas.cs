using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>How a canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Pixels times <see cref="Canvas.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scaled so that the reference resolution fills the screen (blended between width and height).</summary>
    ScaleWithScreenSize,

    /// <summary>Scaled so that the whole reference resolution fits on the screen (the smaller of the two scales).</summary>
    FitScreen,
}

/// <summary>
/// The root of a user-interface tree, drawn in screen pixels after the cameras. Its own rectangle is the
/// screen divided by the scale factor, so children lay out in reference units.
/// </summary>
public sealed class Canvas : Behavior, IScreenLayer
{
    private bool _dirty = true;
    private int _lastWidth = -1;
    private int _lastHeight = -1;
    private float _lastScale = -1;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (value != _sortOrder)
            {
                _sortOrder = value;
                Object?.UiChanged();
            }
        }
    }

    private int _sortOrder;

    int IScreenLayer.ScreenOrder => SortOrder;

    public CanvasScaleMode ScaleMode { get; set; }

    /// <summary>Used as is in constant pixel size; computed in the other mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 scales by width, 1 by height, between blends the two (geometrically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale in use after the last layout.</summary>
    public float EffectiveScale { get; private set; } = 1f;

    public UiRect Rect { get; private set; } = null!;

    /// <summary>How many times layout ran (for tests and benchmarks).</summary>
    public int LayoutCount { get; private set; }

    public void MarkLayoutDirty() => _dirty = true;

    protected override void OnCreated()
    {
        Rect = Object.Get<UiRect>() ?? Object.Add<UiRect>();
    }

    protected override void OnEnabled()
    {
        Runtime.Graphics.AddScreenLayer(this);
        Runtime.Ui.AddCanvas(this);
        _dirty = true;
    }

    protected override void OnDisabled()
    {
        Runtime.Graphics.RemoveScreenLayer(this);
        Runtime.Ui.RemoveCanvas(this);
    }

    /// <summary>The scale for a screen size under the current settings.</summary>
    public float ComputeScale(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }
        // A minimised window has no size to scale by: keep the scale it had, so layout stays finite.
        if (width <= 0 || height <= 0)
        {
            return EffectiveScale;
        }
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        float m = ScaleMode == CanvasScaleMode.FitScreen ? (lw <= lh ? 0f : 1f) : Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float scale = MathF.Pow(2, lw + ((lh - lw) * m));
        return float.IsFinite(scale) && scale > 0 ? scale : EffectiveScale;
    }

    /// <summary>Lays the tree out if anything changed (or always when forced).</summary>
    public void Layout(bool force = false)
    {
        var (w, h) = Runtime.Graphics.ScreenSize;
        float scale = ComputeScale(w, h);
        if (!force && !_dirty && w == _lastWidth && h == _lastHeight && scale == _lastScale)
        {
            return;
        }
        _dirty = false;
        _lastWidth = w;
        _lastHeight = h;
        _lastScale = scale;
        EffectiveScale = scale;
        LayoutCount++;
        Object.LocalScale = new Vector3(scale, scale, 1);
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Object.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
        Rect.PlaceRoot(new Vector2(w / scale, h / scale));
        LayoutEngine.LayoutChildren(Object, Rect);
        _dirty = false;
    }

    void IScreenLayer.DrawScreen(DrawContext context) => UiDrawing.DrawCanvas(this, context);
}
