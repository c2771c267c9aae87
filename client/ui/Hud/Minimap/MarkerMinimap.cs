using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Minimap;

/// <summary>
/// A minimap that shows markers over its window: pooled images per kind, rebuilt from <see cref="GetMarkers"/> each
/// frame by reusing the pool in order and hiding the rest, and a search for the marker nearest a screen point.
/// </summary>
public abstract class MarkerMinimap : MinimapWindow, IDragReceiver
{
    private readonly List<MinimapMarker> _frameMarkers = new(64);
    private readonly List<(Image Image, IHudEntity? Entity, int Kind)> _markers = new(64);
    private List<Image>[] _markerCaches = [];
    private int[] _markerIndices = [];

    /// <summary>Makes a marker image of a kind inside the given container; one factory per kind.</summary>
    public Func<SceneObject, Image>?[] MarkerTemplates { get; set; } = [];

    /// <summary>The markers shown in the current frame.</summary>
    public IReadOnlyList<(Image Image, IHudEntity? Entity, int Kind)> Markers => _markers;

    /// <summary>How large a marker is drawn: it shrinks as the window grows.</summary>
    public virtual float MarkerScale => Size > 0 ? 140f / Size : 1f;

    /// <summary>The markers of the frame, in the order they are shown.</summary>
    protected abstract void GetMarkers(List<MinimapMarker> into);

    /// <summary>The minimap's own work each frame, after its markers.</summary>
    protected virtual void AfterMarkers()
    {
    }

    protected static bool IsHandheld => Session.DeviceType == DeviceKind.Handheld;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsurePools();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        UpdateMarkers();
        AfterMarkers();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnDragBegin(e.PointerId, e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnDrag(e.PointerId, e.Position, e.Delta);
    }

    public void OnEndDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnDragEnd(e.PointerId);
    }

    public void OnCancelDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        OnDragEnd(e.PointerId);
    }

    private void EnsurePools()
    {
        if (_markerCaches.Length == MarkerTemplates.Length)
        {
            return;
        }
        var caches = new List<Image>[MarkerTemplates.Length];
        for (int i = 0; i < caches.Length; i++)
        {
            caches[i] = i < _markerCaches.Length ? _markerCaches[i] : [];
        }
        _markerCaches = caches;
        _markerIndices = new int[caches.Length];
    }

    public void UpdateMarkers()
    {
        EnsurePools();
        _frameMarkers.Clear();
        GetMarkers(_frameMarkers);
        Array.Clear(_markerIndices);
        _markers.Clear();
        float scale = MarkerScale / ContainerScale;
        for (int m = 0; m < _frameMarkers.Count; m++)
        {
            MinimapMarker marker = _frameMarkers[m];
            if ((uint)marker.Kind >= (uint)_markerCaches.Length)
            {
                continue;
            }
            Image? image = GetImage(marker.Kind);
            if (image == null)
            {
                continue;
            }
            _markers.Add((image, marker.Entity, marker.Kind));
            image.Object.SetActive(true);
            UiRect rect = image.Rect;
            if (marker.Sprite != null && !ReferenceEquals(marker.Sprite, image.Sprite))
            {
                image.Sprite = marker.Sprite;
                rect.SizeDelta = new Vector2(marker.Sprite.Rect.Width, marker.Sprite.Rect.Height);
                rect.Pivot = new Vector2(0.5f, 0);
            }
            rect.AnchoredPosition = marker.Position;
            image.Object.LocalScale = new Vector3(scale, scale, scale);
            if (marker.OnTop)
            {
                image.Object.MoveToLast();
            }
            _markerIndices[marker.Kind]++;
        }
        for (int k = 0; k < _markerCaches.Length; k++)
        {
            List<Image> cache = _markerCaches[k];
            for (int i = _markerIndices[k]; i < cache.Count; i++)
            {
                cache[i].Object.SetActive(false);
            }
        }
    }

    private Image? GetImage(int kind)
    {
        List<Image> cache = _markerCaches[kind];
        int index = _markerIndices[kind];
        if (index < cache.Count)
        {
            return cache[index];
        }
        if (MapElementContainer == null || MarkerTemplates[kind] is not { } template)
        {
            return null;
        }
        Image made = template(MapElementContainer.Object);
        UiRect rect = made.Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        cache.Add(made);
        return made;
    }

    /// <summary>
    /// The marker nearest a screen point (of one kind when given), but only when it lies within 0.15 inch of it
    /// (0.25 on a handheld); otherwise none.
    /// </summary>
    public (Image? Image, IHudEntity? Entity) GetNearestMarker(Vector2 screenPosition, int? kind = null)
    {
        if (MapElementContainer == null)
        {
            return (null, null);
        }
        Vector2 local = MapElementContainer.ScreenToLocal(screenPosition) - MapElementContainer.Rect.Min;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _markers.Count; i++)
        {
            var (image, _, k) = _markers[i];
            if (!image.Object.ActiveInHierarchy || (kind is { } wanted && k != wanted))
            {
                continue;
            }
            float d = (image.Rect.AnchoredPosition - local).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0)
        {
            return (null, null);
        }
        var (nearest, entity, _) = _markers[best];
        float limit = (IsHandheld ? 0.25f : 0.15f) * Runtime.Platform.Dpi;
        Vector2 onScreen = nearest.Rect.LocalToScreen(Vector2.Zero);
        return (onScreen - screenPosition).LengthSquared() <= limit * limit ? (nearest, entity) : (null, null);
    }
}
