using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Galleries;

/// <summary>Ties an item to its <see cref="Galleries.Gallery"/>; the gallery's layout writes both.</summary>
public sealed class GalleryItem : Behavior
{
    public Gallery? Gallery { get; set; }

    public int Index { get; set; }

    /// <summary>How near the item stands to the centre: max(minimum, 1 − factor·|index − scroll·(n − 1)|).</summary>
    public float Nearness(float minimum, float factor)
    {
        if (Gallery is not { } gallery)
        {
            return 1f;
        }
        return MathF.Max(minimum, 1f - (factor * MathF.Abs(Index - gallery.ScrollIndexValue)));
    }
}

/// <summary>
/// A click on the item moves its gallery there, unless the gallery is being dragged or has one item; an item of a
/// carousel brings itself to the carousel's centre.
/// </summary>
public sealed class GallerySelectable : Behavior, IPointerClick
{
    private GalleryItem? _galleryItem;

    protected override void OnCreated() => _galleryItem = Object.Get<GalleryItem>();

    protected override void OnLateUpdate() => _galleryItem ??= Object.Get<GalleryItem>();

    public void OnPointerClick(PointerEvent e)
    {
        if (_galleryItem is { Gallery: { } gallery } item)
        {
            if (gallery is { Dragging: false, ItemCount: >= 2 })
            {
                gallery.MoveTo(item.Index / (float)(gallery.ItemCount - 1));
            }
            return;
        }
        Object.Parent?.GetInParents<CarouselGallery>()?.SelectItemUnder(Object);
    }
}

/// <summary>Fades every graphic under the item by its distance from the centre, colours kept.</summary>
public sealed class AlphaWithGalleryItem : Behavior
{
    private GalleryItem? _galleryItem;

    public float MinAlpha { get; set; }

    public float OffsetScalingFactor { get; set; } = 1f;

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    internal void Apply()
    {
        _galleryItem ??= Object.Get<GalleryItem>();
        if (_galleryItem?.Gallery == null)
        {
            return;
        }
        float f = _galleryItem.Nearness(MinAlpha, OffsetScalingFactor);
        SetAlpha(Object, f);
    }

    private static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj.Get<UiGraphic>() is { } graphic)
        {
            var c = graphic.Color;
            graphic.Color = new Rgba(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SetAlpha(obj.GetChild(i), alpha);
        }
    }
}

/// <summary>Scales the item by its distance from the centre.</summary>
public sealed class ScaleWithGalleryItem : Behavior
{
    private GalleryItem? _galleryItem;

    public float MinScale { get; set; }

    public float OffsetScalingFactor { get; set; } = 1f;

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    internal void Apply()
    {
        _galleryItem ??= Object.Get<GalleryItem>();
        if (_galleryItem?.Gallery == null)
        {
            return;
        }
        float f = _galleryItem.Nearness(MinScale, OffsetScalingFactor);
        Object.LocalScale = new System.Numerics.Vector3(f, f, f);
    }
}

/// <summary>Fades a side arrow in once the gallery leaves an end (or out as it reaches one).</summary>
public sealed class GalleryArrow : Behavior
{
    public enum Origin
    {
        Start = 0,
        End = 1,
    }

    public enum Comparison
    {
        LessThan = 0,
        GreaterThan = 1,
    }

    private UiGraphic? _graphic;

    public Gallery? Gallery { get; set; }

    public float RelativeStartIndex { get; set; }

    public Origin RelativeTo { get; set; }

    public float AlphaBuffer { get; set; } = 0.5f;

    public Comparison AlphaComparison { get; set; }

    public float MaxAlpha { get; set; } = 1f;

    /// <summary>The arrow's alpha for the gallery at scroll value s with n items.</summary>
    public float AlphaFor(float scrollValue, int n)
    {
        float o = RelativeTo == Origin.End ? Math.Max(n - 1, 0) : 0;
        float p = (scrollValue * (n - 1)) - o;
        float r = AlphaComparison == Comparison.GreaterThan ? (p - RelativeStartIndex) / AlphaBuffer : (RelativeStartIndex - p) / AlphaBuffer;
        return Math.Clamp(r, 0f, 1f) * MaxAlpha;
    }

    protected override void OnCreated() => _graphic = Object.Get<UiGraphic>();

    protected override void OnLateUpdate()
    {
        if (Gallery == null)
        {
            return;
        }
        if (_graphic == null)
        {
            _graphic = Object.Get<UiGraphic>();
            return;
        }
        float a = AlphaFor(Gallery.ScrollValue, Gallery.ItemCount);
        var c = _graphic.Color;
        _graphic.Color = new Rgba(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));
    }
}
